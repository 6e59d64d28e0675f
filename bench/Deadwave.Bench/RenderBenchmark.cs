using System.Diagnostics;
using Deadwave.Desktop;

namespace Deadwave.Bench;

/// <summary>
/// Frame time of the render sample in the real window (vsync off, no frame cap) with 0, 50 and 200 extra
/// lit, moving figures of eight boxes each: the median of 300 frames after a warm-up, with the split
/// between the engine's update, submitting the draws and presenting. <c>--no-msaa</c> turns
/// multisampling off (costly under software rendering). Without a display it starts itself again inside Xvfb.
/// </summary>
public static class RenderBenchmark
{
    public const int WarmUpFrames = 60;
    public const int MeasuredFrames = 300;
    private static readonly int[] Crowds = [0, 50, 200];

    public static int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return RunInXvfb(args);

        Log.Configure(new ConsoleLogSink(LogLevel.Warning));
        Preferences.Store = new MemoryPreferenceStore();
        Runtime.Reset();
        RenderSample.Register();
        bool msaa = !args.Contains("--no-msaa");
        var settings = new DesktopSettings { Title = "Deadwave bench", Uncapped = true, Audio = false, Antialiasing = msaa };
        using DesktopHost host = DesktopHost.Open(settings);
        Console.WriteLine($"window {Screen.Width}x{Screen.Height}, {(msaa ? "4x multisampling" : "no multisampling")}, font {host.Fonts.Source}");

        var medians = new Dictionary<int, double>();
        foreach (int crowd in Crowds)
        {
            Runtime.Reset();
            Rng.Seed(7);
            host.Attach();
            SceneManager.LoadNow(RenderSample.SceneName);
            RenderSample.AddFigures(crowd);
            for (int i = 0; i < WarmUpFrames; i++) host.Frame();
            var samples = new List<double>(MeasuredFrames);
            var engine = new List<double>(MeasuredFrames);
            var draw = new List<double>(MeasuredFrames);
            var watch = new Stopwatch();
            for (int i = 0; i < MeasuredFrames; i++)
            {
                watch.Restart();
                host.Frame();
                samples.Add(watch.Elapsed.TotalMilliseconds);
                engine.Add(host.EngineMilliseconds);
                draw.Add(host.DrawMilliseconds);
            }
            medians[crowd] = FrameStats.Median(samples);
            Console.WriteLine($"render sample + {crowd,3} figures: median {medians[crowd],6:0.00} ms, p95 {FrameStats.Percentile(samples, 0.95),6:0.00} ms " +
                              $"(engine {FrameStats.Median(engine):0.00}, draw calls {FrameStats.Median(draw):0.00}), {host.SceneRenderer.DrawCalls} draw calls");
        }
        Console.WriteLine($"ratio 200/50 figures: {medians[200] / medians[50]:0.00}; 50/0: {medians[50] / medians[0]:0.00}");
        Runtime.Reset();
        return 0;
    }

    private static int RunInXvfb(string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath!, }) start.ArgumentList.Add(a);
        string? entry = Environment.GetCommandLineArgs().FirstOrDefault();
        if (entry != null && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
        foreach (string a in args) start.ArgumentList.Add(a);
        if (!args.Contains("render", StringComparer.OrdinalIgnoreCase)) start.ArgumentList.Add("render");
        try
        {
            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("bench: no display and no xvfb-run; install Xvfb (Debian packages xvfb and xauth) or run with a display.");
            return 3;
        }
    }
}
