/*
 * Checks how a player gets onto, climbs and leaves a ladder volume, and how an edge trigger
 * switches on another trigger. The Ladder helper builds the trigger box and its two markers, and
 * PlayerRig supplies the player. Contact is noticed by the physics steps, so the tests let a
 * little time pass after placing or moving something before they read the controller. Gravity is
 * switched off where the player has to hang still.
 */
namespace Deadwave.Game.Tests;

public sealed class LadderTests : GameTest
{
    /// <summary>A ladder volume (a trigger box around the given line) with its top and bottom markers.</summary>
    private static Ladders Ladder(Vector3 bottom, Vector3 top, float facingYaw = 0f)
    {
        var ladder = new SceneObject("Ladder");
        // Kept inactive until the markers are assigned, so the Ladders component does not wake
        // without them.
        ladder.SetActive(false);
        ladder.Transform.Position = (bottom + top) * 0.5f;
        ladder.Transform.Rotation = Quaternion.Euler(0f, facingYaw, 0f);
        var volume = ladder.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        Vector3 span = Vector3.Abs(top - bottom);
        // The extra 2 m leaves 1 m of margin on both sides of the line in x and z, while the
        // height matches the ladder exactly. The size is in the volume's own axes, so a yaw of 90
        // degrees turns the x and z extents round in the world.
        volume.Size = new Vector3(span.X + 2f, span.Y, span.Z + 2f);
        var component = ladder.AddComponent<Ladders>();
        component.ladderBottom = new SceneObject("Bottom").Transform;
        component.ladderBottom.Position = bottom;
        component.ladderTop = new SceneObject("Top").Transform;
        component.ladderTop.Position = top;
        ladder.SetActive(true);
        return component;
    }

    /// <summary>
    /// The target is found from the share of the height climbed. In the second case 2 of 4 m gives
    /// 0.5, so z = 0.5 x 2 = 1; in the third 1 of 4 m gives 0.25, so x = 1 + 0.25 x 2 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 3f, 2f, 5f, 3f, 1.5f, 2f, 3f)] // vertical: the bottom's x and z
    [InlineData(0f, 0f, 0f, 0f, 4f, 2f, 2f, 0f, 1f)] // leaning toward +z: halfway up, halfway out
    [InlineData(1f, 0f, 0f, 3f, 4f, 0f, 1f, 1.5f, 0f)] // leaning toward +x
    public void TheClimbTargetIsThePointOfTheLadderLineAtThePlayersHeight(
        float bx, float by, float bz, float tx, float ty, float tz, float playerY, float wantedX, float wantedZ)
    {
        var bottom = new Vector3(bx, by, bz);
        var top = new Vector3(tx, ty, tz);
        // The yaw of 90 degrees turns the volume's forward axis to +x, so the expected
        // ladderforward is -x however the ladder leans.
        Ladders ladder = Ladder(bottom, top, facingYaw: 90f);
        // Hanging without gravity next to the line: the target keeps the player's height.
        var start = new Vector3(wantedX + 0.3f, playerY, wantedZ - 0.2f);
        PlayerRig rig = PlayerRig.Build(start, r => r.Controller.gravity = 0f, floor: false);
        StepSeconds(0.1f);

        playercontroller pc = rig.Controller;
        Assert.True(pc.climbladder);
        Assert.True(ladder.test);
        AssertClose(new Vector3(wantedX, pc.Transform.Position.Y, wantedZ), pc.ladderposition);
        Assert.Equal(playerY, pc.Transform.Position.Y, 0.001f);
        // The climb direction runs along the line from bottom to top at unit length, so a leaning
        // ladder moves the player sideways as well as up.
        AssertClose(Vector3.Normalize(top - bottom), pc.climbdirection);
        AssertClose(new Vector3(-1f, 0f, 0f), pc.ladderforward); // the volume's backward axis

        StepSeconds(1f);
        AssertClose(new Vector3(wantedX, playerY, wantedZ), pc.Transform.Position, 0.06f); // pulled onto the line
    }

    [Fact]
    public void ClimbingUpHidesTheWeaponsAndLeavingTheVolumeDropsThePlayer()
    {
        // The floor is built on its own and the rig told to add none, so there is just one floor
        // at height 0 to land on.
        PlayerRig.Floor();
        Ladder(new Vector3(0f, 0f, 1f), new Vector3(0f, 6f, 1f));
        PlayerRig rig = PlayerRig.Build(new Vector3(0f, 0.5f, 1f), floor: false);
        playercontroller pc = rig.Controller;
        Keys.Hold(KeyCode.W);
        // The first 0.2 s lets the player get onto the ladder before measuring. One second of
        // climbing then covers a distance equal to climbspeed, well within the 6 m height.
        StepSeconds(0.2f);
        float startY = pc.Transform.Position.Y;
        StepSeconds(1f);

        Assert.True(pc.climbladder);
        Assert.Equal(pc.climbspeed, pc.Transform.Position.Y - startY, 0.1f);
        Assert.True(rig.Look.climbing);
        Assert.False(rig.WeaponHolder.ActiveSelf);
        Assert.Equal("climb", rig.Steps.Clip!.Name);
        Assert.True(rig.Steps.IsPlaying);

        // The volume goes away under the player: climbing ends at the next physics step.
        SceneObject.Find("Ladder")!.GetComponent<BoxCollider>()!.Enabled = false;
        Keys.Release(KeyCode.W);
        StepSeconds(0.05f);
        Assert.False(pc.climbladder);
        Assert.False(rig.Look.climbing);
        Assert.True(rig.WeaponHolder.ActiveSelf);
        // The climb must not carry over as a full upward push once the volume is gone.
        Assert.True(pc.moveDirection.Y < pc.climbspeed);

        StepSeconds(1.5f);
        Assert.True(pc.prevGrounded);
        Assert.Equal(0f, pc.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void AnotherColliderInTheVolumeIsNotThePlayer()
    {
        Ladders ladder = Ladder(Vector3.Zero, new Vector3(0f, 4f, 0f));
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 1f, 0f);
        // The crate gets a body so that it can take part in trigger contacts, and a kinematic one
        // so that it stays inside the volume instead of falling out.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        crate.AddComponent<BoxCollider>();
        StepSeconds(0.2f);

        Assert.False(ladder.test);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void EnteringTheEdgeTriggerEnablesTheOtherTriggerForGood()
    {
        var edge = new SceneObject("Edge");
        edge.SetActive(false);
        edge.AddComponent<BoxCollider>().IsTrigger = true;
        var activate = edge.AddComponent<EdgeClimbTriggerActivate>();
        var climbTrigger = new SceneObject("Climb").AddComponent<BoxCollider>();
        climbTrigger.IsTrigger = true;
        // Placed 10 m away, so that only the edge trigger can be what the player touches.
        climbTrigger.Transform.Position = new Vector3(10f, 0f, 0f);
        climbTrigger.Enabled = false;
        activate.triggerToActivate = climbTrigger;
        edge.SetActive(true);

        // The player starts above the edge volume without gravity, which proves that the second
        // trigger stays off until the volume is entered.
        PlayerRig rig = PlayerRig.Build(new Vector3(0f, 5f, 0f), r => r.Controller.gravity = 0f, floor: false);
        Step(2);
        Assert.False(climbTrigger.Enabled);

        rig.Player.Transform.Position = new Vector3(0f, -0.5f, 0f);
        StepSeconds(0.1f);
        Assert.True(climbTrigger.Enabled);
        // Leaving the volume must not undo the activation.
        rig.Player.Transform.Position = new Vector3(0f, 5f, 0f);
        StepSeconds(0.1f);
        Assert.True(climbTrigger.Enabled);
    }

    /// <summary>
    /// Compares the distance between the points, so the tolerance covers the three axes together.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.001f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
