namespace Deadwave.Game;

/// <summary>The props the level scenes are dressed with.</summary>
public enum PropLook
{
    Crate,
    ExplosiveBarrel,
    Mine,
    LampPost,
    House,
    WreckedCar,
    Sandbags,
    Fence,
    Container,
}
