using Deadwave.Game;
using static Deadwave.EndToEnd.Tests.ScreenshotChecks;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The arena in the real window under Xvfb, played by the scripted player (the play probe): level 1 a fifth of a second
/// in, after 5 s and just after the first kill (the player closes the tutorial with Enter first), with the HUD drawn
/// where the layout puts it.
/// </summary>
public sealed class ArenaWindowTests : EngineTest
{
    private static bool White(Color c) => c.R > 0.75f && c.G > 0.75f && c.B > 0.75f;
    private static bool Gold(Color c) => c.R > 0.75f && c.G > 0.6f && c.B < 0.5f;
    private static bool Warm(Color c) => c.R > 0.75f && c.G > 0.6f && c.B < 0.7f && c.R - c.B > 0.2f;

    public ArenaWindowTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>Where the HUD's texts land in a window of that size, from the same scene built headless.</summary>
    private static Dictionary<string, ScreenRegion> Regions(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow("Outskirts");
        ScreenRegion Of(string name, string path)
        {
            SceneObject obj = SceneObject.Find(path) ?? throw new InvalidOperationException($"no {path}");
            Rect r = obj.GetComponent<RectTransform>()!.ScreenRect;
            return new ScreenRegion(name, (int)r.X, (int)(height - r.YMax), (int)r.Width, (int)r.Height);
        }
        SceneObject.Find("/HUD")!.Transform.Find("Kills")!.SceneObject.SetActive(true);
        return new Dictionary<string, ScreenRegion>
        {
            ["remaining"] = Of("remaining zombies", "/HUD/Zombies Left/Count"),
            ["kills"] = Of("kills", "/HUD/Kills"),
            ["coins"] = Of("coins", "/HUD/Coins/Count"),
            ["health"] = Of("health", "/HUD/Health Panel/Health"),
            ["magazine"] = Of("rounds in the magazine", "/HUD/Kit Controls/Magazine"),
            ["grenades"] = Of("grenades", "/HUD/Kit Controls/Grenade-Button/Count"),
        };
    }

    [ToolTheory(SystemTool.Xvfb)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void LevelOneShowsTheArenaAndTheHudAfterFiveSecondsAndAfterTheFirstKill(int width, int height)
    {
        Dictionary<string, ScreenRegion> regions = Regions(width, height);
        string folder = WindowRun.NewFolder();
        WindowRun.Result run = WindowRun.RunInXvfb(
            ["--data-dir", Path.Combine(folder, "data"), "--out", folder, "--width", width.ToString(), "--height", height.ToString(),
             "--frames", "1500", "--shot", "opening@12", "--press-at", "Return@20", "--press-at", "Return@40", "--shot", "start@300", "--shot-after-kill", "kill", "--stop-after-shots"],
            folder, "Deadwave.PlayProbe.dll");
        Assert.True(run.ExitCode == 0, $"The probe exited with {run.ExitCode}:\n{run.Output}");
        PngImage[] shots = new[] { "opening", "start", "kill" }.Select(n =>
        {
            string file = Path.Combine(folder, n + ".png");
            Assert.True(File.Exists(file), $"No picture {n}:\n{run.Output}");
            return PngImage.Load(file);
        }).ToArray();
        PngImage opening = shots[0], kill = shots[2];

        foreach (PngImage shot in shots)
        {
            Assert.Equal((width, height), (shot.Width, shot.Height));
            AssertNotBlank(shot);
            AssertShare(shot, regions["remaining"], White, 0.04f);
            AssertShare(shot, regions["health"], White, 0.04f);
            AssertShare(shot, regions["magazine"], White, 0.04f);
            AssertShare(shot, regions["grenades"], White, 0.02f);
            AssertShare(shot, regions["coins"], Gold, 0.02f);
        }
        // A fifth of a second in nobody is dead yet; the kills line appears with the first kill, and the coins go from "0" to "10".
        Assert.True(regions["kills"].Share(opening, Warm) < 0.002f, "The kills line shows before any kill.");
        AssertShare(kill, regions["kills"], Warm, 0.01f);
        Assert.True(regions["coins"].Share(kill, Gold) > regions["coins"].Share(opening, Gold) * 1.3f, "The coin count did not grow after the kill.");
    }
}
