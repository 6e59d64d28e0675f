using System.Diagnostics;
using Deadwave.Desktop;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// Each arena's load and its heaviest level's frame. The load is opening the arena from the menu at its last
/// (heaviest) level: the scene's build and the level's first frame, and in the window (<c>arenas-render</c>) the
/// first drawing; each arena's first load in the process (in turn, so only the first pays for the JIT in full) apart
/// from the median of its reloads once every arena has been loaded. The frame is that
/// level with every wave let out at once and the player standing, unhurt, where the level starts, so the whole
/// of the level's zombies crowd around the player (Survival: two minutes of hunters from the gates): the median
/// of <see cref="MeasuredFrames"/> frames after the crowd has gathered. Without a display the window run starts
/// itself inside Xvfb.
/// </summary>
internal static class ArenasBench
{
    private const int Reloads = 5;
    private const int MeasuredFrames = 300;
    private const float Frame = 1f / 60f;

    private static readonly (string Scene, string Mode, int Level)[] Arenas =
    [
        ("Outskirts", ProgressStore.ModeMission, 5), ("Downtown", ProgressStore.ModeMission, 10), ("Harbour", ProgressStore.ModeMission, 15),
        ("Hospital", ProgressStore.ModeMission, 20), ("Base", ProgressStore.ModeMission, 25), ("Survival", ProgressStore.ModeSurvival, 1),
    ];

    public static void Run(BenchReport report) => Measure(report, host: null);

    public static void RunInWindow(BenchReport report)
    {
        if (RenderBenchmark.RanInXvfbForWantOfDisplay(report, "arenas-render")) return;
        Prepare();
        var settings = new DesktopSettings { Title = "Deadwave arenas bench", Uncapped = true, Audio = false };
        using DesktopHost host = DesktopHost.Open(settings);
        host.Attach();
        Console.WriteLine($"  window {Screen.Width}x{Screen.Height}");
        Measure(report, host);
    }

    private static void Prepare()
    {
        BenchEngine.FreshGame();
    }

    private static void Measure(BenchReport report, DesktopHost? host)
    {
        if (host == null) Prepare();
        BenchOptions.UseAssetCache(Environment.GetCommandLineArgs(), report);
        string where = host == null ? "headless" : "in the window";
        // Every arena's first load, in turn; then, with all of them warm, the reloads and the heaviest frame.
        var firsts = new Dictionary<string, double>();
        foreach ((string scene, string mode, int level) in Arenas)
        {
            ProgressStore.Mode.Set(mode);
            ProgressStore.Level.Set(level);
            firsts[scene] = LoadOnce(scene, host);
        }
        foreach ((string scene, string mode, int level) in Arenas)
        {
            ProgressStore.Mode.Set(mode);
            ProgressStore.Level.Set(level);
            var reloads = new List<double>();
            for (int i = 0; i < Reloads; i++) reloads.Add(LoadOnce(scene, host));
            string what = mode == ProgressStore.ModeMission ? $"level {level}" : "Survival";
            report.Figure($"{scene} ({what}) load {where}: first in the process", firsts[scene], "ms");
            report.Figure($"  reload (median of {Reloads}, every arena loaded once before)", reloads.Order().ElementAt(Reloads / 2), "ms");

            (double frame, int zombies) = HeaviestFrame(host);
            string draws = host != null ? $", {host.SceneRenderer.DrawCalls} draw calls" : "";
            report.Figure($"  frame with the whole level out ({zombies} zombies{draws}, median of {MeasuredFrames})", frame, "ms");
        }
        Runtime.Reset();
        BenchOptions.EndAssetCache();
    }

    /// <summary>Opens the arena from the menu: its build, its first frame and, in the window, that frame's drawing.</summary>
    private static double LoadOnce(string scene, DesktopHost? host)
    {
        SceneManager.LoadNow("MainMenu");
        Step(host);
        long t0 = Stopwatch.GetTimestamp();
        SceneManager.LoadNow(scene);
        Step(host);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The loaded level with all its waves out and the crowd gathered round the player: the median frame and the zombies alive.</summary>
    private static (double Frame, int Zombies) HeaviestFrame(DesktopHost? host)
    {
        PlayerAvatar avatar = SceneObject.FindObjectOfType<PlayerAvatar>()!;
        avatar.maximumHitPoints = avatar.hitPoints = 1e9f;
        GameManager manager = GameManager.instance!;
        if (ProgressStore.Mode.Get() == ProgressStore.ModeMission)
            foreach (SceneObject? wave in manager.levels[manager.currentlevel - 1]!.GetComponent<LevelsManager>()!.EnemyWaves) wave!.SetActive(true);
        float gather = ProgressStore.Mode.Get() == ProgressStore.ModeMission ? 40f : 120f;
        for (int i = 0; i < gather / Frame; i++) Runtime.RunFrame(Frame);
        var frames = new double[MeasuredFrames];
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(host);
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        int zombies = SceneObject.FindObjectsOfType<AI>().Count(a => a.GetComponent<CharacterDamage>() is { hitPoints: > 0f });
        return (frames.Order().ElementAt(MeasuredFrames / 2), zombies);
    }

    private static void Step(DesktopHost? host)
    {
        if (host != null) host.Frame();
        else Runtime.RunFrame(Frame);
    }
}
