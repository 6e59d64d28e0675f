using System.Diagnostics;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// The headless cost of a frame in the zombie arena (120 × 120 m with cover, the kit player circling the middle)
/// with 50, 200 and 1,000 zombies of the five kinds hunting the player. The crowd sizes are measured in several
/// interleaved rounds (each round runs every size once, starting at a different one), each round's figure being the
/// median of 300 frames of 1/60 s after four seconds of play; a size's figure is the median of its rounds' medians,
/// with their spread, so that one quiet or busy stretch of a shared machine does not swing the ratio between sizes.
/// A first pass over the sizes warms the JIT and is not counted.
/// The first round also reports where the time of 120 more frames goes (frame phases, the stages of Jitter's step
/// and broad phase, and the costliest component callbacks and routines) from the engine's frame profiler, and the cost
/// of one sight ray through the crowd (the query whose cost grows with the crowd's density).
/// </summary>
internal static class ArenaBench
{
    private const int WarmUpFrames = 240;
    private const int DefaultMeasuredFrames = 300;

    /// <summary>Frames measured per crowd and round (`--frames=N`: long steady runs to profile with an outside sampler).</summary>
    private static int MeasuredFrames => Math.Max(10, Option("--frames=") ?? DefaultMeasuredFrames);
    private const int ProfiledFrames = 120;
    private const int DefaultRounds = 9;
    private static readonly int[] Crowds = [50, 200, 1_000];

    public static void Run(BenchReport report)
    {
        // `--crowd=N` measures one crowd only (for profiling); `--rounds=N` sets the number of interleaved rounds;
        // `--frames=N` the frames measured in each.
        int[] crowds = Option("--crowd=") is int only ? [only] : Crowds;
        int rounds = Math.Max(1, Option("--rounds=") ?? DefaultRounds);
        var medians = crowds.ToDictionary(c => c, _ => new List<double>());
        // A pass that is not counted: until the JIT has compiled the hot paths fully, the first crowd measured would pay
        // for unoptimised code (a cold 50-zombie frame costs several times a warm one, which halved the ratio by chance).
        var cold = crowds.ToDictionary(c => c, c => MeasureCrowd(report, c, detailed: false));
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < crowds.Length; k++)
            {
                int crowd = crowds[(k + round) % crowds.Length];
                double median = MeasureCrowd(report, crowd, detailed: round == 0);
                medians[crowd].Add(median);
                Console.WriteLine($"  round {round + 1} of {rounds}, {crowd:N0} zombies: {median:0.000} ms");
            }
        }
        var overall = new Dictionary<int, double>();
        foreach (int crowd in crowds)
        {
            List<double> m = medians[crowd];
            overall[crowd] = Median(m);
            report.Figure($"frame, {crowd:N0} zombies (median of {rounds} rounds' medians)", overall[crowd], "ms");
            report.Figure("  lowest round", m.Min(), "ms");
            report.Figure("  highest round", m.Max(), "ms");
            report.Figure("  first pass with a cold JIT (not counted)", cold[crowd], "ms");
        }
        if (overall.ContainsKey(50) && overall.ContainsKey(1_000))
        {
            report.Ratio("frame 1,000 / 50 zombies", overall[1_000] / overall[50]);
            report.Ratio("frame 200 / 50 zombies", overall[200] / overall[50]);
            // The same ratio within each round, to show how much the machine's load moved it.
            double[] perRound = Enumerable.Range(0, rounds).Select(r => medians[1_000][r] / medians[50][r]).ToArray();
            report.Ratio("  frame 1,000 / 50 zombies, lowest round", perRound.Min());
            report.Ratio("  frame 1,000 / 50 zombies, highest round", perRound.Max());
        }
        Runtime.Reset();
    }

    private static int? Option(string prefix)
    {
        string? option = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal));
        return option != null && int.TryParse(option[prefix.Length..], out int value) ? value : null;
    }

    private static double Median(List<double> values)
    {
        double[] sorted = [.. values.Order()];
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The median frame of one crowd in a fresh arena; with <paramref name="detailed"/>, also its other figures and profile.</summary>
    private static double MeasureCrowd(BenchReport report, int crowd, bool detailed)
    {
        long loadStart = Stopwatch.GetTimestamp();
        Open(crowd);
        double loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        for (int i = 0; i < WarmUpFrames; i++) Runtime.RunFrame(1f / 60f);
        var frames = new double[MeasuredFrames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        TimeSpan pauseBefore = GC.GetTotalPauseDuration();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Runtime.RunFrame(1f / 60f);
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        double allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;
        int collections = GC.CollectionCount(0) - collectionsBefore;
        double pauseMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        Array.Sort(frames);
        double median = frames[MeasuredFrames / 2];
        CharacterDamage[] zombies = SceneObject.FindObjectsOfType<CharacterDamage>();
        int alive = zombies.Count(z => z.hitPoints > 0f);
        int moving = zombies.Count(z => z.hitPoints > 0f && z.GetComponent<NavMeshAgent>() is { } a && a.Velocity.Length() > 0.5f);
        if (!detailed) return median;

        report.Figure($"first round, {crowd:N0} zombies (median; {alive} alive, {moving} moving)", median, "ms");
        report.Figure($"  90th percentile", frames[MeasuredFrames * 9 / 10], "ms");
        report.Figure($"  scene load with the crowd", loadMs, "ms");
        report.Figure($"  allocated per frame", allocatedPerFrame / 1024.0, "KiB");
        report.Figure($"  garbage collections in {MeasuredFrames} frames", collections, "");
        report.Figure($"  time paused for them", pauseMs, "ms");
        Profile(report);
        SightRays(report);

        // A wave appearing during play: twenty more zombies at once.
        SceneObject walker = Templates.Get("Zombie Walker")!;
        long spawnStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < 20; i++) SceneObject.Instantiate(walker, new System.Numerics.Vector3(-40f + i * 4f, 0f, 55f), System.Numerics.Quaternion.Identity);
        report.Figure("  twenty more zombies appearing in one frame", Stopwatch.GetElapsedTime(spawnStart).TotalMilliseconds, "ms");
        return median;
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
        PhysicsWorld world = PhysicsWorld.Active!;
        Jitter2.World jitter = world.Jitter;
        double broad = 0, narrow = 0, solve = 0, moved = 0;
        var tree = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        int builds = world.Index.Builds;
        for (int i = 0; i < ProfiledFrames; i++)
        {
            Runtime.RunFrame(1f / 60f);
            // The last step's stages (a frame of 1/60 s has at most one step of 0.02 s).
            broad += jitter.DebugTimings[(int)Jitter2.World.Timings.BroadPhase];
            narrow += jitter.DebugTimings[(int)Jitter2.World.Timings.NarrowPhase];
            solve += jitter.DebugTimings[(int)Jitter2.World.Timings.Solve];
            for (int k = 0; k < tree.Length; k++) tree[k] += jitter.DynamicTree.DebugTimings[k];
            moved += jitter.DynamicTree.UpdatedProxyCount;
        }
        FrameProfiler.Enabled = false;
        (_, int pairs) = jitter.DynamicTree.HashSetInfo;
        report.Figure($"  solver's broad phase / narrow phase / solve ({pairs} pairs kept)", broad / ProfiledFrames, "ms/frame");
        report.Figure($"    broad phase: shapes reinserted per frame (of {jitter.DynamicTree.Proxies.Count:N0} in the tree)", moved / ProfiledFrames, "");
        report.Figure("    broad phase: pair search of reinserted shapes", tree[(int)Jitter2.Collision.DynamicTree.Timings.ScanOverlaps] / ProfiledFrames, "ms/frame");
        report.Figure($"    query index: full builds in {ProfiledFrames} frames ({world.Index.Count:N0} moved colliders)", world.Index.Builds - builds, "");
        report.Figure("    narrow phase", narrow / ProfiledFrames, "ms/frame");
        report.Figure("    solve", solve / ProfiledFrames, "ms/frame");
        foreach ((string phase, double ms) in FrameProfiler.Phases.OrderByDescending(p => p.Value).Where(p => p.Value / ProfiledFrames >= 0.05))
            report.Figure($"  phase {phase}", ms / ProfiledFrames, "ms/frame");
        foreach (((Type type, string moment), double ms) in FrameProfiler.Calls.OrderByDescending(p => p.Value).Take(8))
            report.Figure($"  {type.Name}.{moment}", ms / ProfiledFrames, "ms/frame");
    }

    /// <summary>
    /// Every zombie's sight ray to the player as its brain casts it (all hits, sorted), cast again and again in the frozen
    /// arena: the best of the passes, per ray, so that the figure shows the query's own work on warm caches.
    /// </summary>
    private static void SightRays(BenchReport report)
    {
        const int passes = 60;
        Transform player = GameManager.instance!.playerAvatar!.Transform;
        var rays = new List<(Vector3 From, Vector3 Direction, float Length)>();
        foreach (AI brain in SceneObject.FindObjectsOfType<AI>())
        {
            Vector3 eye = brain.Transform.Position + brain.Transform.Up * brain.eyeHeight;
            Vector3 toBody = player.Position + player.Up * brain.targetEyeHeight - eye;
            float length = toBody.Length();
            if (length > 0.1f && length <= brain.attackRangeAmt) rays.Add((eye, toBody / length, length));
        }
        if (rays.Count == 0) return;
        var hits = new List<RaycastHit>();
        double best = double.MaxValue;
        long found = 0;
        for (int pass = 0; pass < passes; pass++)
        {
            found = 0;
            long start = Stopwatch.GetTimestamp();
            foreach ((Vector3 from, Vector3 direction, float length) in rays)
            {
                Physics.RaycastAll(from, direction, hits, length, GameLayers.NpcSightMask);
                Physics.SortNearestFirst(hits);
                found += hits.Count;
            }
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        report.Figure($"  sight ray to the player ({rays.Count:N0} zombies in range, {found / (double)rays.Count:0.0} hits per ray; best of {passes} passes)",
            1000.0 * best / rays.Count, "µs");
    }
}
