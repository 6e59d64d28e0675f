/*
 * Tests the character controller and its look by playing them: PlayerRig.Build puts a player on a
 * floor, an optional callback changes settings before the player wakes, and the test then presses
 * keys or calls Damage and steps frames. Results are read from the controller's fields, the
 * capsule's velocity, the camera's angles and the log of played clips. Many tests first step a
 * fraction of a second so that the player has settled on the floor before the part under test
 * begins. The last test loads a player from scene text instead, to cover the path from file to
 * working controller.
 */
namespace Deadwave.Game.Tests;

public sealed class PlayerControllerTests : GameTest
{
    /// <summary>
    /// Space stays down for six seconds, and the test records when jump sounds and landings occur.
    /// Each jump is then matched with the landing before it, and the wait between them must be the
    /// controller's jumpinterval.
    /// </summary>
    [Fact]
    public void HoldingJumpJumpsAgainOneCooldownAfterTheLastAirborneFrame()
    {
        PlayerRig rig = PlayerRig.Build(Vector3.Zero);
        playercontroller pc = rig.Controller;
        Keys.Hold(KeyCode.Space);

        var jumps = new List<float>();
        var landings = new List<float>();
        int jumpSounds = 0;
        bool wasGrounded = false;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            Step();
            // Played returns the whole history of the source, so a jump happened in this frame
            // only if the count has grown since the last one.
            int sounds = PlayerRig.Played(rig.Steps).Count(c => c == "jump");
            if (sounds > jumpSounds) jumps.Add(Time.time);
            jumpSounds = sounds;
            // A landing is the change from airborne to grounded, so standing still adds nothing.
            // Since wasGrounded starts false, the first contact with the floor counts as well.
            if (pc.prevGrounded && !wasGrounded) landings.Add(Time.time);
            wasGrounded = pc.prevGrounded;
        }

        // The player lands at the start, then jumps, lands, jumps ... with the cooldown counted from each landing frame.
        Assert.True(jumps.Count >= 3, $"{jumps.Count} jumps");
        for (int i = 0; i < jumps.Count; i++)
        {
            // Last throws when no landing came before the jump, so a jump made before touching the
            // floor fails the test too.
            float landed = landings.Last(t => t < jumps[i]);
            float wait = jumps[i] - landed;
            // Jumps can only start on a frame, so the wait may run over by up to one and a half
            // frames of 1/60 s, but it may not fall short.
            Assert.InRange(wait, pc.jumpinterval, pc.jumpinterval + 1.5f / 60f);
        }
        // The first landing comes before the first jump, so the counts still match when the final
        // jump is in the air as the loop ends.
        Assert.True(landings.Count >= jumps.Count, "every jump left the ground and came back");
    }

    /// <summary>
    /// The threshold itself does no harm: 2 seconds in the air costs nothing, 2.5 seconds costs 50
    /// at a falldamage of 10. With falldamage at 0 even 3 seconds is free.
    /// </summary>
    [Theory]
    [InlineData(10f, 2.5f, 50f)]
    [InlineData(10f, 2f, 0f)] // not more than the threshold
    [InlineData(0f, 3f, 0f)] // no fall damage by default
    public void LandingAfterMoreThanTheThresholdInTheAirHurts(float falldamage, float airSeconds, float expectedDamage)
    {
        // 1/64 is a power of two, so summing it leaves no rounding error. That lets the test
        // compare airTime for equality and hit the threshold of 2 exactly.
        FrameTime = 1f / 64f; // air time adds up exactly
        // The player hangs 1 m above the floor without gravity, then drops onto it in one frame.
        PlayerRig rig = PlayerRig.Build(Vector3.UnitY, r =>
        {
            r.Controller.falldamage = falldamage;
            r.Controller.gravity = 0f;
            // With regeneration off, the loss can be compared exactly.
            r.Controller.regen = 0f;
        });
        playercontroller pc = rig.Controller;
        int airFrames = (int)(airSeconds * 64f);
        // One frame is held back for the drop. For 2.5 seconds that is 159 frames hanging and 1
        // landing, 160 in all, and 160/64 gives 2.5.
        Step(airFrames - 1);
        Assert.False(pc.prevGrounded);
        Assert.Equal(pc.maxhitpoints, pc.hitpoints);

        // At 90 m/s one frame of 1/64 s covers about 1.4 m, more than the 1 m gap, so the floor is
        // reached within the next frame.
        pc.moveDirection.Y = -90f;
        Step();

        Assert.True(pc.prevGrounded);
        Assert.Equal(airSeconds, pc.airTime);
        Assert.Equal(pc.maxhitpoints - expectedDamage, pc.hitpoints);
    }

    /// <summary>
    /// The same 2.2 m limit governs both directions. At 2.1 m a standing player stays standing, at
    /// 1.5 m a crouched one stays down, and at 2.3 m the key toggles either way.
    /// </summary>
    [Theory]
    [InlineData(2.1f, false, false)] // too low to crouch down
    [InlineData(1.5f, true, true)] // too low to stand up
    [InlineData(2.3f, false, true)]
    [InlineData(2.3f, true, false)]
    public void CrouchingToggleNeedsHeadRoomOf2Point2AboveTheFeet(float ceiling, bool crouchedFirst, bool crouchedAfter)
    {
        PlayerRig.Ceiling(ceiling);
        PlayerRig rig = PlayerRig.Build(Vector3.Zero, r =>
        {
            // A crouched start needs the capsule to match the flag. Height 1 with its centre at
            // 0.5 keeps the feet at the same point as the standing capsule, height 2 with its
            // centre at 1.
            if (!crouchedFirst) return;
            r.Controller.crouching = true;
            r.Capsule.Height = 1f;
            r.Capsule.Center = new Vector3(0f, 0.5f, 0f);
        });
        StepSeconds(0.5f);

        Keys.Tap(KeyCode.C);
        Step();

        Assert.Equal(crouchedAfter, rig.Controller.crouching);
        Assert.Equal(crouchedAfter ? 1f : 2f, rig.Capsule.Height);
        Assert.Equal(crouchedAfter ? 0.5f : 1f, rig.Capsule.Center.Y);
        // The capsule is checked right after the key, but the camera gets two seconds to reach its
        // new height and is compared with a tolerance.
        StepSeconds(2f);
        Assert.Equal(crouchedAfter ? 0.9f : 1.75f, Camera.Main!.Transform.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// Shift alone is not enough: forward, or forward with sideways, runs, while pure sideways or
    /// backward movement stays at walking speed with the walk clip.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, true)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, true)]
    [InlineData(new[] { KeyCode.A }, false)]
    [InlineData(new[] { KeyCode.D }, false)]
    [InlineData(new[] { KeyCode.S }, false)]
    public void RunningNeedsForwardSpeedInThePlayersOwnAxes(KeyCode[] keys, bool runs)
    {
        PlayerRig rig = PlayerRig.Build(Vector3.Zero);
        StepSeconds(0.2f);
        Keys.Hold(KeyCode.LeftShift);
        foreach (KeyCode key in keys) Keys.Hold(key);
        StepSeconds(1f);

        playercontroller pc = rig.Controller;
        Assert.Equal(runs, pc.running);
        float expected = runs ? pc.runspeed : pc.normalspeed;
        var horizontal = new Vector3(rig.Capsule.Velocity.X, 0f, rig.Capsule.Velocity.Z);
        // The length of the horizontal velocity is compared, so W with D must give the same
        // runspeed as W alone; a diagonal is not faster.
        Assert.Equal(expected, horizontal.Length(), 0.05f);
        Assert.Equal(runs ? "run" : "walk", rig.Steps.Clip!.Name);
        Assert.True(rig.Steps.IsPlaying);
    }

    [Fact]
    public void MovementFollowsTheViewsYawNotTheBody()
    {
        PlayerRig rig = PlayerRig.Build(Vector3.Zero);
        // With the look switched off, the yaw set on the camera below stays as it is. Turning the
        // view by 90 degrees turns forward from +Z to +X while the body keeps facing +Z, so the
        // speed must appear in X.
        rig.Look.Enabled = false;
        rig.Controller.mycamera!.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        Keys.Hold(KeyCode.W);
        StepSeconds(1f);

        Vector3 v = rig.Capsule.Velocity;
        Assert.Equal(rig.Controller.normalspeed, v.X, 0.05f);
        Assert.Equal(0f, v.Z, 0.05f);
        Assert.False(rig.Controller.running);
    }

    /// <summary>
    /// 1005 gives 100.5 and 1015 gives 101.5; both go to the even whole number, 100 and 102. Hit
    /// points below zero read as 0.
    /// </summary>
    [Theory]
    [InlineData(950f, "95")]
    [InlineData(1005f, "100")] // a half goes to the even neighbour
    [InlineData(1015f, "102")]
    [InlineData(-3f, "0")]
    public void ReadOutShowsATenthOfTheHitPointsRoundedHalfToEven(float hitpoints, string shown)
    {
        PlayerRig rig = PlayerRig.Build(Vector3.Zero);
        Step();
        rig.Controller.hitpoints = hitpoints;
        // The row below zero is a dead player, so the corpse reference is cleared before the next
        // frame deals with the death.
        if (hitpoints <= 0f) rig.Controller.Deadplayer = null;
        Step();

        Assert.Equal(shown, rig.Health.Content);
    }

    [Theory]
    [InlineData(false, 3, true)]
    [InlineData(true, 3, false)] // the footsteps play: only the kick
    [InlineData(false, 1, false)] // one clip leaves nothing to pick
    [InlineData(false, 0, false)]
    public void DamageKicksTheCameraAndPlaysAHurtSoundOnlyWhileTheMovementSourceIsQuiet(bool walking, int clips, bool hurtSound)
    {
        // Take shortens the list before the player wakes, so the controller starts with 3, 1 or 0
        // clips.
        PlayerRig rig = PlayerRig.Build(Vector3.Zero, r => r.Controller.hurtsounds = r.Controller.hurtsounds.Take(clips).ToArray());
        StepSeconds(0.3f);
        if (walking) Keys.Hold(KeyCode.W);
        StepSeconds(0.5f);
        Assert.Equal(walking, rig.Steps.IsPlaying);
        // Read directly before the message, with no frame in between, so that the difference is
        // the damage alone.
        float before = rig.Controller.hitpoints;

        rig.Controller.SceneObject.SendMessage("Damage", 30f);

        Assert.Equal(before - 30f, rig.Controller.hitpoints);
        Assert.Equal(10f, rig.Recoil.targetKick);
        Assert.Equal(hurtSound ? 1 : 0, PlayerRig.Played(rig.Voice).Count(PlayerRig.HurtClips.Contains));
        // A hurt sound is played at a pitch between 0.9 and 1. Without one the range shrinks to
        // exactly 1, which shows that the pitch was left alone.
        Assert.InRange(rig.Voice.Pitch, hurtSound ? 0.9f : 1f, 1f);
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Twenty hits land without a frame between them, and each must still be heard. The clip played
    /// last ends up in slot 0 of hurtsounds, which is how a repeat can be told apart from the other
    /// choices.
    /// </summary>
    [Fact]
    public void TheSameHurtSoundNeverPlaysTwiceInARow()
    {
        PlayerRig rig = PlayerRig.Build(Vector3.Zero);
        StepSeconds(0.3f);
        for (int i = 0; i < 20; i++) rig.Controller.Damage(1f);

        List<string> hurts = PlayerRig.Played(rig.Voice).Where(PlayerRig.HurtClips.Contains).ToList();
        Assert.Equal(20, hurts.Count);
        for (int i = 1; i < hurts.Count; i++) Assert.NotEqual(hurts[i - 1], hurts[i]);
        Assert.Equal(hurts[^1], rig.Controller.hurtsounds[0]!.Name);
    }

    [Fact]
    public void TheKickSettlesBackToTheLooksPitch()
    {
        PlayerRig rig = PlayerRig.Build(Vector3.Zero);
        StepSeconds(0.3f);
        rig.Controller.Damage(30f);
        StepSeconds(0.15f);
        // Euler angles may read as 355 where -5 is meant; DeltaAngle from 0 gives the signed
        // angle. A kick tips the view up, which is negative.
        float kicked = Mathf.DeltaAngle(0f, rig.Recoil.Transform.LocalEulerAngles.X);
        Assert.True(kicked < -4f, $"camera pitched to {kicked}");
        StepSeconds(2f);

        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig.Recoil.Transform.LocalEulerAngles.X), 0.1f);
    }

    /// <summary>
    /// Starts away from the origin, so that a corpse left at the default position would be noticed.
    /// The blow of 2000 exceeds full hit points, and two frames later the player object is gone and
    /// the corpse stands at its x and z.
    /// </summary>
    [Fact]
    public void DeathLeavesTheCorpseWhereThePlayerWas()
    {
        RegisterTemplate("Corpse", """{ "name": "Corpse" }""");
        SceneObject corpse = Templates.Get("Corpse")!;
        PlayerRig rig = PlayerRig.Build(new Vector3(3f, 0f, 2f), r => r.Controller.Deadplayer = corpse.Transform);
        StepSeconds(0.3f);

        rig.Controller.Damage(2000f);
        Step(2);

        Assert.False(rig.Player.Exists());
        SceneObject? left = SceneObject.Find("Corpse");
        Assert.NotNull(left);
        Assert.Equal(3f, left.Transform.Position.X, 0.01f);
        Assert.Equal(2f, left.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void TheMouseTurnsTheBodyAndPitchesTheViewAndALadderKeepsTheBodyFacingIt()
    {
        PlayerRig rig = PlayerRig.Build(Vector3.Zero);
        rig.Controller.Enabled = false; // the look on its own
        Step();
        Keys.MoveMouse(new Vector2(100f, 50f));
        Step();

        // 100 units of mouse travel turn the body 20 degrees, and 50 units tip the view up by 10,
        // so one unit is worth 0.2 degrees on both axes.
        Assert.Equal(20f, rig.Player.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(-10f, Mathf.DeltaAngle(0f, rig.Recoil.Transform.LocalEulerAngles.X), 0.01f);

        rig.Look.climbing = true;
        rig.Look.ladderForward = new Vector3(0f, 0f, 1f);
        // Free turning would add another 100 degrees. On the ladder the yaw stops at
        // ladderYawRange, measured from the ladder's forward direction, here +Z and so yaw 0.
        Keys.MoveMouse(new Vector2(500f, 0f));
        StepSeconds(0.5f);
        Assert.Equal(rig.Look.ladderYawRange, rig.Player.Transform.EulerAngles.Y, 0.01f);
    }

    // The own controller as a scene file writes it: sounds by clip name, the head-room layers as a list,
    // the corpse as a template, the read-out and overlay by path.
    private const string ProvingGround = """
        {
          "objects": [
            { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [40, 1, 40] } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Health", "components": [ { "type": "Text" } ] },
              { "name": "Pain", "components": [ { "type": "Image" } ] } ] },
            { "name": "Player", "tag": "Player", "layer": 11, "components": [
              { "type": "CharacterController", "Center": [0, 1, 0], "Radius": 0.4 },
              { "type": "playercontroller", "mycamera": "./Main Camera", "recoilCamera": "./Main Camera",
                "healthtext": "/Canvas/Health", "painflashtexture": "/Canvas/Pain",
                "hurtsounds": ["clip:pg-hurt-1", "clip:pg-hurt-2"], "walkloop": "clip:pg-walk", "landclip": "clip:pg-land",
                "myAudioSource": "./Steps", "myAudioSource2": "./Voice", "weaponroot": "./Main Camera/Weapons", "head": "./Head",
                "Deadplayer": "template:PG Corpse", "mask": [0, 10], "falldamage": 10 },
              { "type": "ControllerLook", "view": "./Main Camera" },
              { "type": "ControllerWeaponSelector", "weaponHolder": "./Main Camera/Weapons" } ], "children": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1.75, 0], "components": [ { "type": "Camera" }, { "type": "RecoilCameraLook" } ],
                "children": [ { "name": "Weapons", "components": [ { "type": "Animator" } ] } ] },
              { "name": "Head", "components": [ { "type": "Animator" } ] },
              { "name": "Steps", "components": [ { "type": "AudioSource" } ] },
              { "name": "Voice", "components": [ { "type": "AudioSource" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Checks that references written as paths, clip names and templates arrive in the controller's
    /// fields and work. Clips and the corpse template are registered before loading, because the
    /// scene text refers to them by name.
    /// </summary>
    [Fact]
    public void APlayerWrittenAsASceneFileWalksAndShowsItsHitPoints()
    {
        foreach (string clip in new[] { "pg-hurt-1", "pg-hurt-2", "pg-walk", "pg-land" })
            Assets.Register("clip", clip, () => Clip(clip));
        RegisterTemplate("PG Corpse", """{ "name": "Corpse" }""");
        LoadSceneFromString(ProvingGround, "Proving Ground Test");
        StepSeconds(0.3f);
        Keys.Hold(KeyCode.W);
        StepSeconds(1f);

        var player = SceneObject.Find("Player")!.GetComponent<playercontroller>()!;
        // The player faces +Z and has not turned, so walking speed shows in Z. The checks after it
        // cover both animators, the read-out, one landing sound and the looping walk clip.
        Assert.Equal(player.normalspeed, player.controller!.Velocity.Z, 0.05f);
        Assert.True(player.headanimator!.GetFloat("speed") > 0f);
        Assert.True(player.weaponanimator!.GetBool("grounded"));
        Assert.Equal("100", SceneObject.Find("Health")!.GetComponent<Text>()!.Content);
        Assert.Equal(1, Plays("pg-land"));
        AudioSource steps = player.myAudioSource!;
        Assert.True(steps.IsPlaying && steps.Loop);
        Assert.Equal("pg-walk", steps.Clip!.Name);
        Assert.Empty(LoggedErrors);
    }
}
