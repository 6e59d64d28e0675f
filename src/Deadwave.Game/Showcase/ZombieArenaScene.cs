namespace Deadwave.Game;

/// <summary>
/// A night arena for looking at the zombies and for measuring them, built in code (it is not in the build list):
/// 120 × 120 m of ground with containers, crates and sandbags as cover, lamp posts and moonlight, the kit player
/// at the south edge looking north, the roster, the impact effects and a game manager in a mission level.
/// <list type="bullet">
/// <item><see cref="SceneName"/> ("ZombieArena", <c>--scene ZombieArena</c>) shows the five kinds: a row of them
/// coming at the player, a walker already biting, a runner and a spitter that fall dead after two seconds.</item>
/// <item><see cref="Build(Scene, int, bool)"/> with a crowd fills the arena with that many zombies of every kind,
/// all hunting the player (benchmarks); with <c>inView</c> they start in front of the player's view.</item>
/// </list>
/// </summary>
public static class ZombieArenaScene
{
    public const string SceneName = "ZombieArena";
    public const float Size = 120f;

    /// <summary>Where the player stands: the south edge of the arena, facing north (+Z).</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -48f);

    private static readonly string[] Kinds = ["Walker", "Runner", "Brute", "Spitter", "Hunter"];

    public static void Register() => SceneManager.RegisterBuilder(SceneName, Showcase);

    private static void Showcase(Scene scene)
    {
        Build(scene, 0, inView: true);
        Vector3 p = PlayerStart;
        // A row coming in from the fog, the hunter among them.
        for (int i = 0; i < Kinds.Length; i++) Zombie(Kinds[i], p + new Vector3(-8f + i * 4f, 0f, 24f + (i % 2) * 3f), 180f);
        // One at the player's side, biting.
        Zombie("Walker", p + new Vector3(-1.4f, 0f, 1.6f), 140f);
        // Two in front that die soon after the start, so the fall and the dissolve show.
        AI runner = Zombie("Runner", p + new Vector3(2.2f, 0f, 6f), 200f);
        AI spitter = Zombie("Spitter", p + new Vector3(-1.5f, 0f, 8.5f), 160f);
        var director = new SceneObject("Director").AddComponent<ZombieArenaDirector>();
        director.killAfter = 1.2f;
        director.victims.Add(runner.GetComponent<CharacterDamage>()!);
        director.victims.Add(spitter.GetComponent<CharacterDamage>()!);
    }

    /// <summary>
    /// Builds the arena into the scene being built, with <paramref name="crowd"/> zombies of the five kinds in turn,
    /// all hunting the player: spread over the arena, or with <paramref name="inView"/> in front of the player's view.
    /// </summary>
    public static void Build(Scene scene, int crowd, bool inView)
    {
        _ = scene;
        Lights();
        Ground();
        Cover();

        SceneObject.Instantiate(Templates.Get("Impact Effects")!, Vector3.Zero, Quaternion.Identity).Name = "Impact Effects";
        SceneObject player = SceneObject.Instantiate(Templates.Get("Kit Player")!, PlayerStart, Quaternion.Identity);
        player.Name = "Player";
        new SceneObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();

        var level = new SceneObject("Level 1");
        level.SetActive(false);
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.levels = [level];
        // One stand-in level, which answers for whichever mission level the player's progress holds.
        int stored = Math.Max(1, ProgressStore.Level.Get());
        manager.ZombieInLevels = Enumerable.Repeat(Math.Max(10, crowd + 10), stored).ToArray();
        manager.Grenade = Enumerable.Repeat(1, stored).ToArray();
        manager.playerAvatar = player.GetComponent<PlayerAvatar>();
        manager.Playerobject = player;
        manager.cameraContol = player.GetComponentInChildren<CameraRig>();
        manager.GrenadeBehaviour = player.Transform.Find("KestrelControl")?.Find("Weapons")?.Find("Grenade")?.GetComponent<ArsenalWeapon>();

        for (int i = 0; i < crowd; i++)
        {
            Vector3 at = inView ? InView() : Anywhere();
            AI brain = Zombie(Kinds[i % Kinds.Length], at, 180f);
            brain.huntPlayer = true;
        }
    }

    private static AI Zombie(string kind, Vector3 position, float yaw)
    {
        SceneObject template = Templates.Get("Zombie " + kind) ?? throw new InvalidOperationException($"No template \"Zombie {kind}\".");
        SceneObject copy = SceneObject.Instantiate(template, position, Quaternion.Euler(0f, yaw, 0f));
        return copy.GetComponent<AI>()!;
    }

    private static void Lights()
    {
        var lighting = new SceneObject("Lighting").AddComponent<SceneLighting>();
        lighting.AmbientColor = new Color(0.17f, 0.18f, 0.25f);
        lighting.FogColor = new Color(0.05f, 0.06f, 0.09f);
        lighting.FogStart = 20f;
        lighting.FogEnd = 95f;
        var moon = new SceneObject("Moonlight");
        moon.Transform.Rotation = Quaternion.Euler(40f, 30f, 0f);
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(0.55f, 0.63f, 0.85f);
        light.Intensity = 0.6f;
        // Street lamps along the player's side and the middle.
        foreach (Vector3 at in (ReadOnlySpan<Vector3>)[new(-9f, 0f, -40f), new(9f, 0f, -40f), new(-14f, 0f, -14f), new(14f, 0f, -14f), new(0f, 0f, 12f)])
        {
            SceneObject lamp = PropBuilder.Build(PropLook.LampPost);
            lamp.Transform.Position = at;
            lamp.Transform.Rotation = Quaternion.Euler(0f, at.X < 0f ? 90f : -90f, 0f);
        }
    }

    private static void Ground()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Size, 1f, Size);
        var visible = new SceneObject("Ground Surface");
        visible.Transform.SetParent(ground.Transform, worldPositionStays: false);
        visible.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var r = visible.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Box(new Vector3(0f, -0.05f, 0f), new Vector3(Size, 0.1f, Size)).Build("Arena Ground");
        r.SharedMaterial = MaterialLibrary.Require("Dirt");
    }

    /// <summary>Containers, crates and sandbags spread over the arena, each with a box collider around its model.</summary>
    private static void Cover()
    {
        PropLook[] looks = [PropLook.Container, PropLook.Crate, PropLook.Sandbags, PropLook.Container, PropLook.WreckedCar, PropLook.Crate];
        for (int i = 0; i < 24; i++)
        {
            float x = (i % 6 - 2.5f) * 18f + Rng.Range(-3f, 3f);
            float z = (i / 6 - 1.5f) * 24f + Rng.Range(-3f, 3f);
            if (MathF.Abs(x) < 8f && z < -30f) continue; // the player's view stays open
            SceneObject prop = PropBuilder.Build(looks[i % looks.Length]);
            prop.Transform.Position = new Vector3(x, 0f, z);
            prop.Transform.Rotation = Quaternion.Euler(0f, Rng.Range(0f, 180f), 0f);
            Bounds? box = null;
            foreach (MeshRenderer part in prop.GetComponentsInChildren<MeshRenderer>())
            {
                if (part.Mesh == null) continue;
                Bounds b = part.Mesh.Bounds.Transformed(part.Transform.LocalToWorldMatrix * prop.Transform.WorldToLocalMatrix);
                box = box?.Encapsulate(b) ?? b;
            }
            if (box is not { } size) continue;
            var collider = prop.AddComponent<BoxCollider>();
            collider.Center = size.Center;
            collider.Size = size.Size;
        }
    }

    /// <summary>A point on open ground away from the player.</summary>
    private static Vector3 Anywhere()
    {
        float half = Size * 0.5f - 3f;
        while (true)
        {
            var p = new Vector3(Rng.Range(-half, half), 0f, Rng.Range(-half, half));
            if (Vector3.Distance(p, PlayerStart) > 12f) return p;
        }
    }

    /// <summary>A point in front of the player, 25 to 85 m away (inside the fog's end), within the view's width.</summary>
    private static Vector3 InView()
    {
        float distance = Rng.Range(25f, 85f);
        float angle = Rng.Range(-30f, 30f) * Mathf.Deg2Rad;
        return PlayerStart + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;
    }
}
