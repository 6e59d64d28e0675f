/*
 * Selects the geometry WeaponModels.Solids assembles; its member names also name built objects.
 */
namespace Deadwave.Game;

/// <summary>The first-person weapon models.</summary>
public enum WeaponLook
{
    Mp5,
    Ak47,
    Shotgun,
    M4,
    ScarL,
    Knife,
    Grenade,
    Crossbow,
    RailGun,
    BeamGun,
    FlameGun,
    Pistol,
    Sniper,
    Lmg,
}
