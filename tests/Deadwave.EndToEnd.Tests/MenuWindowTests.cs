using Deadwave.Game;
using static Deadwave.EndToEnd.Tests.ScreenshotChecks;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The real window under Xvfb: the splash hands over to the menu, whose first screen shows its selection.</summary>
public sealed class MenuWindowTests : EngineTest
{
    public MenuWindowTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private static bool Yellow(Color c) => c.R > 0.75f && c.G > 0.6f && c.B < 0.45f;

    private static bool Red(Color c) => c.R > 0.55f && c.G < 0.3f && c.B < 0.25f;

    private static ScreenRegion Region(string name, string path, int height, float inset = 0f)
    {
        Rect r = SceneObject.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;
        return new ScreenRegion(name, (int)(r.X + inset), (int)(height - r.YMax + inset), (int)Math.Max(1f, r.Width - 2 * inset), (int)Math.Max(1f, r.Height - 2 * inset));
    }

    [ToolTheory(SystemTool.Xvfb)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheSplashHandsOverToTheFirstRunsSurvivorChoiceWithTheSelectionFramed(int width, int height)
    {
        // Where the frame and the first survivor land at this size, from the same scene headless.
        Screen.Width = width;
        Screen.Height = height;
        SceneManager.LoadNow("MainMenu");
        Step(2);
        ScreenRegion edge = Region("selection frame's top edge", "/Canvas/Highlight/Top", height, 0f);
        ScreenRegion frame = edge with { X = edge.X + 8, Width = edge.Width - 16, Y = edge.Y + edge.Height / 2, Height = 1 }; // its middle row
        ScreenRegion title = Region("title", "/Canvas/Character Select/Title", height, 8f);

        // 1.5 s of splash at 1/60 s a frame, then the menu.
        WindowRun.Result run = WindowRun.Screenshot("Splash", width, height, frames: 130);
        PngImage shot = PngImage.Load(run.Screenshot);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        AssertNotBlank(shot);
        AssertShare(shot, frame, Yellow, 0.8f);
        AssertShare(shot, title, Red, 0.1f);
    }
}
