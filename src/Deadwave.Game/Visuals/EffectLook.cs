namespace Deadwave.Game;

/// <summary>The particle effects the game places.</summary>
public enum EffectLook
{
    BloodSpurt,
    DustPuff,
    Sparks,
    MuzzleFlash,
    Explosion,
    FlameStream,
}
