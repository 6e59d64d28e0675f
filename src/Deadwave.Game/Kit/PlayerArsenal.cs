namespace Deadwave.Game;

/// <summary>The player's weapon inventory by slot number; one weapon is current.</summary>
public sealed class PlayerArsenal : Behaviour
{
    /// <summary>The player character this inventory belongs to.</summary>
    public PlayerAvatar? avatar;

    /// <summary>The weapon in hand, or none.</summary>
    [Transient] public ArsenalWeapon? currentWeapon;
}
