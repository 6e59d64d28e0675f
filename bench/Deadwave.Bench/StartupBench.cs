using System.Diagnostics;

namespace Deadwave.Bench;

/// <summary>
/// Launch to the first frame: the game started as a process (a fresh data folder, the first scene, one frame) under
/// Xvfb, timed from the launch to its exit after that frame, five times, with the median and the spread. The figure is
/// an upper bound of launch-to-first-frame (it also holds the shut-down). The game is the Release build beside this
/// one (<c>src/Deadwave/bin/Release</c>), or <c>--app=PATH</c>.
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;

    public static void Run(BenchReport report)
    {
        string? app = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith("--app=", StringComparison.Ordinal))?["--app=".Length..];
        app ??= Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Deadwave", "bin", "Release", "net10.0", "Deadwave"));
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"  no game at {app}: build it with `dotnet build -c Release src/Deadwave` or pass --app=PATH.");
            return;
        }
        var times = new List<double>();
        for (int i = 0; i < Runs + 1; i++)
        {
            string data = Path.Combine(Path.GetTempPath(), $"deadwave-startup-{Environment.ProcessId}-{i}");
            var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The display server is started first and not counted: the game is launched by a shell that times it.
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "s=$(date +%s%N); \"$0\" --frames 1 --data-dir \"$1\" >/dev/null 2>&1; e=$(date +%s%N); echo $(( (e - s) / 1000 ))", app, data })
                start.ArgumentList.Add(a);
            using Process process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (!long.TryParse(output.Trim(), out long micros)) continue;
            // The first launch warms the disk cache and is not counted.
            if (i > 0) times.Add(micros / 1000.0);
        }
        if (times.Count == 0) return;
        times.Sort();
        report.Figure($"launch to exit after the first frame (median of {times.Count})", times[times.Count / 2], "ms");
        report.Figure("  fastest", times[0], "ms");
        report.Figure("  slowest", times[^1], "ms");
    }
}
