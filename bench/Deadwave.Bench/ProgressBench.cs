using System.Diagnostics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// The cost of a progress write on the caller's thread: a real progress store in a temporary data folder takes
/// <c>--writes=N</c> changed values (20,000 by default) of a handful of keys, one after another, as a level's end and the
/// shop write them, and every write is timed on its own. The write-ahead log grows by a page or so per write, so the run
/// spans many of the moments at which SQLite folds the log back into the database; the slowest writes show whether that
/// work lands on the writing thread. Also reports the processor time of the whole process per write (the folding
/// included, on whatever thread it runs) and the log file's size at the end. The writes run twice: one after another, and
/// eight a frame of 16 ms with the thread busy in between (at most 4,000).
/// </summary>
internal static class ProgressBench
{
    private static readonly string[] Keys = ["TotalCash", "UnlockLevels", "BestTime", "Kills", "Weapons", "Mode", "Level", "Headshots"];

    public static void Run(BenchReport report)
    {
        int writes = 20_000;
        foreach (string arg in Environment.GetCommandLineArgs())
            if (arg.StartsWith("--writes=", StringComparison.Ordinal)) writes = int.Parse(arg["--writes=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Log.Configure(new MemoryLogSink());
        Measure(report, writes, "one after another", pauseEvery: 0);
        // Far more often than play writes, but paced like it: a few keys at a time (a kill, a purchase, a level's end),
        // once a frame.
        Measure(report, Math.Min(writes, 4_000), "eight a frame", pauseEvery: 8);
    }

    /// <summary>A frame's 16 ms with the thread busy, as a game thread is between two writes (a sleeping thread wakes up slow).</summary>
    private static void BusyFrame()
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < 16.0) Thread.SpinWait(100);
    }

    private static void Measure(BenchReport report, int writes, string pace, int pauseEvery)
    {
        string data = Directory.CreateTempSubdirectory("deadwave-progress-").FullName;
        var times = new double[writes];
        TimeSpan cpu;
        double wallMs;
        int collections;
        double pausedMs;
        using (SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(data))
        {
            // Warm the statements and the JIT, the store's own threads included, with pauses for the runtime's background
            // recompiling of hot code (its switch-over stalls every thread once, as it would early in any run).
            for (int round = 0; round < 2; round++)
            {
                for (int i = 0; i < 200; i++) store.Set(Keys[i % Keys.Length], PreferenceValue.Of(-i - 1 - round * 200));
                Thread.Sleep(300);
            }
            TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            TimeSpan pauseBefore = GC.GetTotalPauseDuration();
            int collectionsBefore = GC.CollectionCount(0);
            long wallStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < writes; i++)
            {
                string key = Keys[i % Keys.Length];
                PreferenceValue value = key is "Weapons" or "Mode" ? PreferenceValue.Of(i % 2 == 0 ? "Assault" : "Exective") : PreferenceValue.Of(i);
                long start = Stopwatch.GetTimestamp();
                store.Set(key, value);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0;
                if (pauseEvery > 0 && i % pauseEvery == pauseEvery - 1) BusyFrame();
            }
            wallMs = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
            collections = GC.CollectionCount(0) - collectionsBefore;
            pausedMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
            string wal = Path.Combine(data, SqlitePreferenceStore.FileName + "-wal");
            report.Figure($"{pace}: write-ahead log at the end", File.Exists(wal) ? new FileInfo(wal).Length / 1024.0 : 0, "KiB");
        }
        Array.Sort(times);
        report.Figure($"  progress write ({writes:N0} writes), median", times[writes / 2], "µs");
        report.Figure("  99th percentile", times[(int)(writes * 0.99)], "µs");
        report.Figure("  99.9th percentile", times[(int)(writes * 0.999)], "µs");
        report.Figure("  slowest", times[^1], "µs");
        report.Figure("  writes over 1 ms", times.Count(t => t > 1000.0), "");
        if (pauseEvery == 0) report.Figure("  wall time per write", wallMs * 1000.0 / writes, "µs");
        // Paced, the busy frames between the writes would be counted too.
        if (pauseEvery == 0) report.Figure("  processor time per write (all threads)", cpu.TotalMilliseconds * 1000.0 / writes, "µs");
        report.Figure($"  garbage collections ({collections}), time paused", pausedMs, "ms");
        Directory.Delete(data, recursive: true);
    }
}
