using System.Diagnostics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// Start-up of the real game: five launches of the built game (the splash, then the menu), each timed from the
/// process start to the first frame of the splash on screen and to the first frame of the menu (its first panel:
/// the store is seeded past the first-run character selection). The game reports each scene's first frame with
/// <c>--report-scenes</c>. <c>--game=PATH</c> launches another build of the game (a published one: PATH to its
/// Deadwave.dll). Without a display it starts itself again inside Xvfb.
/// </summary>
internal static class StartupBench
{
    public const int Launches = 5;

    public static void Run(BenchReport report)
    {
        if (RenderBenchmark.RanInXvfbForWantOfDisplay(report, "startup")) return;
        string? game = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith("--game=", StringComparison.Ordinal))?["--game=".Length..] ?? GameBinary();
        if (game == null)
        {
            Console.WriteLine("  the game is not built in this configuration: dotnet build -c Release src/Deadwave");
            return;
        }
        var splash = new List<double>();
        var menu = new List<double>();
        for (int run = 0; run < Launches; run++)
        {
            string data = Path.Combine(Path.GetTempPath(), "deadwave-startup-" + Environment.ProcessId + "-" + run);
            Directory.CreateDirectory(data);
            using (SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(data)) store.Set("SelectPlayer", PreferenceValue.Of("Select"));
            (double s, double m) = Launch(game, data);
            splash.Add(s);
            menu.Add(m);
            Directory.Delete(data, recursive: true);
            Console.WriteLine($"  launch {run + 1}: splash {s:0} ms, menu {m:0} ms");
        }
        report.Figure($"process start to the splash's first frame (median of {Launches})", Median(splash), "ms");
        report.Figure($"  slowest of {Launches}", splash.Max(), "ms");
        report.Figure($"process start to the menu's first panel (median of {Launches}; the splash waits 1.5 s)", Median(menu), "ms");
        report.Figure($"  slowest of {Launches}", menu.Max(), "ms");
    }

    private static (double Splash, double Menu) Launch(string game, string data)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { game, "--report-scenes", "--frames", "200", "--fps", "60", "--data-dir", data }) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(info)!;
        double splash = double.NaN, menu = double.NaN;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is string line)
        {
            if (line == "first frame of Splash") splash = clock.Elapsed.TotalMilliseconds;
            if (line == "first frame of MainMenu")
            {
                menu = clock.Elapsed.TotalMilliseconds;
                process.Kill();
                break;
            }
        }
        process.WaitForExit();
        return (splash, menu);
    }

    /// <summary>The game's build of the bench's own configuration (src/Deadwave/bin/&lt;configuration&gt;/net10.0).</summary>
    private static string? GameBinary()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Deadwave.sln"))) continue;
            string path = Path.Combine(dir.FullName, "src", "Deadwave", "bin", configuration, "net10.0", "Deadwave.dll");
            return File.Exists(path) ? path : null;
        }
        return null;
    }

    private static double Median(List<double> values)
    {
        List<double> sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
