namespace Deadwave.Game;

/// <summary>How a <see cref="Weapon"/> shoots: copies of a projectile, hitscan rays, or a beam.</summary>
public enum WeaponType
{
    Projectile = 0,
    Raycast = 1,
    Beam = 2,
}
