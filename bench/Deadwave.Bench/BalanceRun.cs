using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// One seeded run of a mission level, headless in this process: a fresh engine over a real progress store (in a
/// data folder of the caller's), the progress of a player who has won every level before it (the tutorial closed
/// in the first level, the gun <see cref="KitGunRule"/> buys), the level's real scene, and the
/// <see cref="HumanPlayer"/> at the controls until the level is decided or <see cref="TimeLimit"/> has passed.
/// </summary>
internal static class BalanceRun
{
    public const float Frame = 1f / 60f;

    /// <summary>Real seconds of play after which an undecided run is stopped and counted as a loss.</summary>
    public const float TimeLimit = 900f;

    public static RunResult Play(int level, int seed, string dataDirectory, IPreferenceStore store)
    {
        var log = new MemoryLogSink();
        Log.Configure(log);
        Runtime.Reset();
        Rng.Seed(seed);
        App.DataDirectory = dataDirectory;
        App.InternetReachable = false;
        Preferences.Store = store;
        Preferences.DeleteAll();
        ServiceDatabase.UseInMemory();
        GameAssembly.Register();
        var keys = new ScriptedInput();
        Input.Source = keys;

        MissionLevel mission = MissionCatalog.Find(level) ?? throw new ArgumentException($"No scene of the build list carries mission level {level}.");
        ProgressStore.UnlockLevels.Set(level - 1);
        if (level > 1)
        {
            ProgressStore.NextLevel1.Set(ProgressStore.Click);
            ProgressStore.NextLevel2.Set(ProgressStore.Click);
        }
        KitGunRule.Equip(level);
        string gun = KitGunRule.GunFor(level).Name;
        ProgressStore.Mode.Set(ProgressStore.ModeMission);
        ProgressStore.Level.Set(level);
        SceneManager.LoadNow(mission.Scene);
        Runtime.RunFrame(Frame);

        GameManager manager = GameManager.instance ?? throw new InvalidOperationException($"{mission.Scene} has no game manager.");
        PlayerAvatar avatar = SceneObject.FindObjectOfType<PlayerAvatar>() ?? throw new InvalidOperationException($"{mission.Scene} has no player.");
        Vector3 start = avatar.Transform.Position;
        var player = new HumanPlayer(keys, seed);
        var seen = new HashSet<AI>();
        var sides = new SortedSet<char>();
        float? firstZombie = null;
        int frames = 0, limit = (int)(TimeLimit / Frame);
        while (!manager.LevelDecided && frames < limit)
        {
            player.Think();
            Runtime.RunFrame(Frame);
            frames++;
            if (frames % 6 == 0) NoteNewZombies(seen, sides, start, frames * Frame, ref firstZombie);
        }
        player.Think();
        string note = manager.LevelDecided ? "" : Stranded(avatar.Transform.Position);
        bool won = manager.LevelDecided && !avatar.isDead;
        float lowest = avatar.isDead ? 0f : Math.Max(0f, player.LowestHealth);
        var result = new RunResult(level, seed, gun, won, !manager.LevelDecided, frames * Frame, manager.currentZombie, manager.LevelTarget,
            lowest, player.GrenadesThrown, player.ShotsFired, player.ShotsOnTarget, player.TutorialClosedAt, firstZombie, string.Concat(sides), log.Errors.Count(), player.DamageBy, note);
        Input.Source = null;
        return result;
    }

    /// <summary>Where the player and the zombies still alive stand when a run times out, for finding what held it up.</summary>
    private static string Stranded(Vector3 player)
    {
        static string At(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0.#},{p.Z:0})");
        IEnumerable<string> left = SceneObject.FindObjectsOfType<AI>()
            .Where(a => a.factionNum != 1 && a.GetComponent<CharacterDamage>() is { hitPoints: > 0f })
            .Select(a => At(a.Transform.Position) + (a.Enabled ? "" : " off"));
        return $"player {At(player)}; zombies left: {string.Join(" ", left)}";
    }

    /// <summary>Marks zombies that appeared since the last look: the first one's time, and the sides the first two waves come from.</summary>
    private static void NoteNewZombies(HashSet<AI> seen, SortedSet<char> sides, Vector3 start, float seconds, ref float? firstZombie)
    {
        int wave = LevelsManager.instance?.CurrentWave ?? 0;
        foreach (AI npc in SceneObject.FindObjectsOfType<AI>())
        {
            if (npc.factionNum == 1 || !npc.spawned || !seen.Add(npc)) continue;
            firstZombie ??= seconds;
            if (wave < 2) sides.Add(Side(npc.Transform.Position - start));
        }
    }

    private static char Side(Vector3 offset)
    {
        float bearing = MathF.Atan2(offset.X, offset.Z) * Mathf.Rad2Deg;
        return bearing switch
        {
            >= -45f and < 45f => 'N',
            >= 45f and < 135f => 'E',
            >= -135f and < -45f => 'W',
            _ => 'S',
        };
    }
}
