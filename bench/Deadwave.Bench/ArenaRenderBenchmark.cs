using Deadwave.Desktop;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// Frame time of the zombie arena in the real window (vsync off, no frame cap, 1280 × 720) with none, 50 and 200 zombies
/// coming at the player from in front of the view: the median of 300 frames after a warm-up, with the split between
/// the engine's update and submitting the draws, and how many zombies were drawn. <c>--no-msaa</c> turns
/// multisampling off. Without a display it starts itself again inside Xvfb.
/// </summary>
internal static class ArenaRenderBenchmark
{
    private static readonly int[] Crowds = [0, 50, 200];

    public static void Run(BenchReport report)
    {
        string[] args = Environment.GetCommandLineArgs();
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Figure("exit code of the run inside xvfb-run (figures above)", RenderBenchmark.RunInXvfb(args, "arena-render"), "");
            return;
        }

        bool msaa = !args.Contains("--no-msaa");
        BenchEngine.Fresh();
        Preferences.Store = new MemoryPreferenceStore();
        var settings = new DesktopSettings { Title = "Deadwave arena bench", Uncapped = true, Audio = false, Antialiasing = msaa };
        using DesktopHost host = DesktopHost.Open(settings);
        Console.WriteLine($"  window {Screen.Width}x{Screen.Height}, {(msaa ? "4x multisampling" : "no multisampling")}");

        var medians = new Dictionary<int, double>();
        foreach (int crowd in Crowds)
        {
            ArenaBench.Open(crowd, inView: true);
            host.Attach();
            (double frame, double engine, double draw) = RenderBenchmark.MeasureFrames(host);
            medians[crowd] = frame;
            int inView = CountInView();
            report.Figure($"frame, {crowd} zombies ({inView} in view, median)", frame, "ms");
            report.Figure($"  of it engine update", engine, "ms");
            report.Figure($"  of it draw submission ({host.SceneRenderer.DrawCalls} draw calls)", draw, "ms");
        }
        report.Ratio("frame 200 / 50 zombies", medians[200] / medians[50]);
        Runtime.Reset();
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
