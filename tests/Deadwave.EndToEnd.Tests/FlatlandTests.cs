using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The 2D demo scene as shipped, played headless with the keyboard.</summary>
public sealed class FlatlandTests : EngineTest
{
    public FlatlandTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    [Fact]
    public void TheBodyDrivenIntoThePitComesBackAtTheFlagAndEscapeLeadsToTheMenu()
    {
        SceneManager.LoadNow("Flatland");
        Assert.Equal(9, SceneManager.ActiveScene.BuildIndex);
        Transform body = SceneObject.Find("/Demo Body")!.Transform;
        Vector3 flag = SceneObject.Find("/Respawn Point")!.Transform.Position;
        StepSeconds(0.5f);
        Assert.InRange(body.Position.Y, -0.05f, 0.05f); // standing on the ground

        // Right to the edge of the ground, then down into the pit.
        Keys.Hold(KeyCode.D);
        StepUntil(() => body.Position.X > -1f, 5f);
        Keys.Release(KeyCode.D);
        Keys.Hold(KeyCode.S);
        float lowest = body.Position.Y;
        StepUntil(() =>
        {
            lowest = MathF.Min(lowest, body.Position.Y);
            return body.Position.X < -5f;
        }, 10f);
        Keys.Release(KeyCode.S);
        Assert.True(lowest < -2.5f, $"never fell into the pit (lowest {lowest})");
        Assert.True(Vector3.Distance(flag, body.Position) < 0.3f, $"{body.Position}");

        // Escape pauses; the panel's Main button goes back to the menu.
        Keys.Hold(KeyCode.Escape);
        Step();
        Keys.Release(KeyCode.Escape);
        Step();
        Assert.True(SceneObject.Find("/HUD/Pause Panel") is { ActiveInHierarchy: true });
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(App.QuitRequested);
        SceneObject.Find("/HUD/Pause Panel/Main")!.GetComponent<Button>()!.Click();
        Step(2);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }
}
