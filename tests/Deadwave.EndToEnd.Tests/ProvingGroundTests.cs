using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The training yard as shipped, played headless with the own controller: keys held, the view turned by hand.</summary>
public sealed class ProvingGroundTests : EngineTest
{
    public ProvingGroundTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private static SceneObject Trainee => SceneObject.Find("/Trainee")!;
    private static playercontroller Controller => Trainee.GetComponent<playercontroller>()!;
    private static ControllerLook Look => Trainee.GetComponent<ControllerLook>()!;

    private void Hold(KeyCode key, float seconds)
    {
        Keys.Hold(key);
        StepSeconds(seconds);
        Keys.Release(key);
    }

    [Fact]
    public void TheTraineeShootsATargetClimbsTheTowerLadderAndPaysForTheDropFromItsWall()
    {
        SceneManager.LoadNow("Proving Ground");
        Assert.Equal(8, SceneManager.ActiveScene.BuildIndex);
        StepSeconds(0.5f);
        playercontroller pc = Controller;
        Assert.True(pc.controller!.IsGrounded);

        // The rail gun is in hand: face the first target (24 m west), charge for a second and let go.
        TrainingTarget target = SceneObject.Find("/Target 1")!.GetComponent<TrainingTarget>()!;
        Look.yaw = -90f;
        StepSeconds(0.2f);
        Hold(KeyCode.Mouse0, 1f);
        StepSeconds(0.5f);
        Assert.Equal(1, target.hits);
        Assert.Equal("1", target.counter!.Text);

        // North to the tower's ladder, then a jump onto it and up.
        Look.yaw = 0f;
        Keys.Hold(KeyCode.W);
        StepUntil(() => pc.Transform.Position.Z > 5.6f, 15f);
        Hold(KeyCode.Space, 0.1f);
        Assert.True(StepUntil(() => pc.climbladder && !pc.controller.IsGrounded, 1f) >= 0);
        float climbStart = Time.time;
        StepUntil(() => pc.Transform.Position.Y > 8.2f, 8f);
        Assert.InRange(Time.time - climbStart, 3.5f, 5.5f); // 8 m at the climbing speed of 2 m/s
        Assert.True(pc.climbladder);
        Assert.False(Trainee.Transform.Find("Main Camera")!.Find("Weapons")!.SceneObject.ActiveSelf); // weapons away on the ladder

        // Off the top of the ladder and onto the tower: the goal is ticked off.
        StepUntil(() => pc.controller.IsGrounded && pc.Transform.Position.Y > 7.9f, 3f);
        Assert.InRange(pc.Transform.Position.Y, 7.95f, 8.1f);
        TrainingObjective top = SceneObject.Find("/Goal Tower Top")!.GetComponent<TrainingObjective>()!;
        StepUntil(() => top.done, 2f);
        Assert.False(top.GetComponent<Location>()!.Enabled);
        Assert.StartsWith("[x]", SceneObject.Find("/HUD/Goals/Tower")!.GetComponent<Text>()!.Content);

        // Over the north wall: 8 m down. The landing costs twice the air time times the fall damage factor.
        Assert.Equal(pc.maxhitpoints, pc.hitpoints, 0.5f);
        float airTime = 0f, before = pc.hitpoints;
        StepUntil(() =>
        {
            if (pc.airTime > 0f) airTime = pc.airTime;
            return pc.hitpoints < before - 1f;
        }, 6f);
        Keys.Release(KeyCode.W);
        // Less than a free fall's 0.89 s: the controller keeps the downward speed it had when it last landed.
        Assert.InRange(airTime, 0.6f, 0.95f);
        float expected = airTime * pc.falldamage * 2f;
        Assert.Equal(before - expected + pc.regen * FrameTime, pc.hitpoints, 0.5f);
        Assert.InRange(pc.Transform.Position.Y, -0.05f, 0.1f);
        Assert.Equal(Math.Round(pc.hitpoints / 10f, MidpointRounding.ToEven).ToString(), SceneObject.Find("/HUD/Health Panel/Health")!.GetComponent<Text>()!.Content);
        Assert.Empty(LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text));
    }
}
