namespace Deadwave.Game;

/// <summary>
/// One surface rule of a weapon: which surfaces it matches (by tag, render material or physics material,
/// as the weapon's <see cref="BulletHoleSystem"/> decides) and the pool that places their holes.
/// "Everything" is an ordinary tag, not a wildcard.
/// </summary>
public sealed class SmartBulletHoleGroup
{
    public string tag = "Everything";
    public Material? material;
    public PhysicMaterial? physicMaterial;
    public BulletHolePool? bulletHole;

    public SmartBulletHoleGroup()
    {
    }

    public SmartBulletHoleGroup(string t, Material? m, PhysicMaterial? pm, BulletHolePool? bh)
    {
        tag = t;
        material = m;
        physicMaterial = pm;
        bulletHole = bh;
    }
}
