namespace Deadwave.Game.Tests;

/// <summary>
/// Small scenes for the weapon tests: a gun at the origin aiming along +Z (exact aim, no recoil), walls,
/// bullet-hole pools and the templates they use (a hit marker, a bullet hole and a plain projectile).
/// </summary>
internal static class WeaponTestScene
{
    public const string MarkerTemplate = "Test Hit Marker";
    public const string HoleTemplate = "Test Bullet Hole";
    public const string SlugTemplate = "Test Slug";

    public static void RegisterTemplates()
    {
        Templates.RegisterText(MarkerTemplate, $$"""{ "name": "{{MarkerTemplate}}", "components": [ { "type": "WeaponHitMarker" } ] }""");
        // The decal lies 1 cm above the surface, well inside the hole's 0.1 m probe.
        Templates.RegisterText(HoleTemplate, $$"""
            { "name": "{{HoleTemplate}}", "components": [ { "type": "BulletHole", "bulletHoleMesh": "./Decal" } ],
              "children": [ { "name": "Decal", "position": [0, 0.01, 0], "components": [ { "type": "MeshRenderer" } ] } ] }
            """);
        Templates.RegisterText(SlugTemplate, $$"""
            { "name": "{{SlugTemplate}}", "components": [
              { "type": "ProjectileFlight", "initialSpeed": 10 }, { "type": "ProjectileDamage", "damage": 20 } ] }
            """);
    }

    public static SceneObject Marker => Templates.Get(MarkerTemplate)!;

    public static WeaponHitMarker[] Markers => SceneObject.FindObjectsOfType<WeaponHitMarker>();

    /// <summary>
    /// A gun that rests at accuracy 100 and loses none per ray, so its rays go exactly along its aim, and
    /// whose rate of fire lets it shoot in its first frame and every frame after.
    /// </summary>
    public static Weapon Gun(WeaponType type, Vector3? position = null, Quaternion? rotation = null)
    {
        var obj = new SceneObject("Gun");
        obj.Transform.Position = position ?? Vector3.Zero;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var gun = obj.AddComponent<Weapon>();
        gun.type = type;
        gun.recoil = false;
        gun.accuracy = 100f;
        gun.accuracyDropPerShot = 0f;
        gun.range = 100f;
        gun.rateOfFire = 100f;
        return gun;
    }

    /// <summary>A static box; for a wall across the aim, its face toward the gun is at z − size.z / 2.</summary>
    public static BoxCollider Wall(string name, Vector3 centre, Vector3 size, string tag = "Untagged")
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.Position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A wall 10 m ahead of the gun, 40 m wide: its front face is at z = 9.9.</summary>
    public static BoxCollider WallAhead(string name = "Wall", string tag = "Untagged") =>
        Wall(name, new Vector3(0, 0, 10), new Vector3(40, 40, 0.2f), tag);

    public static BulletHolePool Pool(string name, int slots)
    {
        var pool = new SceneObject(name).AddComponent<BulletHolePool>();
        pool.replacementBulletHole = Templates.Get(HoleTemplate);
        for (int i = 0; i < slots; i++) pool.bulletHoles.Add(null);
        return pool;
    }

    /// <summary>The rotation that stands a hole on a face whose normal is <paramref name="normal"/>.</summary>
    public static Quaternion Facing(Vector3 normal) => Quaternion.FromToRotation(Vector3.UnitY, normal);
}
