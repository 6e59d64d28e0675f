using System.Diagnostics;
using Deadwave.Desktop;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// How long the Outskirts take to open from the menu, as the menu opens them (Mission level 1): the scene's build
/// (reading the file and its templates, waking every object, baking the navigation grid), the level's first frame
/// (every Start), and — in the real window, <c>load-render</c> — the first drawing of the level (meshes and textures
/// going to the GPU). The first load in the process is reported apart from the median of the reloads after it, since
/// it also pays for the JIT and the caches the later loads find warm. With <c>--prepared</c> the sounds and textures are
/// first made and the code compiled in the background as the game does while its menu shows (and that time is reported). The window run
/// starts itself inside Xvfb when there is no display.
/// </summary>
internal static class LoadBench
{
    private const int Reloads = 7;

    public static void Run(BenchReport report) => Measure(report, host: null);

    public static void RunInWindow(BenchReport report)
    {
        if (RenderBenchmark.RanInXvfbForWantOfDisplay(report, "load-render")) return;
        Prepare();
        var settings = new DesktopSettings { Title = "Deadwave load bench", Uncapped = true, Audio = false };
        using DesktopHost host = DesktopHost.Open(settings);
        host.Attach();
        Measure(report, host);
    }

    private static void Prepare()
    {
        BenchEngine.FreshGame();
        ProgressStore.Mode.Set(ProgressStore.ModeMission);
        ProgressStore.Level.Set(1);
    }

    private static void Measure(BenchReport report, DesktopHost? host)
    {
        if (host == null) Prepare();
        BenchOptions.UseAssetCache(Environment.GetCommandLineArgs(), report);
        SceneManager.LoadNow("MainMenu");
        Frame(host);
        if (Environment.GetCommandLineArgs().Contains("--prepared"))
        {
            // As the game does once its window shows: the assets made and the code compiled on worker threads while the menu shows.
            BenchEngine.PrepareAsTheGameDoes(report).Wait();
        }
        bool profile = Environment.GetCommandLineArgs().Contains("--profile");
        FrameProfiler.Clear();
        FrameProfiler.Enabled = profile;
        (double build, double start, double draw) first = LoadOnce(host);
        FrameProfiler.Enabled = false;
        if (profile)
        {
            // Where the first load's engine time went: scene build and first frame, by component and moment.
            foreach (((Type type, string moment), double ms) in FrameProfiler.Calls.OrderByDescending(p => p.Value).Take(12))
                Console.WriteLine($"  first load: {type.Name}.{moment} {ms:0.0} ms");
            foreach ((string phase, double ms) in FrameProfiler.Phases.OrderByDescending(p => p.Value).Take(8))
                Console.WriteLine($"  first load, phase {phase}: {ms:0.0} ms");
        }
        var loads = new List<(double Build, double Start, double Draw)>();
        for (int i = 0; i < Reloads; i++)
        {
            SceneManager.LoadNow("MainMenu");
            Frame(host);
            loads.Add(LoadOnce(host));
        }
        string where = host == null ? "headless" : "in the window";
        report.Figure($"first load in the process, {where}: scene build", first.build, "ms");
        report.Figure("  level's first frame (every Start)", first.start, "ms");
        if (host != null) report.Figure("  first drawing of the level", first.draw, "ms");
        report.Figure("  in all", first.build + first.start + first.draw, "ms");
        double Median(Func<(double Build, double Start, double Draw), double> part) => loads.Select(part).Order().ElementAt(loads.Count / 2);
        report.Figure($"reload (median of {Reloads}), {where}: scene build", Median(l => l.Build), "ms");
        report.Figure("  level's first frame (every Start)", Median(l => l.Start), "ms");
        if (host != null) report.Figure("  first drawing of the level", Median(l => l.Draw), "ms");
        report.Figure("  in all", Median(l => l.Build + l.Start + l.Draw), "ms");
        Runtime.Reset();
        BenchOptions.EndAssetCache();
    }

    /// <summary>Opens the Outskirts from the menu: build, first frame, and (in the window) that frame's drawing.</summary>
    private static (double Build, double Start, double Draw) LoadOnce(DesktopHost? host)
    {
        long t0 = Stopwatch.GetTimestamp();
        SceneManager.LoadNow("Outskirts");
        long t1 = Stopwatch.GetTimestamp();
        if (host == null)
        {
            Runtime.RunFrame(1f / 60f);
            return (Ms(t0, t1), Stopwatch.GetElapsedTime(t1).TotalMilliseconds, 0);
        }
        host.Frame();
        double start = host.EngineMilliseconds;
        return (Ms(t0, t1), start, Stopwatch.GetElapsedTime(t1).TotalMilliseconds - start);
    }

    private static void Frame(DesktopHost? host)
    {
        if (host != null) host.Frame();
        else Runtime.RunFrame(1f / 60f);
    }

    private static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
