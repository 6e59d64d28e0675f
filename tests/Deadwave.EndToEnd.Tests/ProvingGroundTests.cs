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

    /// <summary>Puts the trainee down at a station, facing along <paramref name="yaw"/> (the walk between stations is not the point here).</summary>
    private void PlaceAt(Vector3 at, float yaw)
    {
        Keys.ReleaseAll();
        Trainee.Transform.Position = at;
        Look.yaw = yaw;
        // Settled, and past the jump's cooldown that every airborne frame restarts.
        StepSeconds(1.6f);
    }

    /// <summary>Holds W (and a jump at the start) until the trainee stands on ground at about that height.</summary>
    private void ClimbOnto(float height, float seconds)
    {
        playercontroller pc = Controller;
        Keys.Hold(KeyCode.W);
        StepUntil(() => pc.climbladder, 3f);
        Hold(KeyCode.Space, 0.1f);
        Assert.True(pc.climbladder && !pc.controller!.IsGrounded, "not climbing after the jump");
        StepUntil(() => pc.controller.IsGrounded && MathF.Abs(pc.Transform.Position.Y - height) < 0.15f, seconds);
        Keys.Release(KeyCode.W);
        Assert.Equal(height, pc.Transform.Position.Y, 0.15f);
    }

    [Fact]
    public void RacksHandOutTheCrossbowTheSlopedLadderAndTheEdgeClimbLeadUpAndTheTurretsShootBack()
    {
        SceneManager.LoadNow("Proving Ground");
        StepSeconds(0.3f);
        playercontroller pc = Controller;
        TrainingArmoury armoury = Trainee.GetComponent<TrainingArmoury>()!;

        // At the crossbow's rack: the prompt shows, E takes it, and the HUD counts its bolt.
        PlaceAt(new Vector3(4.5f, 0f, -18.5f), 0f);
        Assert.True(SceneObject.Find("/HUD/Prompts/Crossbow") is { ActiveInHierarchy: true });
        Hold(KeyCode.E, 0.1f);
        Assert.Equal(3, armoury.current);
        SceneObject crossbow = armoury.weapons[3]!;
        Assert.True(crossbow.ActiveInHierarchy, $"{crossbow.Path} {crossbow.ActiveSelf}");
        Assert.False(armoury.weapons[0]!.ActiveSelf);
        Assert.Equal("1", SceneObject.Find("/HUD/Kit Readout/Value")!.GetComponent<Text>()!.Content);
        Hold(KeyCode.Mouse0, 0.1f);
        Assert.False(crossbow.GetComponent<CrossbowWeapon>()!.loaded);
        Assert.NotNull(SceneObject.FindObjectOfType<ArrowProjectile>());

        // The sloped ladder onto the deck, 3 m up.
        PlaceAt(new Vector3(-10f, 0f, 4.6f), 0f);
        ClimbOnto(3f, 6f);
        Assert.InRange(pc.Transform.Position.Z, 8f, 12f);

        // The climbing wall: its edge climb opens as the trainee walks up, and leads onto its 2.4 m top.
        BoxCollider edge = SceneObject.Find("/Edge Climb")!.GetComponent<BoxCollider>()!;
        Assert.False(edge.Enabled);
        PlaceAt(new Vector3(8f, 0f, 5f), 0f);
        ClimbOnto(2.4f, 5f);
        Assert.True(edge.Enabled);

        // Through the turret yard to its far gate, running: the turrets hit, the trainee lives.
        PlaceAt(new Vector3(16.3f, 0f, -5f), 0f);
        TrainingObjective survive = SceneObject.Find("/Goal Far Gate")!.GetComponent<TrainingObjective>()!;
        TrainingTurret[] turrets = SceneObject.FindObjectsOfType<TrainingTurret>();
        float lowest = pc.hitpoints;
        bool engaged = false;
        Keys.Hold(KeyCode.W);
        Keys.Hold(KeyCode.LeftShift);
        StepUntil(() =>
        {
            lowest = MathF.Min(lowest, pc.hitpoints);
            engaged |= turrets.Any(t => t.engaged);
            if (pc.Transform.Position.Z > 14f) Look.yaw = 70f;
            return survive.done;
        }, 12f);
        Keys.ReleaseAll();
        Assert.True(engaged);
        Assert.True(lowest < pc.maxhitpoints - 25f, $"the turrets never hit ({lowest})");
        Assert.True(Trainee.Exists());
        Assert.Empty(LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text));
    }
}
