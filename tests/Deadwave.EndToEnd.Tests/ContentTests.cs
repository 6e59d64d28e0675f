using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The content as shipped: every scene and template loads, and the arena's levels add up.</summary>
public sealed class ContentTests : EngineTest
{
    public ContentTests()
    {
        GameAssembly.Register();
        // The render sample's own materials come from the desktop host.
        Deadwave.Desktop.RenderSample.Register();
        ServiceDatabase.UseInMemory();
    }

    public static TheoryData<string> Scenes => new(Directory.GetFiles(Path.Combine(App.DefaultContentDirectory(), "scenes"), "*.scene.json")
        .Select(f => Path.GetFileName(f)[..^".scene.json".Length]).Order());

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EverySceneLoadsAndRunsItsFirstSecondWithoutAComplaint(string scene)
    {
        // The Survival arena holds no mission levels.
        ProgressStore.Mode.Set(scene == "Survival" ? "Survival" : "Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow(scene);
        StepSeconds(1f);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void EveryTemplateLoads()
    {
        string[] names = Directory.GetFiles(Path.Combine(App.DefaultContentDirectory(), "templates"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).ToArray()!;
        Assert.NotEmpty(names);
        foreach (string name in names) Assert.True(Templates.Get(name) != null, name);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheBuildListStartsWithTheSplashTheMenuAndTheArena() =>
        Assert.Equal(["Splash", "MainMenu", "Outskirts"], SceneManager.BuildList.Take(3));

    [Fact]
    public void TheMenusLevelButtonsAndRewardsAgreeWithTheLevelScenes()
    {
        int[] levels = [.. Enumerable.Range(1, 25)];
        Assert.Equal(levels, MissionCatalog.Levels.Keys.Order());
        string[] arenas = ["Outskirts", "Downtown", "Harbour", "Hospital", "Base"];
        var fromScene = new Dictionary<int, int>();
        foreach (int level in levels)
        {
            ProgressStore.Mode.Set("Mission");
            ProgressStore.Level.Set(level);
            SceneManager.LoadNow(arenas[(level - 1) / 5]);
            fromScene[level] = GameManager.instance!.levels[level - 1]!.GetComponentsInChildren<NpcSpawnPoint>(true)
                .Sum(s => s.spawnCount * s.npcTemplate!.GetComponent<CharacterDamage>()!.Coins);
        }
        foreach (int level in levels)
        {
            MissionLevel m = MissionCatalog.Find(level)!.Value;
            Assert.Equal((arenas[(level - 1) / 5], 2 + (level - 1) / 5, Math.Min(1 + (level - 1) / 2, 5), fromScene[level]), (m.Scene, m.BuildIndex, m.Grenades, m.Cash));
        }

        // Every level button hands its level to the level scene and names the scene offset of the arena that carries it.
        SceneManager.LoadNow("MainMenu");
        for (int level = 1; level <= 25; level++)
        {
            Button button = MenuManager.Instance!.Levels[level - 1]!.GetComponent<Button>()!;
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), button.SceneObject.Name);
            List<EventBinding> bindings = button.onClick.Bindings;
            Assert.Equal(level, Convert.ToInt32(bindings.Single(b => b.Method == "levels").Arg, System.Globalization.CultureInfo.InvariantCulture));
            int offset = Convert.ToInt32(bindings.Single(b => b.Method == "SetSceneLoad").Arg, System.Globalization.CultureInfo.InvariantCulture);
            if (MissionCatalog.Find(level) is MissionLevel carried) Assert.Equal(carried.BuildIndex, offset + 1);
        }
        Assert.Empty(LoggedErrors);
    }

    /// <summary>Which zombie kinds each of the arena's levels may send (earlier levels are gentler).</summary>
    public static TheoryData<int, int, int, string[]> Levels => new()
    {
        { 1, 10, 1, ["Zombie Walker"] },
        { 2, 14, 1, ["Zombie Walker"] },
        { 3, 18, 2, ["Zombie Walker", "Zombie Runner"] },
        { 4, 22, 2, ["Zombie Walker", "Zombie Runner"] },
        { 5, 26, 3, ["Zombie Walker", "Zombie Runner"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachWaveOfTheArenaHoldsExactlyItsShareSoTheKillsLandOnEveryThreshold(int level, int target, int grenades, string[] kinds)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(level);
        SceneManager.LoadNow("Outskirts");
        GameManager manager = GameManager.instance!;
        Assert.Equal((target, grenades), (manager.ZombieInLevels[level - 1], manager.Grenade[level - 1]));

        SceneObject content = manager.levels[level - 1]!;
        LevelsManager waves = content.GetComponent<LevelsManager>()!;
        Assert.Equal(target, waves._TotalZombie);
        int[] shares = waves.EnemyWaves.Select(w => w!.GetComponentsInChildren<NpcSpawnPoint>(true).Sum(s => s.spawnCount)).ToArray();
        // The first share, then equal shares, adding up to the target; the thresholds are the running totals.
        Assert.Equal(waves.ZombieInWave, shares[0]);
        Assert.All(shares.Skip(1), share => Assert.Equal(waves.ZombieWavesPlus, share));
        Assert.Equal(target, shares.Sum());
        Assert.InRange(shares.Length, 3, 4);

        NpcSpawnPoint[] spawners = waves.EnemyWaves.SelectMany(w => w!.GetComponentsInChildren<NpcSpawnPoint>(true)).ToArray();
        Assert.All(spawners, s => Assert.Contains(s.npcTemplate!.Name, kinds));
        Assert.All(spawners, s => Assert.True(s.huntPlayer, s.SceneObject.Path));
        if (level >= 3) Assert.Contains(spawners, s => s.npcTemplate!.Name == "Zombie Runner");
        // Every wave comes from at least two sides, but the first level's first two, which come from the north gate.
        Assert.All(waves.EnemyWaves.Skip(level == 1 ? 2 : 0), w => Assert.True(
            w!.GetComponentsInChildren<NpcSpawnPoint>(true).Select(s => Side(s.Transform.Position)).Distinct().Count() >= 2, w.Path));
    }

    private static string Side(Vector3 p) => MathF.Abs(p.X) > MathF.Abs(p.Z) ? (p.X > 0 ? "E" : "W") : (p.Z > 0 ? "N" : "S");

    [Theory]
    [InlineData("Survival")]
    [InlineData("Outskirts")]
    public void SurvivalSendsHuntersFromFourSidesEverFasterUpToACappedCrowd(string scene)
    {
        ProgressStore.Mode.Set("Survival");
        SceneManager.LoadNow(scene);
        NpcSpawnPoint[] gates = GameManager.instance!.Level!.GetComponentsInChildren<NpcSpawnPoint>(true);
        Assert.Equal(["E", "N", "S", "W"], gates.Select(g => Side(g.Transform.Position)).Order());
        Assert.All(gates, g => Assert.Equal(("Zombie Hunter", 0, true), (g.npcTemplate!.Name, g.spawnCount, g.huntPlayer)));
        // Together the gates send one every 6 s at first and one every 1.5 s after ten minutes.
        Assert.Equal(1f / 6f, gates.Sum(g => 1f / g.spawnInterval), 3);
        Assert.Equal(1f / 1.5f, gates.Sum(g => 1f / g.finalInterval), 3);
        Assert.All(gates, g => Assert.Equal(600f, g.intervalRampTime));
        // An endless stream needs a cap on the living crowd, or a player who hides lets it grow without end.
        Assert.All(gates, g => Assert.InRange(g.maxAlive, 1, 10));
    }
}
