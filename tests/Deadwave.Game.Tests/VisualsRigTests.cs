/*
 * Runs zombie rigs, model components and weapon sway inside the stepping engine and checks what
 * they do to their transforms. A zombie test sets animator parameters, steps some frames and reads
 * the rig's state or its bones; new parameters show only after a step. The two rate tests compare
 * head rotations before and after each frame to count how often a body is posed. Speeds are
 * divided by 60 because a step is one sixtieth of a second.
 */
namespace Deadwave.Game.Tests;

public sealed class VisualsRigTests : EngineTest
{
    /// <summary>A zombie with an animator and a rig, built the way code must: inactive, set up, then activated.</summary>
    private static (ZombieRig Rig, Animator Animator) Zombie(ZombieLook look = ZombieLook.Walker)
    {
        var obj = new SceneObject("Zombie");
        obj.SetActive(false);
        var animator = obj.AddComponent<Animator>();
        var rig = obj.AddComponent<ZombieRig>();
        // The look is set while the object is inactive because activation builds the body: the
        // bones are already there before the first step.
        rig.Look = look;
        obj.SetActive(true);
        return (rig, animator);
    }

    private static float Y(ZombieRig rig, ZombieBone bone) => rig.Bones[bone].Position.Y;

    [Fact]
    public void Rig_builds_its_body_and_follows_the_animator_states()
    {
        (ZombieRig rig, Animator animator) = Zombie(ZombieLook.Brute);
        Assert.Equal(ZombiePose.BoneCount, rig.Bones.Count);
        Assert.NotNull(rig.GetComponent<SkinnedMeshRenderer>());
        Step(2);
        Assert.Equal(ZombieRigState.Idle, rig.State);

        // The animator's integer selects the state: 0 is idle, 1 walk and 3 attack.
        animator.SetInteger("AnimState", 1);
        Step();
        Assert.Equal(ZombieRigState.Walk, rig.State);
        animator.SetInteger("AnimState", 3);
        // This outlasts the 0.2 s blend, so the arms show the attack's wind-up and no longer a mix
        // with walking.
        StepSeconds(0.4f);
        Assert.Equal(ZombieRigState.Attack, rig.State);
        // The wind-up raises the hands above the head.
        Assert.True(Y(rig, ZombieBone.LeftHand) > Y(rig, ZombieBone.Head), "hands raised for the swing");

        // AnimState is still 3 here, so death has to take precedence over the attack.
        animator.SetBool("death", true);
        StepSeconds(ZombiePoses.DeathSeconds + 0.5f);
        Assert.Equal(ZombieRigState.Dead, rig.State);
        // The factor 1.4 raises the limit for the Brute's size, giving 0.49.
        Assert.InRange(Y(rig, ZombieBone.Chest), 0f, 0.35f * 1.4f);
        float settled = Y(rig, ZombieBone.Head);
        StepSeconds(2f);
        Assert.Equal(settled, Y(rig, ZombieBone.Head), 3);
    }

    [Fact]
    public void Blending_moves_gradually_and_the_hit_flinch_passes()
    {
        (ZombieRig rig, Animator animator) = Zombie();
        Step(2);
        animator.SetInteger("AnimState", 3);
        // Read before the next step, so this is still the idle height although the attack has been
        // requested.
        float before = Y(rig, ZombieBone.LeftHand);
        Step();
        float oneFrame = Y(rig, ZombieBone.LeftHand) - before;
        StepSeconds(0.35f);
        float wound = Y(rig, ZombieBone.LeftHand) - before;
        // One frame of a 0.2 s blend covers a fraction of the change, not all of it.
        Assert.InRange(oneFrame, -0.05f, wound * 0.4f);

        animator.SetInteger("AnimState", 0);
        // A second of idling lets the blend out of the attack end, so that the change measured
        // next comes from the flinch.
        StepSeconds(1f);
        Quaternion calm = rig.Bones[ZombieBone.Head].LocalRotation;
        animator.SetTrigger("Hit");
        Step(4);
        Assert.False(animator.GetTrigger("Hit"), "the rig consumes the trigger");
        Assert.True(Quaternion.Angle(calm, rig.Bones[ZombieBone.Head].LocalRotation) > 5f, "the head jerks");
    }

    [Theory]
    [InlineData(2.2f, 8)]
    [InlineData(1.1f, 4)]
    public void Walk_cycle_follows_the_distance_covered(float metresPerSecond, int expectedSteps)
    {
        (ZombieRig rig, Animator animator) = Zombie();
        animator.SetInteger("AnimState", 1);
        // Half a second on the spot lets the blend from idle into walking finish before steps are
        // counted.
        Step(30);
        // A 1.1 m stride holds two steps: the feet change places twice per 1.1 m covered.
        int steps = 0;
        float lastLead = 0f;
        // The 120 frames last 2 s. At 2.2 m/s the body covers 4.4 m, which is four strides or 8
        // steps; at 1.1 m/s it covers 2.2 m, giving 4.
        for (int i = 0; i < 120; i++)
        {
            // Only the transform is moved and no speed is passed on, so the rig has to work out
            // the distance itself.
            rig.Transform.Position += new Vector3(0f, 0f, metresPerSecond / 60f);
            Step();
            // Taking the difference of the feet cancels the body's own travel.
            float lead = rig.Bones[ZombieBone.LeftFoot].Position.Z - rig.Bones[ZombieBone.RightFoot].Position.Z;
            // The first frame has no earlier lead to compare with; its starting value of 0 would
            // count as a false step.
            if (i > 0 && MathF.Sign(lead) != MathF.Sign(lastLead)) steps++;
            lastLead = lead;
        }
        // One step either way is allowed, since the count depends on where in the stride it
        // begins.
        Assert.InRange(steps, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void Far_bodies_are_posed_less_often_and_in_turns()
    {
        // Distances are measured from the main camera, found by its tag. Over 8 frames, the body
        // at 10 is posed each frame, those at 30 every second and those at 60 every fourth.
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        var rigs = new List<ZombieRig>();
        foreach (float distance in new[] { 10f, 30f, 30f, 60f, 60f, 60f, 60f })
        {
            (ZombieRig rig, _) = Zombie();
            rig.Transform.Position = new Vector3(0f, 0f, distance);
            rigs.Add(rig);
        }
        Step();
        var posed = new int[rigs.Count];
        var posedInFrame = new List<int>();
        for (int frame = 0; frame < 8; frame++)
        {
            Quaternion[] before = [.. rigs.Select(r => r.Bones[ZombieBone.Head].LocalRotation)];
            Step();
            int count = 0;
            for (int i = 0; i < rigs.Count; i++)
            {
                // The idle pose turns the head a little each time it is applied, so an unchanged
                // rotation means the body was skipped in this frame.
                if (rigs[i].Bones[ZombieBone.Head].LocalRotation == before[i]) continue;
                posed[i]++;
                count++;
            }
            posedInFrame.Add(count);
        }
        // These add up to 24 poses in 8 frames, an average of 3. With no frame allowed more than 3
        // below, each must have exactly 3, which proves that the turns are spread evenly.
        Assert.Equal([8, 4, 4, 2, 2, 2, 2], posed);
        // Four far bodies posed every fourth frame: one of them each frame, not all four together.
        Assert.All(posedInFrame, n => Assert.InRange(n, 2, 3));

        // Without a main camera every body is posed every frame.
        eye.SetActive(false);
        Quaternion head = rigs[^1].Bones[ZombieBone.Head].LocalRotation;
        Step();
        Assert.NotEqual(head, rigs[^1].Bones[ZombieBone.Head].LocalRotation);
    }

    [Fact]
    public void In_a_large_crowd_only_the_nearest_bodies_are_posed_every_frame()
    {
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        // Twelve bodies more than the full-rate limit, so that both groups occur whatever the
        // constant's value.
        const int crowd = ZombieRig.FullRateBodies + 12;
        var rigs = new List<ZombieRig>();
        for (int i = 0; i < crowd; i++)
        {
            (ZombieRig rig, _) = Zombie();
            // All within the full-rate distance, the later ones farther.
            rig.Transform.Position = new Vector3(i % 2 == 0 ? 1f : -1f, 0f, 5f + i * 0.2f);
            rigs.Add(rig);
        }
        Step();
        var posed = new int[crowd];
        for (int frame = 0; frame < 8; frame++)
        {
            Quaternion[] before = [.. rigs.Select(r => r.Bones[ZombieBone.Head].LocalRotation)];
            Step();
            for (int i = 0; i < crowd; i++)
                if (rigs[i].Bones[ZombieBone.Head].LocalRotation != before[i]) posed[i]++;
        }
        // The sideways offset is 1 for each body and Z grows with the index, so the first
        // FullRateBodies entries are the nearest. The others drop to every second frame, 4 of 8.
        Assert.All(posed[..ZombieRig.FullRateBodies], n => Assert.Equal(8, n));
        Assert.All(posed[ZombieRig.FullRateBodies..], n => Assert.Equal(4, n));
    }

    [Fact]
    public void Copies_keep_their_own_bones_and_template_components_build_their_models()
    {
        (ZombieRig rig, _) = Zombie(ZombieLook.Hunter);
        Step();
        ZombieRig copy = SceneObject.Instantiate(rig);
        Step();
        Assert.Equal(ZombiePose.BoneCount, copy.Bones.Count);
        // Bones shared with the source would let one rig's pose move the other body.
        Assert.All(copy.Bones.Values, b => Assert.True(b.IsChildOf(copy.Transform)));
        // The copy must end up with one body, not a copied one plus another built on activation.
        Assert.Single(copy.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>());
        Assert.All(copy.GetComponent<SkinnedMeshRenderer>()!.Parts, p => Assert.True(p.Bone!.IsChildOf(copy.Transform)));

        var prop = new SceneObject("Barrel");
        prop.SetActive(false);
        prop.AddComponent<PropModel>().Prop = PropLook.ExplosiveBarrel;
        prop.SetActive(true);
        // No step comes before this check, so activation alone has to build the model.
        Assert.NotEmpty(prop.GetComponentsInChildren<MeshRenderer>());

        var gun = new SceneObject("Gun");
        gun.SetActive(false);
        gun.AddComponent<WeaponViewModel>().Weapon = WeaponLook.Ak47;
        gun.SetActive(true);
        Assert.NotNull(gun.Transform.Find(WeaponModels.MuzzleName));
        Assert.NotNull(gun.GetComponent<WeaponSway>());
    }

    [Fact]
    public void Weapon_kicks_flashes_and_settles()
    {
        var holder = new SceneObject("Camera");
        SceneObject gun = WeaponModels.Build(WeaponLook.M4, holder.Transform);
        // This is the rest position the sway must return to, so it is set before the first step;
        // the checks below measure from its Z of 0.4 and Y of -0.2.
        gun.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.4f);
        var sway = gun.AddComponent<WeaponSway>();
        Step();
        Assert.False(sway.FlashVisible);
        sway.Fired();
        Step();
        Assert.True(sway.FlashVisible);
        // One frame after the shot the gun must be more than 0.01 behind its rest position.
        Assert.True(gun.Transform.LocalPosition.Z < 0.39f, "kicked back");
        StepSeconds(0.2f);
        Assert.False(sway.FlashVisible);
        StepSeconds(0.5f);
        // By now 0.7 s have passed since the shot, and the kick must be gone to two decimals.
        Assert.Equal(0.4f, gun.Transform.LocalPosition.Z, 2);

        // Walking bobs the weapon; standing still it rests.
        float lowest = 0f, highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The gun hangs under the holder and moves along with it, so a change in its local Y
            // comes from the bobbing alone.
            holder.Transform.Position += new Vector3(4f / 60f, 0f, 0f);
            Step();
            // Adding 0.2 removes the rest height, leaving the offset around zero where both
            // extremes start.
            lowest = MathF.Min(lowest, gun.Transform.LocalPosition.Y + 0.2f);
            highest = MathF.Max(highest, gun.Transform.LocalPosition.Y + 0.2f);
        }
        Assert.True(highest - lowest > 0.004f, "bobbing while walking");
    }
}
