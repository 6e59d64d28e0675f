/*
 * Checks how the player motor walks, changes posture, jumps, leans and looks, by feeding keys and
 * mouse to a KitRig and reading back the body, the capsule and the view. Input works on the frames
 * stepped after it, so a test sends input, steps, and only then reads. Most tests run the motor
 * alone; the cursor test joins it to a level, since pausing and death decide there whether it
 * listens.
 */
namespace Deadwave.Game.Tests;

public sealed class KitMotorTests : GameTest
{
    /// <summary>
    /// The capsule is 1.8 m standing or running, 1.2 m crouching and 0.7 m prone.
    /// </summary>
    [Theory]
    [InlineData("walk", 4f, 1.8f)]
    [InlineData("run", 7f, 1.8f)]
    [InlineData("crouch", 2f, 1.2f)]
    [InlineData("prone", 1f, 0.7f)]
    public void EachPostureMovesAtItsSpeedWithItsCapsule(string posture, float speed, float height)
    {
        KitRig kit = KitRig.Build();
        Step(10);
        // Crouch and prone are toggled by one tap, while running lasts only as long as its key is
        // held.
        if (posture == "crouch") Keys.Tap(KeyCode.C);
        if (posture == "prone") Keys.Tap(KeyCode.Z);
        if (posture == "run") Keys.Hold(KeyCode.LeftShift);
        Keys.Hold(KeyCode.W);
        // The first second lets the posture change and the speed build up, so the distance covered
        // in the next second equals the speed.
        StepSeconds(1f);

        float start = kit.Player.Transform.Position.Z;
        StepSeconds(1f);
        Assert.Equal(speed, kit.Player.Transform.Position.Z - start, 0.05f);
        Assert.Equal((posture == "crouch", posture == "prone", posture == "run"), (kit.Motor.crouched, kit.Motor.prone, kit.Motor.sprintActive));
        Assert.Equal(height, kit.Capsule.Height, 3);
        // The capsule's base must stay on the floor when its height changes, or the player would
        // sink or float.
        Assert.Equal(0f, kit.Capsule.Transform.Position.Y, 0.05f);
        // The view sits 0.15 m below the top of the capsule.
        Assert.Equal(height - 0.15f, kit.Rig.View.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void PosturesToggleAndStandingUpNeedsHeadRoom()
    {
        KitRig kit = KitRig.Build();
        Step(10);
        Press(KeyCode.Z);
        Assert.True(kit.Motor.prone);
        Press(KeyCode.C); // from prone to crouching
        Assert.Equal((true, false), (kit.Motor.crouched, kit.Motor.prone));
        Press(KeyCode.C);
        Assert.Equal((false, false), (kit.Motor.crouched, kit.Motor.prone));
        Press(KeyCode.C);
        Press(KeyCode.Space); // jumping gets a crouching player up
        Assert.Equal((false, false), (kit.Motor.crouched, kit.Motor.prone));
        // Space only stood the player up; a jump would have left the ground.
        Assert.True(kit.Capsule.IsGrounded);

        // Under a low roof the player crawls in but can get neither up nor to a crouch.
        Press(KeyCode.Z);
        // The underside is at 1.05 - 0.1 = 0.95 m: room for the prone 0.7 m, but not for the
        // crouching 1.2 m or the standing 1.8 m. The roof goes in once the player is already down.
        KitRig.Box("Roof", new Vector3(0, 1.05f, 0), new Vector3(4, 0.2f, 4));
        Press(KeyCode.Z);
        Press(KeyCode.C);
        Press(KeyCode.Space);
        Assert.True(kit.Motor.prone);
        Assert.Equal(0.7f, kit.Capsule.Height, 3);
    }

    /// <summary>
    /// Lets the motor act on the tap before the test reads its state or sends the next key.
    /// </summary>
    private void Press(KeyCode key)
    {
        Keys.Tap(key);
        Step(2);
    }

    [Fact]
    public void AJumpRisesItsHeightAndLandsAgain()
    {
        KitRig kit = KitRig.Build();
        Step(10);
        Keys.Tap(KeyCode.Space);
        float top = 0f;
        // The frame of the peak is not known, so the height is sampled on every frame until well
        // after the landing.
        for (int i = 0; i < 90; i++)
        {
            Step();
            top = Math.Max(top, kit.Player.Transform.Position.Y);
        }
        Assert.Equal(1.2f, top, 0.05f);
        Assert.True(kit.Capsule.IsGrounded);
        Assert.Equal(0f, kit.Player.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(KeyCode.D, 1f)]
    [InlineData(KeyCode.A, -1f)]
    public void HoldingLeanLeansTheUpperBodyAndTheViewInsteadOfStrafing(KeyCode side, float lean)
    {
        KitRig kit = KitRig.Build();
        Transform leanObject = kit.Motor.leanObject!;
        Step(10);
        Keys.Hold(KeyCode.LeftAlt);
        Keys.Hold(side);
        StepSeconds(0.5f);

        Assert.Equal(lean, kit.Motor.leanAmount, 3);
        // A full lean moves the head 0.4 m to the side, and the collider and the view must move
        // together.
        Assert.Equal(0.4f * lean, leanObject.LocalPosition.X, 3);
        Assert.Equal(0.4f * lean, kit.Rig.View.LocalPosition.X, 3);
        Assert.Equal(0f, kit.Player.Transform.Position.X, 0.01f);
        Assert.Equal(GameLayers.PlayerLean, leanObject.SceneObject.Layer);

        // Only the lean key is released. The side key stays down, so the same key goes back to
        // strafing.
        Keys.Release(KeyCode.LeftAlt);
        StepSeconds(0.5f);
        Assert.Equal(0f, kit.Motor.leanAmount);
        Assert.Equal(0f, leanObject.LocalPosition.X, 3);
        Assert.True(MathF.Abs(kit.Player.Transform.Position.X) > 0.5f); // the key strafes again
    }

    [Fact]
    public void AWallBesideTheHeadLimitsTheLean()
    {
        KitRig kit = KitRig.Build();
        // The box is 0.2 m thick around x = 0.6, which puts its face at 0.5 m, and it reaches from
        // the floor to 3 m, past the head. The lean may then use 0.35 m of its 0.4 m, an amount of
        // 0.875.
        KitRig.Box("Wall", new Vector3(0.6f, 1.5f, 0), new Vector3(0.2f, 3, 3));
        Step(10);
        Keys.Hold(KeyCode.LeftAlt);
        Keys.Hold(KeyCode.D);
        StepSeconds(0.5f);
        // The wall's face is 0.5 m from the head; the head keeps 0.15 m from it.
        Assert.Equal(0.35f / 0.4f, kit.Motor.leanAmount, 0.01f);
    }

    [Fact]
    public void TheMouseTurnsTheBodyAndTiltsTheViewWithinItsLimits()
    {
        KitRig kit = KitRig.Build();
        Step();
        // 600 pixels make 60 units and 90 degrees; 200 pixels make 30 degrees, and looking up is a
        // negative pitch.
        Keys.MoveMouse(new Vector2(600f, 200f)); // 0.1 per pixel, 1.5 degrees per unit
        Step();
        Assert.Equal(90f, kit.Player.Transform.EulerAngles.Y, 0.1f);
        Assert.Equal(-30f, kit.Motor.pitch, 0.1f);
        Assert.Equal(-1f, kit.Player.Transform.Right.Z, 0.01f);

        // Worth 750 degrees downwards, so the pitch must stop at its limit of 85.
        Keys.MoveMouse(new Vector2(0f, -5000f));
        Step();
        Assert.Equal(85f, kit.Motor.pitch);
        Assert.Equal(85f, kit.Rig.View.LocalEulerAngles.X, 0.1f);
    }

    [Fact]
    public void TheBodyMovesAndLooksWithWhicheverRigIsOn()
    {
        KitRig kit = KitRig.Build(ownRig: true);
        SceneObject own = kit.OwnRig!;
        Step();
        // Switches from the kit's rig to the player's own, so that one rig at a time is on.
        kit.Rig.SceneObject.SetActive(false);
        own.SetActive(true);
        Keys.MoveMouse(new Vector2(600f, 200f));
        Step();
        // The own rig's view tilts as the kit's did; the body turns either way.
        Assert.Equal(90f, kit.Player.Transform.EulerAngles.Y, 0.1f);
        // Euler angles may read from 0 to 360, so a tilt of 330 is turned into -30 before
        // comparing.
        Assert.Equal(-30f, own.Transform.LocalEulerAngles.X > 180f ? own.Transform.LocalEulerAngles.X - 360f : own.Transform.LocalEulerAngles.X, 0.1f);
        Keys.Hold(KeyCode.W);
        StepSeconds(1f);
        Keys.Release(KeyCode.W);
        // After the quarter turn forward is +X. A second at 4 m/s gives a little under 4 m because
        // of the easing.
        Assert.InRange(kit.Player.Transform.Position.X, 3f, 4.1f); // walking (the keys ease in) along the turned body's forward
        Assert.True(App.CursorLocked);

        // Crouching lowers the own view with the capsule.
        Keys.Tap(KeyCode.C);
        StepSeconds(1f);
        // Crouching takes 0.6 m off the capsule, so the eye must drop by clearly more than 0.4 m.
        Assert.True(own.Transform.LocalPosition.Y < KitRig.EyeHeight - 0.4f);

        // With neither rig on (a scene of the own character controller) the motor leaves the body alone.
        own.SetActive(false);
        Vector3 at = kit.Player.Transform.Position;
        Keys.Hold(KeyCode.W);
        StepSeconds(0.5f);
        Assert.Equal(at, kit.Player.Transform.Position);
    }

    [Fact]
    public void TheCursorIsLockedWhileThePlayerIsAliveAndTheGameRuns()
    {
        ProgressStore.Mode.Set("Survival");
        TestLevel level = TestLevel.Build();
        KitRig kit = KitRig.Build();
        // Ties the kit's player to the level, so that its death reaches the manager.
        level.Manager.playerAvatar = kit.Avatar;
        Step();
        Assert.True(App.CursorLocked);

        level.Manager.buttons("pause");
        Step();
        Assert.False(App.CursorLocked);
        level.Manager.buttons("Resume");
        Step();
        Assert.True(App.CursorLocked);

        kit.Avatar.ApplyDamage(500f, null, false);
        Step();
        Assert.False(App.CursorLocked);
        // After death neither walking nor turning may work: the body stays at the origin, facing
        // as it did at the start.
        Keys.Hold(KeyCode.W);
        Keys.MoveMouse(new Vector2(300f, 0f));
        StepSeconds(1f);
        Assert.Equal(Vector3.Zero, kit.Player.Transform.Position.Horizontal);
        Assert.Equal(0f, kit.Player.Transform.EulerAngles.Y);
    }
}
