using System.Diagnostics;
using Deadwave.Desktop;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// Each arena opened from the menu in the real window, as a player opens it, and its first seconds played at the
/// real frame rate: the load (the scene's build, its first frame and that frame's drawing) and the slowest frames of
/// the first <see cref="Seconds"/> s after it, with how many took over <see cref="Hitch"/> ms. Each arena is
/// loaded once in the process, in turn, so what a first load pays (JIT, first uploads, first sounds) shows. The menu
/// shows for <see cref="MenuSeconds"/> s first, while the sounds and textures are made and the code compiled in the
/// background as the game does (<c>--prepared</c> waits for that to be done). <c>--cache=DIR</c> puts the disk cache in DIR;
/// <c>--audio</c> plays sound when there is an output. Without a display it starts itself inside Xvfb.
/// </summary>
internal static class FirstSecondsBench
{
    private const double Seconds = 5.0;
    private const double Hitch = 50.0;
    /// <summary>From the splash's first frame to a quick click in the menu: the splash stays 1.5 s.</summary>
    private const double MenuSeconds = 2.0;

    private static readonly (string Scene, string Mode, int Level)[] Arenas =
    [
        ("Outskirts", ProgressStore.ModeMission, 1), ("Downtown", ProgressStore.ModeMission, 6), ("Harbour", ProgressStore.ModeMission, 11),
        ("Hospital", ProgressStore.ModeMission, 16), ("Base", ProgressStore.ModeMission, 21), ("Survival", ProgressStore.ModeSurvival, 1),
    ];

    public static void Run(BenchReport report)
    {
        if (RenderBenchmark.RanInXvfbForWantOfDisplay(report, "first-seconds")) return;
        string[] args = Environment.GetCommandLineArgs();
        BenchEngine.FreshGame();
        BenchOptions.UseAssetCache(args, report);
        // As the game does: each arena's navigation grid is baked on a worker from the moment it opens.
        NavMesh.BakeOnWorker = true;
        var settings = new DesktopSettings { Title = "Deadwave first seconds bench", Uncapped = true, Audio = args.Contains("--audio") };
        using DesktopHost host = DesktopHost.Open(settings);
        host.Attach();
        SceneManager.LoadNow("MainMenu");
        host.Frame();
        Task preparing = BenchEngine.PrepareAsTheGameDoes(report);
        for (long m0 = Stopwatch.GetTimestamp(); Stopwatch.GetElapsedTime(m0).TotalSeconds < MenuSeconds;) host.Frame();
        if (args.Contains("--prepared")) preparing.Wait();
        if (!preparing.IsCompleted) Console.WriteLine("  the background preparation was still going when the first arena opened");

        foreach ((string scene, string mode, int level) in Arenas)
        {
            ProgressStore.Mode.Set(mode);
            ProgressStore.Level.Set(level);
            SceneManager.LoadNow("MainMenu");
            host.Frame();
            long t0 = Stopwatch.GetTimestamp();
            SceneManager.LoadNow(scene);
            host.Frame();
            double load = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var frames = new List<(double Ms, double At)>();
            long s0 = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(s0).TotalSeconds < Seconds)
            {
                long f0 = Stopwatch.GetTimestamp();
                host.Frame();
                frames.Add((Stopwatch.GetElapsedTime(f0).TotalMilliseconds, Stopwatch.GetElapsedTime(s0).TotalSeconds));
            }
            string what = mode == ProgressStore.ModeMission ? $"level {level}" : "Survival";
            List<(double Ms, double At)> slowest = frames.OrderByDescending(f => f.Ms).Take(3).ToList();
            report.Figure($"{scene} ({what}) first load in the window, from the menu to its first frame drawn", load, "ms");
            report.Figure($"  slowest frame of the first {Seconds:0} s ({frames.Count} frames)", slowest[0].Ms, "ms");
            report.Figure($"  frames over {Hitch:0} ms", frames.Count(f => f.Ms > Hitch), "");
            Console.WriteLine($"  {scene}: slowest frames {string.Join(", ", slowest.Select(f => $"{f.Ms:0.0} ms at {f.At:0.00} s"))}; median {frames.Select(f => f.Ms).Order().ElementAt(frames.Count / 2):0.0} ms");
        }
        preparing.Wait();
        NavMesh.BakeOnWorker = false;
        Runtime.Reset();
        BenchOptions.EndAssetCache();
    }
}
