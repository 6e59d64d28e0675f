using System.Diagnostics;
using Deadwave.Desktop;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// Frame time of the render sample in the real window (vsync off, no frame cap) with 0, 50 and 200 extra
/// lit, moving figures of eight boxes each: the median of 300 frames after a warm-up, with the split
/// between the engine's update and submitting the draws (the rest is presenting: under software
/// rendering, the rasteriser's work). <c>--no-aa</c> turns anti-aliasing off, <c>--aa</c> forces it on (by
/// default it is off under software rendering). Without a display it starts itself again inside Xvfb.
/// </summary>
internal static class RenderBenchmark
{
    public const int WarmUpFrames = 60;
    public const int MeasuredFrames = 300;
    private static readonly int[] Crowds = [0, 50, 200];

    public static void Run(BenchReport report)
    {
        string[] args = Environment.GetCommandLineArgs();
        if (RanInXvfbForWantOfDisplay(report, "render")) return;

        Antialiasing antialiasing = BenchOptions.Antialiasing(args);
        BenchEngine.Fresh();
        Preferences.Store = new MemoryPreferenceStore();
        RenderSample.Register();
        var settings = new DesktopSettings { Title = "Deadwave bench", Uncapped = true, Audio = false, Antialiasing = antialiasing };
        using DesktopHost host = DesktopHost.Open(settings);
        Console.WriteLine($"  window {Screen.Width}x{Screen.Height}, anti-aliasing {antialiasing}, font {host.Fonts.Source}");

        var medians = new Dictionary<int, double>();
        foreach (int crowd in Crowds)
        {
            BenchEngine.Fresh();
            host.Attach();
            SceneManager.LoadNow(RenderSample.SceneName);
            RenderSample.AddFigures(crowd);
            FrameTimes t = MeasureFrames(host);
            medians[crowd] = t.Frame;
            report.Figure($"frame, sample + {crowd} figures (median)", t.Frame, "ms");
            report.Figure($"  of it engine update / draw submission ({host.SceneRenderer.DrawCalls} calls)", t.Engine + t.Draw, "ms");
        }
        report.Ratio("frame 200 figures / 50 figures", medians[200] / medians[50]);
        report.Ratio("frame 50 figures / none", medians[50] / medians[0]);
        Runtime.Reset();
    }

    /// <summary>
    /// Runs <see cref="WarmUpFrames"/> frames of the window, then measures <see cref="MeasuredFrames"/> more: the medians
    /// of the whole frame (with its 10th and 90th percentiles), of the engine's update and of submitting the draws (ms).
    /// With <paramref name="shot"/>, the first measured frame is also saved there as an image.
    /// </summary>
    public static FrameTimes MeasureFrames(DesktopHost host, string? shot = null)
    {
        for (int i = 0; i < WarmUpFrames; i++) host.Frame();
        var total = new double[MeasuredFrames];
        var engine = new double[MeasuredFrames];
        var draw = new double[MeasuredFrames];
        var overlapped = new double[MeasuredFrames];
        long engineAllocated = 0;
        long drawAllocated = 0;
        TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        TimeSpan pausedBefore = GC.GetTotalPauseDuration();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            if (shot != null && i == 0) host.CaptureTo = shot;
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            total[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            engine[i] = host.EngineMilliseconds;
            draw[i] = host.DrawMilliseconds;
            overlapped[i] = host.OverlappedMilliseconds;
            if (host.EngineFrameOverlapped) engineAllocated += host.EngineAllocatedBytes;
            drawAllocated += host.DrawAllocatedBytes;
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / MeasuredFrames;
        // An engine update that ran beside presenting did so on the host's engine frame thread: its bytes count too.
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore + engineAllocated) / (double)MeasuredFrames;
        double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
        double[] sorted = [.. total.Order()];
        return new FrameTimes(Median(total), sorted[sorted.Length / 10], sorted[sorted.Length * 9 / 10], Median(engine), Median(draw), cpu, allocated, paused, sorted[sorted.Length * 95 / 100], drawAllocated / (double)MeasuredFrames, Median(overlapped));
    }

    private static double Median(double[] samples)
    {
        double[] sorted = [.. samples.Order()];
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Without a display, runs the harness again inside Xvfb with the one benchmark <paramref name="benchmark"/>,
    /// reports its exit code and returns true (the caller then stops); with a display, returns false.
    /// </summary>
    public static bool RanInXvfbForWantOfDisplay(BenchReport report, string benchmark)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        report.Figure("exit code of the run inside xvfb-run (figures above)", RunInXvfb(Environment.GetCommandLineArgs(), benchmark), "");
        return true;
    }

    /// <summary>Runs the harness again inside Xvfb with the one benchmark <paramref name="benchmark"/> and the same options.</summary>
    private static int RunInXvfb(string[] args, string benchmark)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath! }) start.ArgumentList.Add(a);
        // Under `dotnet Deadwave.Bench.dll` the process is dotnet and the first argument the assembly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") start.ArgumentList.Add(args[0]);
        start.ArgumentList.Add(benchmark);
        foreach (string a in args.Skip(1).Where(a => a.StartsWith('-'))) start.ArgumentList.Add(a);
        try
        {
            using Process process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("  no display and no xvfb-run: install Xvfb (Debian packages xvfb and xauth) or run with a display.");
            return 3;
        }
    }
}
