/*
 * Loads the sample scene, runs it for 30 steps and checks what it holds by then, then clicks its
 * button with simulated mouse input and reads the count from the label.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class RenderSampleSceneTests : EngineTest
{
    [Fact]
    public void TheSampleSceneLoadsRunsAndItsButtonCountsPresses()
    {
        RenderSample.Register();
        SceneManager.LoadNow(RenderSample.SceneName);
        RenderSample.AddFigures(3);
        Step(30);
        Assert.Empty(LoggedErrors);

        Assert.NotNull(Camera.Main);
        Assert.Equal(3, Light.All.Count);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(3, SceneObject.Find("Beam")!.GetComponent<LineRenderer>()!.PositionCount);
        Assert.True(SceneObject.Find("Sparks")!.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
        Assert.InRange(SceneObject.Find("Dissolving Sphere")!.GetComponent<Renderer>()!.Material.GetFloat("_Progress"), 0.2f, 0.7f);
        // The fill shows its share through its right anchor, so 0.65 puts its edge 65% of the way
        // across its parent.
        Assert.Equal(0.65f, SceneObject.Find("/Canvas/Panel/Slider/Fill")!.GetComponent<RectTransform>()!.AnchorMax.X, 3);

        Button button = SceneObject.Find("/Canvas/Panel/Button")!.GetComponent<Button>()!;
        Rect r = button.GetComponent<RectTransform>()!.ScreenRect;
        Keys.MousePosition = r.Center;
        // Press and release each get a step of their own; released before any step ran, the press
        // would go unseen.
        Keys.Hold(KeyCode.Mouse0);
        Step();
        Keys.Release(KeyCode.Mouse0);
        Step();
        Assert.Equal("Pressed 1", SceneObject.Find("/Canvas/Panel/Button/Label")!.GetComponent<Text>()!.Content);
    }
}
