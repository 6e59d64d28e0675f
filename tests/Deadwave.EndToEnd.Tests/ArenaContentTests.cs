using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The arenas as shipped: each loads and plays its first second quietly, every mission level's waves add up to
/// its kill target with the zombie mix its number calls for, and every place a zombie appears or patrols, every
/// ladder and every doorway can be reached over the navigation grid from where the player starts.
/// </summary>
public sealed class ArenaContentTests : EngineTest
{
    public ArenaContentTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>The level scenes by build index: five mission arenas of five levels each, then the Survival arena.</summary>
    private static readonly string[] Arenas = ["Outskirts", "Downtown", "Harbour", "Hospital", "Base"];

    private static string ArenaOf(int level) => Arenas[(level - 1) / 5];

    public static TheoryData<string, string, int> Plays => new()
    {
        { "Downtown", "Mission", 6 }, { "Downtown", "Mission", 8 }, { "Downtown", "Mission", 10 }, { "Harbour", "Mission", 11 }, { "Harbour", "Mission", 12 },
        { "Harbour", "Mission", 15 }, { "Hospital", "Mission", 16 }, { "Hospital", "Mission", 17 }, { "Hospital", "Mission", 20 }, { "Base", "Mission", 21 }, { "Base", "Mission", 22 },
        { "Base", "Mission", 25 }, { "Survival", "Survival", 1 },
    };

    [Fact]
    public void TheArenasFollowTheMenuInTheBuildList() =>
        Assert.Equal(["Outskirts", "Downtown", "Harbour", "Hospital", "Base", "Survival"], SceneManager.BuildList.Skip(2).Take(6));

    [Theory]
    [MemberData(nameof(Plays))]
    public void EachArenaLoadsAndPlaysItsFirstSecondsWithoutAComplaint(string arena, string mode, int level)
    {
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(level);
        SceneManager.LoadNow(arena);
        StepSeconds(3f);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
        GameManager manager = GameManager.instance!;
        SceneObject content = mode == "Mission" ? manager.levels[level - 1]! : manager.Level!;
        Assert.True(content.ActiveInHierarchy);
        // The first wave is out and its zombies are on their way.
        StepSeconds(5f);
        Assert.NotEmpty(SceneObject.FindObjectsOfType<AI>());
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    public static TheoryData<int> MissionLevels => new(Enumerable.Range(1, 25));

    [Theory]
    [MemberData(nameof(MissionLevels))]
    public void EveryMissionLevelsWavesLandOnItsThresholdsWithTheMixItsNumberCallsFor(int level)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(level);
        SceneManager.LoadNow(ArenaOf(level));
        GameManager manager = GameManager.instance!;
        int target = 10 + 4 * (level - 1);
        Assert.Equal((target, Math.Min(1 + (level - 1) / 2, 5)), (manager.ZombieInLevels[level - 1], manager.Grenade[level - 1]));
        // The arena holds its five levels, each at its number's place.
        int first = (level - 1) / 5 * 5 + 1;
        Assert.Equal(Enumerable.Range(first, 5).Select(n => $"Level {n}"),
            manager.levels.Select((l, i) => (l, i)).Where(p => p.l != null).Select(p => { Assert.Equal($"Level {p.i + 1}", p.l!.Name); return p.l!.Name; }));

        SceneObject content = manager.levels[level - 1]!;
        Assert.Equal($"Level {level}", content.Name);
        LevelsManager waves = content.GetComponent<LevelsManager>()!;
        Assert.Equal(target, waves._TotalZombie);
        int[] shares = waves.EnemyWaves.Select(w => w!.GetComponentsInChildren<NpcSpawnPoint>(true).Sum(s => s.spawnCount)).ToArray();
        Assert.InRange(shares.Length, 3, 4);
        Assert.Equal(waves.ZombieInWave, shares[0]);
        Assert.All(shares.Skip(1), share => Assert.Equal(waves.ZombieWavesPlus, share));
        Assert.Equal(target, shares.Sum());
        // An even split: the first wave takes the remainder.
        Assert.InRange(waves.ZombieInWave - waves.ZombieWavesPlus, 0, shares.Length - 1);

        string[][] kinds = waves.EnemyWaves.Select(w => w!.GetComponentsInChildren<NpcSpawnPoint>(true)
            .Where(s => s.spawnCount > 0).Select(s => s.npcTemplate!.Name).Distinct().ToArray()).ToArray();
        string[] all = kinds.SelectMany(k => k).Distinct().ToArray();
        var allowed = new List<string> { "Zombie Walker" };
        if (level >= 3) allowed.Add("Zombie Runner");
        if (level >= 6) allowed.Add("Zombie Spitter");
        if (level >= 9) allowed.Add("Zombie Brute");
        if (level >= 12) allowed.Add("Zombie Hunter");
        Assert.All(all, k => Assert.Contains(k, allowed));
        // Each kind joins at its level and stays.
        Assert.Contains(allowed[^1], all);
        if (level >= 16) Assert.Contains("Zombie Brute", kinds[^1]);
        // Every wave comes from at least two sides, but the first level's first two, which come from the north gate
        // that a new player starts facing.
        string[][] sides = waves.EnemyWaves.Select(w => w!.GetComponentsInChildren<NpcSpawnPoint>(true).Select(s => Side(s.Transform.Position)).Distinct().ToArray()).ToArray();
        for (int wave = 0; wave < sides.Length; wave++)
        {
            if (level == 1 && wave < 2) Assert.Equal(["N"], sides[wave]);
            else Assert.True(sides[wave].Length >= 2, waves.EnemyWaves[wave]!.Path);
        }
        if (level == 1) Assert.Equal(0f, SceneObject.FindObjectOfType<PlayerAvatar>()!.Transform.EulerAngles.Y, 1f);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void APlayerWhoWalksOutThroughAnyPlaceWhereZombiesComeInStaysInTheArena(string arena, string mode)
    {
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(0);
        SceneManager.LoadNow(arena);
        Step();
        PlayerMotor motor = SceneObject.FindObjectOfType<PlayerMotor>()!;
        Vector3[] gates = SceneManager.ActiveScene.RootObjects.SelectMany(r => r.EnumerateTree())
            .SelectMany(o => o.GetComponents<NpcSpawnPoint>()).Select(s => s.Transform.Position)
            .DistinctBy(p => (MathF.Round(p.X), MathF.Round(p.Z))).ToArray();
        var fell = new List<string>();
        foreach (Vector3 gate in gates)
        {
            // Stand at the place, face straight away from the arena's middle and walk for six seconds.
            motor.Transform.Position = gate + Vector3.UnitY * 0.1f;
            Step();
            Vector3 outward = gate.Horizontal.Normalized;
            float turn = Mathf.DeltaAngle(motor.Transform.EulerAngles.Y, MathF.Atan2(outward.X, outward.Z) * Mathf.Rad2Deg);
            Keys.MoveMouse(new Vector2(turn / 0.15f, 0f));
            Keys.Hold(KeyCode.W);
            StepSeconds(6f);
            Keys.Release(KeyCode.W);
            Vector3 at = motor.Transform.Position;
            if (at.Y < -1f || at.Horizontal.Length() > 80f) fell.Add($"from {gate} the player walked out to {at}");
        }
        Assert.Empty(fell);
    }

    private static string Side(Vector3 p) => MathF.Abs(p.X) > MathF.Abs(p.Z) ? (p.X > 0 ? "E" : "W") : (p.Z > 0 ? "N" : "S");

    public static TheoryData<string, string> Scenes => new()
    {
        { "Outskirts", "Mission" }, { "Downtown", "Mission" }, { "Harbour", "Mission" }, { "Hospital", "Mission" }, { "Base", "Mission" },
        { "Survival", "Survival" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EverySpawnPlaceLadderAndDoorwayCanBeReachedFromThePlayersStart(string arena, string mode)
    {
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(0);
        SceneManager.LoadNow(arena);
        Step();
        Vector3 start = SceneObject.FindObjectOfType<PlayerMotor>()!.Transform.Position;
        var unreachable = new List<string>();
        void Reach(string what, Vector3 at)
        {
            var path = new NavMeshPath();
            if (!NavMesh.SamplePosition(at, out NavMeshHit hit, 1f) || hit.Position.Y > at.Y + 0.5f)
                unreachable.Add($"{what} at {at} is off the navigation grid");
            else if (!NavMesh.CalculatePath(start, at, NavMesh.AllAreas, path) || path.Status != NavMeshPathStatus.PathComplete)
                unreachable.Add($"{what} at {at} cannot be reached from {start}");
        }

        SceneObject[] all = SceneManager.ActiveScene.RootObjects.SelectMany(r => r.EnumerateTree()).ToArray();
        NpcSpawnPoint[] spawners = all.SelectMany(o => o.GetComponents<NpcSpawnPoint>()).ToArray();
        Assert.NotEmpty(spawners);
        foreach (NpcSpawnPoint s in spawners) Reach(s.SceneObject.Path, s.Transform.Position);
        // Patrols walk their whole route, streams let zombies out where they stand, survivors start where they are put.
        foreach (WaypointRoute route in all.SelectMany(o => o.GetComponents<WaypointRoute>()))
            foreach (Transform? point in route.Waypoints)
                Reach(point!.SceneObject.Path, point.Position);
        foreach (Spawner stream in all.SelectMany(o => o.GetComponents<Spawner>())) Reach(stream.SceneObject.Path, stream.Transform.Position);
        foreach (AI placed in all.SelectMany(o => o.GetComponents<AI>())) Reach(placed.SceneObject.Path, placed.Transform.Position);
        foreach (ClimbLadder ladder in all.SelectMany(o => o.GetComponents<ClimbLadder>()))
        {
            Reach(ladder.SceneObject.Path + " (its foot)", ladder.Transform.Position - ladder.Transform.Forward * 0.5f);
            // Its top is a floor the player can stand on.
            bool roof = Physics.Raycast(ladder.Top + Vector3.Up, Vector3.Down, out RaycastHit top, 2f, 1);
            if (!roof || MathF.Abs(top.Point.Y - (ladder.Transform.Position.Y + ladder.height)) > 0.15f)
                unreachable.Add($"{ladder.SceneObject.Path} leads to no roof at its top");
        }
        foreach (SceneObject door in all.Where(o => o.Name.StartsWith("Doorway", StringComparison.Ordinal)))
            Reach(door.Path, door.Transform.Position);
        Assert.Empty(unreachable);
    }

    [Fact]
    public void AHarbourPlayerWhoGetsOverTheRailingsIsPutBackOnThePier()
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(11);
        SceneManager.LoadNow("Harbour");
        StepSeconds(0.5f);
        PlayerMotor motor = SceneObject.FindObjectOfType<PlayerMotor>()!;
        // Standing at the end of the middle pier, then over the water beyond its end rail.
        motor.Transform.Position = new Vector3(0, 0.05f, -40f);
        StepSeconds(1.5f);
        motor.Transform.Position = new Vector3(0, 0.3f, -44f);
        StepSeconds(2f);
        Vector3 back = motor.Transform.Position;
        Assert.InRange(back.Y, -0.05f, 0.1f);
        Assert.InRange(back.Z, -41.5f, -20f);
        Assert.Equal(1, SceneObject.FindObjectOfType<WaterSurface>()!.rescues);
    }
}
