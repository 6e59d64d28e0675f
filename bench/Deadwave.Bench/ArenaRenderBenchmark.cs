using System.Globalization;
using Deadwave.Desktop;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// Frame time of the zombie arena in the real window (vsync off, no frame cap, 1280 × 720) with crowds of zombies
/// coming at the player from in front of the view (0, 50, 200 and 500, or <c>--crowds=0,500</c>): the median of 300
/// frames after a warm-up, with the spread (10th to 90th percentile), the split between the engine's update and
/// submitting the draws, and how many zombies were drawn. The frames step a fixed 1/60 s whatever they cost, so
/// every build shows the same crowd at the same moment. <c>--no-aa</c> turns anti-aliasing off, <c>--aa</c> forces it on;
/// <c>--shots=DIR</c> saves each crowd's first measured frame there as a PNG. <c>--minutes=N</c> plays each crowd for N
/// minutes of wall time instead (the zombies reach the player and fight on) and reports every collection's pause: the
/// longest, how many, and the frame times over the whole run. Without a display it starts itself again inside Xvfb.
/// </summary>
internal static class ArenaRenderBenchmark
{
    private static readonly int[] DefaultCrowds = [0, 50, 200, 500];

    public static void Run(BenchReport report)
    {
        string[] args = Environment.GetCommandLineArgs();
        if (RenderBenchmark.RanInXvfbForWantOfDisplay(report, "arena-render")) return;

        Antialiasing antialiasing = BenchOptions.Antialiasing(args);
        int[] crowds = Crowds(args);
        string? shots = args.FirstOrDefault(a => a.StartsWith("--shots=", StringComparison.Ordinal))?["--shots=".Length..];
        BenchEngine.Fresh();
        Preferences.Store = new MemoryPreferenceStore();
        var settings = new DesktopSettings { Title = "Deadwave arena bench", Uncapped = true, Audio = false, Antialiasing = antialiasing, FixedStep = true };
        long opening = System.Diagnostics.Stopwatch.GetTimestamp();
        using DesktopHost host = DesktopHost.Open(settings);
        report.Figure("window open (window, fonts, shaders)", System.Diagnostics.Stopwatch.GetElapsedTime(opening).TotalMilliseconds, "ms");
        Console.WriteLine($"  window {Screen.Width}x{Screen.Height}, anti-aliasing {antialiasing}");

        double? minutes = Minutes(args);
        var medians = new Dictionary<int, double>();
        foreach (int crowd in crowds)
        {
            ArenaBench.Open(crowd, inView: true);
            host.Attach();
            if (minutes is double playing)
            {
                Play(report, host, crowd, playing);
                continue;
            }
            string? shot = shots != null ? Path.Combine(shots, $"arena-{crowd}.png") : null;
            FrameTimes t = RenderBenchmark.MeasureFrames(host, shot);
            medians[crowd] = t.Frame;
            int inView = CountInView();
            report.Figure($"frame, {crowd} zombies ({inView} in view, median)", t.Frame, "ms");
            report.Figure($"  10th percentile", t.Low, "ms");
            report.Figure($"  90th percentile", t.High, "ms");
            report.Figure($"  95th percentile", t.High95, "ms");
            report.Figure($"  engine update", t.Engine, "ms");
            report.Figure($"    of it beside presenting the frame before", t.Overlapped, "ms");
            report.Figure($"  of it draw submission ({host.SceneRenderer.DrawCalls} draw calls)", t.Draw, "ms");
            report.Figure($"  processor time per frame, all threads", t.Cpu, "ms");
            report.Figure($"  allocated per frame on the main and engine frame threads", t.AllocatedBytes / 1024.0, "KiB");
            report.Figure($"    of it while drawing", t.DrawAllocatedBytes, "bytes");
            report.Figure($"  collection pauses in {RenderBenchmark.MeasuredFrames} frames", t.PausedMs, "ms");
        }
        if (medians.ContainsKey(200) && medians.ContainsKey(50)) report.Ratio("frame 200 / 50 zombies", medians[200] / medians[50]);
        Runtime.Reset();
    }

    private static double? Minutes(string[] args)
    {
        string? option = args.FirstOrDefault(a => a.StartsWith("--minutes=", StringComparison.Ordinal));
        return option == null ? null : double.Parse(option["--minutes=".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>Plays a crowd for some minutes after the warm-up, noting the pause of every collection as it happens.</summary>
    private static void Play(BenchReport report, DesktopHost host, int crowd, double minutes)
    {
        for (int i = 0; i < RenderBenchmark.WarmUpFrames; i++) host.Frame();
        var frames = new List<double>();
        int collections = 0;
        double longest = 0, total = 0;
        long drawAllocated = 0, engineAllocated = 0;
        int seen = GC.CollectionCount(0);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        TimeSpan cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(minutes * 60 * System.Diagnostics.Stopwatch.Frequency);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < end)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Frame();
            frames.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            drawAllocated += host.DrawAllocatedBytes;
            if (host.EngineFrameOverlapped) engineAllocated += host.EngineAllocatedBytes;
            int now = GC.CollectionCount(0);
            if (now == seen) continue;
            // One frame may hold more than one collection; the last one's pauses are what the runtime keeps.
            collections += now - seen;
            seen = now;
            GCMemoryInfo info = GC.GetGCMemoryInfo(GCKind.Any);
            double pause = 0;
            foreach (TimeSpan p in info.PauseDurations) pause += p.TotalMilliseconds;
            longest = Math.Max(longest, pause);
            total += pause;
        }
        double cpu = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames.Count;
        double[] sorted = [.. frames.Order()];
        report.Figure($"play, {crowd} zombies for {minutes:0.#} min ({frames.Count} frames): frame median", sorted[sorted.Length / 2], "ms");
        report.Figure("  95th percentile", sorted[sorted.Length * 95 / 100], "ms");
        report.Figure("  processor time per frame, all threads", cpu, "ms");
        report.Figure("  allocated per frame on the main and engine frame threads", (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore + engineAllocated) / (double)frames.Count / 1024.0, "KiB");
        report.Figure("    of it while drawing", drawAllocated / (double)frames.Count, "bytes");
        report.Figure("  collections", collections, "");
        report.Figure("  longest collection pause", longest, "ms");
        report.Figure("  all collection pauses", total, "ms");
    }

    private static int[] Crowds(string[] args)
    {
        string? option = args.FirstOrDefault(a => a.StartsWith("--crowds=", StringComparison.Ordinal));
        if (option == null) return DefaultCrowds;
        return [.. option["--crowds=".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
    }

    /// <summary>Zombies whose body is inside the main camera's view.</summary>
    private static int CountInView()
    {
        Camera? camera = Camera.Main;
        if (camera == null) return 0;
        System.Numerics.Plane[] frustum = camera.FrustumPlanes();
        return SceneObject.FindObjectsOfType<ZombieRig>().Count(r =>
            r.GetComponent<SkinnedMeshRenderer>() is { } skin && GeometryUtility.TestPlanesAABB(frustum, skin.Bounds));
    }
}
