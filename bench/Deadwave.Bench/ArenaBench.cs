using System.Diagnostics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// The headless cost of a frame in the zombie arena (120 × 120 m with cover, the kit player circling the middle)
/// with 50, 200 and 1,000 zombies of the five kinds hunting the player: the median of 300 frames of 1/60 s after
/// four seconds of play, and where the time of 120 more frames goes (frame phases, and the costliest component
/// callbacks and routines) from the engine's frame profiler.
/// </summary>
internal static class ArenaBench
{
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 300;
    private const int ProfiledFrames = 120;
    private static readonly int[] Crowds = [50, 200, 1_000];

    public static void Run(BenchReport report)
    {
        // `--crowd=N` measures one crowd only (for profiling).
        string? option = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith("--crowd=", StringComparison.Ordinal));
        int[] crowds = option != null && int.TryParse(option["--crowd=".Length..], out int only) ? [only] : Crowds;
        var medians = new Dictionary<int, double>();
        foreach (int crowd in crowds)
        {
            long loadStart = Stopwatch.GetTimestamp();
            Open(crowd);
            double loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
            for (int i = 0; i < WarmUpFrames; i++) Runtime.RunFrame(1f / 60f);
            var frames = new double[MeasuredFrames];
            for (int i = 0; i < MeasuredFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Runtime.RunFrame(1f / 60f);
                frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(frames);
            medians[crowd] = frames[MeasuredFrames / 2];
            CharacterDamage[] zombies = SceneObject.FindObjectsOfType<CharacterDamage>();
            int alive = zombies.Count(z => z.hitPoints > 0f);
            int moving = zombies.Count(z => z.hitPoints > 0f && z.GetComponent<NavMeshAgent>() is { } a && a.Velocity.Length() > 0.5f);
            report.Figure($"frame, {crowd:N0} zombies (median; {alive} alive, {moving} moving)", medians[crowd], "ms");
            report.Figure($"  90th percentile", frames[MeasuredFrames * 9 / 10], "ms");
            report.Figure($"  scene load with the crowd", loadMs, "ms");
            Profile(report);

            // A wave appearing during play: twenty more zombies at once.
            SceneObject walker = Templates.Get("Zombie Walker")!;
            long spawnStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < 20; i++) SceneObject.Instantiate(walker, new System.Numerics.Vector3(-40f + i * 4f, 0f, 55f), System.Numerics.Quaternion.Identity);
            report.Figure("  twenty more zombies appearing in one frame", Stopwatch.GetElapsedTime(spawnStart).TotalMilliseconds, "ms");
        }
        if (medians.ContainsKey(50) && medians.ContainsKey(1_000))
        {
            report.Ratio("frame 1,000 / 50 zombies", medians[1_000] / medians[50]);
            report.Ratio("frame 200 / 50 zombies", medians[200] / medians[50]);
        }
        Runtime.Reset();
    }

    /// <summary>
    /// A fresh engine with the arena and <paramref name="crowd"/> zombies hunting a player who cannot die: spread over the
    /// arena with the player walking round its middle, or (<paramref name="inView"/>) in front of a player standing still.
    /// </summary>
    public static void Open(int crowd, bool inView = false)
    {
        BenchEngine.Fresh();
        Preferences.Store = new MemoryPreferenceStore();
        GameAssembly.Register();
        string name = $"Bench Arena {crowd}";
        SceneManager.RegisterBuilder(name, scene => ZombieArenaScene.Build(scene, crowd, inView));
        SceneManager.LoadNow(name);
        PlayerAvatar avatar = GameManager.instance!.playerAvatar!;
        avatar.maximumHitPoints = avatar.hitPoints = 1e9f;
        avatar.GetComponent<PlayerMotor>()!.Enabled = false;
        if (!inView) avatar.SceneObject.AddComponent<CirclingPlayer>();
    }

    private static void Profile(BenchReport report)
    {
        FrameProfiler.Clear();
        FrameProfiler.Enabled = true;
        Jitter2.World jitter = PhysicsWorld.Active!.Jitter;
        double broad = 0, narrow = 0, solve = 0;
        for (int i = 0; i < ProfiledFrames; i++)
        {
            Runtime.RunFrame(1f / 60f);
            // The last step's stages (a frame of 1/60 s has at most one step of 0.02 s).
            broad += jitter.DebugTimings[(int)Jitter2.World.Timings.BroadPhase];
            narrow += jitter.DebugTimings[(int)Jitter2.World.Timings.NarrowPhase];
            solve += jitter.DebugTimings[(int)Jitter2.World.Timings.Solve];
        }
        FrameProfiler.Enabled = false;
        (_, int pairs) = jitter.DynamicTree.HashSetInfo;
        report.Figure($"  solver's broad phase / narrow phase / solve ({pairs} pairs kept)", broad / ProfiledFrames, "ms/frame");
        report.Figure("    narrow phase", narrow / ProfiledFrames, "ms/frame");
        report.Figure("    solve", solve / ProfiledFrames, "ms/frame");
        foreach ((string phase, double ms) in FrameProfiler.Phases.OrderByDescending(p => p.Value).Where(p => p.Value / ProfiledFrames >= 0.05))
            report.Figure($"  phase {phase}", ms / ProfiledFrames, "ms/frame");
        foreach (((Type type, string moment), double ms) in FrameProfiler.Calls.OrderByDescending(p => p.Value).Take(8))
            report.Figure($"  {type.Name}.{moment}", ms / ProfiledFrames, "ms/frame");
    }
}
