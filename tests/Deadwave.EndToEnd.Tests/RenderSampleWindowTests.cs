/*
 * Checks a screenshot of the render sample, taken from the game in a real window, for the right
 * colours in the right places. Regions loads the same scene inside the test process and turns
 * world points and widget rectangles into pixel boxes. The test then runs the game as a separate
 * program and measures what share of each box passes a colour test. Both sides must use the same
 * scene and window size, or the boxes would miss the shapes.
 */
using Deadwave.Desktop;
using static Deadwave.EndToEnd.Tests.ScreenshotChecks;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The real window under Xvfb draws the render sample: the world's shapes, the UI panel and the GUI label.</summary>
public sealed class RenderSampleWindowTests : EngineTest
{
    /// <summary>
    /// These tests compare channels with each other, so a shaded pixel still counts: (0.5, 0.2,
    /// 0.2) is reddish because 0.5 is above 0.4. The fixed floor on the main channel keeps
    /// near-black pixels out.
    /// </summary>
    private static bool Reddish(Color c) => c.R > 0.2f && c.R > c.G * 2f && c.R > c.B * 2f;
    private static bool Greenish(Color c) => c.G > 0.3f && c.G > c.R * 1.5f && c.G > c.B * 1.5f;
    private static bool Bluish(Color c) => c.B > 0.35f && c.B > c.R * 1.8f && c.B > c.G * 1.2f;
    private static bool Orange(Color c) => c.R > 0.6f && c.G is > 0.15f and < 0.5f && c.B < 0.3f;
    private static bool Yellow(Color c) => c.R > 0.7f && c.G > 0.55f && c.B < 0.45f;

    /// <summary>Where the sample's shapes and widgets land in a window of that size, from the same scene built headless.</summary>
    private static Dictionary<string, ScreenRegion> Regions(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        RenderSample.Register();
        SceneManager.LoadNow(RenderSample.SceneName);
        Camera camera = Camera.Main!;
        Vector2 OnScreen(Vector3 world)
        {
            // The projected Y counts up from the bottom edge, while a ScreenRegion counts down
            // from the top, hence the flip.
            Vector3 p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, height - p.Y);
        }
        ScreenRegion Widget(string name, string path, float inset)
        {
            Rect r = SceneObject.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;
            // The top edge comes from YMax, and the inset trims each side to keep borders out:
            // YMax 140, height 40 and inset 3 in a 720 window give Y 583 and height 34.
            return new ScreenRegion(name, (int)(r.X + inset), (int)(height - r.YMax + inset), (int)(r.Width - 2 * inset), (int)(r.Height - 2 * inset));
        }
        // The box scales with the window: 720 gives 9, a 19 pixel square, and 600 gives 7, a 15
        // pixel square.
        int half = Math.Max(4, height / 80);
        return new Dictionary<string, ScreenRegion>
        {
            ["cube"] = ScreenRegion.Around("red cube", OnScreen(RenderSample.CubePosition), half),
            ["sphere"] = ScreenRegion.Around("dissolving sphere", OnScreen(RenderSample.SpherePosition), half * 2),
            ["cylinder"] = ScreenRegion.Around("tinted cylinder", OnScreen(RenderSample.CylinderPosition), half),
            ["button"] = Widget("button", "/Canvas/Panel/Button", 3f) with { Width = 12 },
            ["fill"] = Widget("slider fill", "/Canvas/Panel/Slider/Fill", 3f),
            ["label"] = new ScreenRegion("GUI label", 24, 20, 300, 32),
        };
    }

    [ToolTheory(SystemTool.Xvfb)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheSampleSceneIsDrawnWithItsColoursWhereItsPartsStand(int width, int height)
    {
        Dictionary<string, ScreenRegion> regions = Regions(width, height);
        WindowRun.Result run = WindowRun.Screenshot(RenderSample.SceneName, width, height, frames: 30);
        PngImage shot = PngImage.Load(run.Screenshot);
        Assert.Equal((width, height), (shot.Width, shot.Height));

        AssertNotBlank(shot);
        AssertShare(shot, regions["cube"], Reddish, 0.8f);
        AssertShare(shot, regions["sphere"], Greenish, 0.4f);
        AssertShare(shot, regions["cylinder"], Bluish, 0.8f);
        AssertShare(shot, regions["button"], Orange, 0.8f);
        AssertShare(shot, regions["fill"], Yellow, 0.8f);
        // Letters cover only a small part of their box, so a few percent of yellow is enough.
        AssertShare(shot, regions["label"], Yellow, 0.04f);
    }
}
