using System.Diagnostics;
using System.Globalization;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// A long Survival run headless on the real arena and a real progress store (in a temporary data folder): the
/// scripted player stands in the crossroads, is kept alive, and fells the nearest hunter within 12 m every 3 s, about
/// half as fast as the gates send them once they are at full pace, so the living crowd reaches its cap and stays there. <c>--minutes=N</c> sets the game time (60 by default).
/// Every ten minutes of game time it reports the resident memory and the managed heap (after a full collection),
/// the living crowd, the kills and the frame time; at the end the errors and warnings the log got, whether the
/// resident memory stayed within 10 % of its figure at ten minutes, and the cash the death paid. Every minute it prints the
/// bytes allocated per frame and the collections; at the end, the bytes the frames allocated per frame and the longest
/// collection pause inside one frame, both after the first minute (steady play).
/// With <c>--crowd=N</c> it plays the zombie arena instead, with N zombies chasing the circling player who cannot die, and
/// reports the same frame figures.
/// </summary>
internal static class SoakBench
{
    private const float Frame = 1f / 60f;
    private const float Reach = 12f;
    private const float ShotEvery = 3f;
    private const int WarmMinutes = 10;

    public static void Run(BenchReport report)
    {
        int minutes = 60;
        int crowd = 0;
        foreach (string arg in Environment.GetCommandLineArgs())
        {
            if (arg.StartsWith("--minutes=", StringComparison.Ordinal)) minutes = int.Parse(arg["--minutes=".Length..], CultureInfo.InvariantCulture);
            if (arg.StartsWith("--crowd=", StringComparison.Ordinal)) crowd = int.Parse(arg["--crowd=".Length..], CultureInfo.InvariantCulture);
        }
        if (crowd > 0)
        {
            InTheArena(report, crowd, minutes);
            return;
        }

        string data = Directory.CreateTempSubdirectory("deadwave-soak-").FullName;
        var log = new MemoryLogSink();
        Log.Configure(log);
        Runtime.Reset();
        Rng.Seed(1);
        App.DataDirectory = data;
        App.InternetReachable = false;
        using var store = SqlitePreferenceStore.OpenInFolder(data);
        Preferences.Store = store;
        ServiceDatabase.UseInMemory();
        GameAssembly.Register();
        ProgressStore.Mode.Set(ProgressStore.ModeSurvival);
        ProgressStore.NextLevel1.Set(ProgressStore.Click);
        ProgressStore.NextLevel2.Set(ProgressStore.Click);

        SceneManager.LoadNow("Outskirts");
        Runtime.RunFrame(Frame);
        GameManager manager = GameManager.instance!;
        PlayerAvatar player = SceneObject.FindObjectOfType<PlayerAvatar>()!;

        var rss = new List<(int Minute, double Rss)>();
        int mostAlive = 0;
        float nextShot = 0f;
        long wallStart = Stopwatch.GetTimestamp();
        var steady = new SteadyFrames();
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int f = 0; f < 60 * 60; f++)
            {
                player.hitPoints = player.maximumHitPoints;
                if (Time.time >= nextShot)
                {
                    nextShot = Time.time + ShotEvery;
                    FellTheNearest(player);
                }
                steady.Frame(Frame);
                mostAlive = Math.Max(mostAlive, Living().Count());
            }
            double[] frameMs = steady.EndMinute($"{Living().Count()} alive, ");
            if (minute % 10 != 0 && minute != WarmMinutes && minute != minutes) continue;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            double mb = Environment.WorkingSet / 1048576.0;
            rss.Add((minute, mb));
            report.Figure($"minute {minute}: resident memory", mb, "MB");
            report.Figure($"  managed heap", GC.GetTotalMemory(false) / 1048576.0, "MB");
            report.Figure($"  hunters alive / kills so far", Living().Count(), $"alive, {manager.currentZombie} kills");
            report.Figure($"  frame (median, slowest of the minute)", frameMs[frameMs.Length / 2], $"ms, {frameMs[^1]:0.0} ms");
        }

        int cashBefore = ProgressStore.TotalCash.Get();
        int coins = ScoreScript.coins;
        player.hitPoints = 1f;
        player.ApplyDamage(10000f, null, true);
        for (int f = 0; f < 120; f++) Runtime.RunFrame(Frame);

        double warm = rss.First(r => r.Minute >= Math.Min(WarmMinutes, minutes)).Rss;
        double highest = rss.Where(r => r.Minute >= Math.Min(WarmMinutes, minutes)).Max(r => r.Rss);
        report.Figure("game time", minutes, "min");
        report.Figure("wall time", Stopwatch.GetElapsedTime(wallStart).TotalSeconds, "s");
        report.Figure("most hunters alive at once", mostAlive, "");
        steady.Report(report);
        report.Figure("kills", manager.currentZombie, "");
        report.Figure("errors in the log", log.Errors.Count(), "");
        report.Figure("warnings in the log", log.Entries.Count(e => e.Level == LogLevel.Warning), "");
        report.Figure($"resident memory, highest after minute {WarmMinutes} / at it", highest / warm * 100.0, "%");
        report.Figure("resident memory flat within 10 % (1 = yes)", highest <= warm * 1.1 ? 1 : 0, "");
        report.Figure("cash paid at the death (level coins)", ProgressStore.TotalCash.Get() - cashBefore, $"of {coins}");
        foreach (LogEntry error in log.Errors.Take(5)) Console.WriteLine($"  error: {error.Text}");

        Runtime.Reset();
        Preferences.Store = new MemoryPreferenceStore();
        store.Dispose();
        Directory.Delete(data, recursive: true);
    }

    private static void InTheArena(BenchReport report, int crowd, int minutes)
    {
        Log.Configure(new MemoryLogSink());
        // `--collect-at-loads`: as the game runs, garbage collected at the load and held off in play.
        LoadCollections.Enabled = Environment.GetCommandLineArgs().Contains("--collect-at-loads");
        ArenaBench.Open(crowd);
        long wallStart = Stopwatch.GetTimestamp();
        var steady = new SteadyFrames();
        // `--allocations`: which types the steady frames allocate (the runtime's samples, after the first minute).
        using AllocationSampler? sampler = Environment.GetCommandLineArgs().Contains("--allocations") ? new AllocationSampler() : null;
        for (int minute = 1; minute <= minutes; minute++)
        {
            for (int f = 0; f < 60 * 60; f++) steady.Frame(Frame);
            steady.EndMinute($"{Living().Count()} alive, ");
            sampler?.Start();
        }
        sampler?.Stop();
        foreach ((string type, long bytes) in sampler?.Top(15) ?? []) Console.WriteLine($"  sampled allocations: {type} {bytes / 1024.0:0} KiB");
        if (sampler != null)
        {
            // Which callbacks allocate, from the frame profiler over a further ten seconds.
            FrameProfiler.Clear();
            FrameProfiler.Enabled = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 600; f++) Runtime.RunFrame(Frame);
            FrameProfiler.Enabled = false;
            Console.WriteLine($"  allocating: all of the profiled frames {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:0} B/frame");
            foreach ((string phase, long bytes) in FrameProfiler.PhaseAllocations.OrderByDescending(c => c.Value))
                Console.WriteLine($"  allocating: phase {phase} {bytes / 600.0:0} B/frame");
            foreach (((Type type, string moment), long bytes) in FrameProfiler.CallAllocations.OrderByDescending(c => c.Value).Take(15))
                Console.WriteLine($"  allocating: {type.Name}.{moment} {bytes / 600.0:0} B/frame");
        }
        report.Figure($"arena with {crowd:N0} zombies: game time", minutes, "min");
        report.Figure("  wall time", Stopwatch.GetElapsedTime(wallStart).TotalSeconds, "s");
        steady.Report(report);
        LoadCollections.Enabled = false;
        Runtime.Reset();
    }

    private static IEnumerable<CharacterDamage> Living() => SceneObject.FindObjectsOfType<CharacterDamage>().Where(z => z.hitPoints > 0f);

    /// <summary>The scripted player's shot: the nearest living hunter within reach falls.</summary>
    private static void FellTheNearest(PlayerAvatar player)
    {
        System.Numerics.Vector3 at = player.Transform.Position;
        CharacterDamage? nearest = Living()
            .Select(z => (Zombie: z, Distance: System.Numerics.Vector3.Distance(z.Transform.Position, at)))
            .Where(z => z.Distance <= Reach)
            .OrderBy(z => z.Distance)
            .Select(z => z.Zombie)
            .FirstOrDefault();
        nearest?.ApplyDamage(10000f, System.Numerics.Vector3.UnitZ, at, player.Transform, isPlayer: true, isExplosion: false);
    }
}
