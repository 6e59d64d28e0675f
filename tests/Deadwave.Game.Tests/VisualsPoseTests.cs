/*
 * Tests the zombie body and its poses directly, without an animator, a rig or any engine steps.
 * Body builds the bones and fetches the shape for a look; a test then computes a pose for a time
 * or phase, writes it to the bones with Apply and reads world positions through At. Those
 * positions show whichever pose was applied last, so Apply has to come before each reading. The
 * blend and flinch test needs no bones and compares the rotations inside the poses.
 */
namespace Deadwave.Game.Tests;

public sealed class VisualsPoseTests : EngineTest
{
    private static (Dictionary<ZombieBone, Transform> Bones, BodyShape Shape) Body(ZombieLook look = ZombieLook.Walker)
    {
        // The root is not moved afterwards, so the tests can read a bone's world Y as its height
        // above the ground.
        var root = new SceneObject("Zombie");
        return (HumanoidBuilder.Build(root.Transform, look), BodyShape.For(look));
    }

    private static Vector3 At(Dictionary<ZombieBone, Transform> bones, ZombieBone bone) => bones[bone].Position;

    [Fact]
    public void Builder_makes_the_named_hierarchy_and_parts_on_its_bones()
    {
        var root = new SceneObject("Zombie");
        Dictionary<ZombieBone, Transform> bones = HumanoidBuilder.Build(root.Transform, ZombieLook.Spitter);
        Assert.Equal(ZombiePose.BoneCount, bones.Count);
        foreach ((ZombieBone bone, Transform t) in bones) Assert.Equal(bone.ToString(), t.SceneObject.Name);
        // Chain climbs from the bone to just below the root, giving Head, Neck, Chest, Spine,
        // Hips; reversing it yields the path from the hips outward.
        string Path(ZombieBone b) => string.Join("/", Enumerable.Reverse(Chain(bones[b])));
        static IEnumerable<string> Chain(Transform t)
        {
            for (Transform? x = t; x != null && x.SceneObject.Name != "Zombie"; x = x.Parent) yield return x.SceneObject.Name;
        }
        Assert.Equal("Hips/Spine/Chest/Neck/Head", Path(ZombieBone.Head));
        Assert.Equal("Hips/Spine/Chest/LeftShoulder/LeftUpperArm/LeftForearm/LeftHand", Path(ZombieBone.LeftHand));
        Assert.Equal("Hips/RightThigh/RightShin/RightFoot", Path(ZombieBone.RightFoot));
        var renderer = root.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(14, renderer.Parts.Count);
        Assert.All(renderer.Parts, p => Assert.Contains(p.Bone!, bones.Values));
        // An equal distinct count means that no two parts share a bone.
        Assert.Equal(renderer.Parts.Count, renderer.Parts.Select(p => p.Bone).Distinct().Count());
        Assert.Same(MaterialLibrary.ZombieSkin(ZombieLook.Spitter), renderer.SharedMaterial);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(7.3f)]
    public void Idle_stands_upright_on_the_ground(float time)
    {
        (var bones, BodyShape shape) = Body();
        ZombiePoses.Idle(time, shape).Apply(bones, shape.HipHeight);
        Assert.InRange(At(bones, ZombieBone.Head).Y, 1.4f, 1.8f);
        foreach (ZombieBone foot in new[] { ZombieBone.LeftFoot, ZombieBone.RightFoot })
            Assert.InRange(At(bones, foot).Y, 0.02f, 0.1f);
    }

    [Fact]
    public void Walk_cycle_alternates_the_feet_and_keeps_them_above_ground()
    {
        (var bones, BodyShape shape) = Body();
        // Applies the walk pose as a side effect, then returns how far the left foot is ahead of
        // the right along Z; a negative value means the right foot leads.
        float Lead(float phase)
        {
            ZombiePoses.Walk(phase, shape).Apply(bones, shape.HipHeight);
            return At(bones, ZombieBone.LeftFoot).Z - At(bones, ZombieBone.RightFoot).Z;
        }
        // A quarter into the stride the left foot is ahead; three quarters in, the right one.
        Assert.True(Lead(0.25f) > 0.2f, $"left lead {Lead(0.25f)}");
        Assert.True(Lead(0.75f) < -0.2f, $"right lead {Lead(0.75f)}");
        for (float phase = 0f; phase < 1f; phase += 0.05f)
        {
            ZombiePoses.Walk(phase, shape).Apply(bones, shape.HipHeight);
            // Only the lower foot is held near the ground, since the other may be swinging. The
            // range lets it sink by 0.02 at most.
            float lowest = MathF.Min(At(bones, ZombieBone.LeftFoot).Y, At(bones, ZombieBone.RightFoot).Y);
            Assert.InRange(lowest, -0.02f, 0.15f);
        }
        // The cycle is periodic: phase 1 is phase 0.
        ZombiePose a = ZombiePoses.Walk(0f, shape), b = ZombiePoses.Walk(1f, shape);
        // Rotations are compared by angle because floating-point results for a full turn need not
        // equal those for phase 0 exactly.
        for (int i = 0; i < ZombiePose.BoneCount; i++) Assert.True(Quaternion.Angle(a.Rotations[i], b.Rotations[i]) < 0.1f);
    }

    [Theory]
    [InlineData(ZombieLook.Walker)]
    [InlineData(ZombieLook.Brute)]
    [InlineData(ZombieLook.Spitter)]
    public void Death_ends_lying_on_the_ground_and_stays_down(ZombieLook look)
    {
        (var bones, BodyShape shape) = Body(look);
        ZombiePoses.Death(ZombiePoses.DeathSeconds, shape).Apply(bones, shape.HipHeight);
        Vector3 chest = At(bones, ZombieBone.Chest), head = At(bones, ZombieBone.Head), hips = At(bones, ZombieBone.Hips);
        // The limits grow with the shape's scale, so one rule serves the large Brute as well as
        // the Walker.
        Assert.InRange(chest.Y, 0f, 0.35f * shape.Scale);
        Assert.InRange(head.Y, 0f, 0.4f * shape.Scale);
        // Lying along the ground: the torso runs horizontally, away from the feet.
        Assert.True(MathF.Abs(chest.Z - hips.Z) > 0.15f * shape.Scale);
        // Time beyond DeathSeconds must hold the last pose: at 20 seconds the rotations and the
        // hips offset are still those of the end.
        ZombiePose end = ZombiePoses.Death(ZombiePoses.DeathSeconds, shape), later = ZombiePoses.Death(20f, shape);
        for (int i = 0; i < ZombiePose.BoneCount; i++) Assert.True(Quaternion.Angle(end.Rotations[i], later.Rotations[i]) < 0.01f);
        Assert.Equal(end.HipsOffset, later.HipsOffset);
    }

    [Fact]
    public void Brute_is_much_bigger_than_the_runner_is_thin()
    {
        (var walker, BodyShape ws) = Body(ZombieLook.Walker);
        (var brute, BodyShape bs) = Body(ZombieLook.Brute);
        ZombiePoses.Idle(0f, ws).Apply(walker, ws.HipHeight);
        ZombiePoses.Idle(0f, bs).Apply(brute, bs.HipHeight);
        // Both bodies stand in the same idle pose at time 0, so the ratio of head heights reflects
        // build alone.
        float ratio = At(brute, ZombieBone.Head).Y / At(walker, ZombieBone.Head).Y;
        Assert.InRange(ratio, 1.3f, 1.5f);
        Assert.True(BodyShape.For(ZombieLook.Runner).Limb < ws.Limb);
        Assert.True(BodyShape.For(ZombieLook.Spitter).Belly > 0f);
    }

    [Fact]
    public void Blend_and_flinch_move_between_poses()
    {
        BodyShape shape = BodyShape.For(ZombieLook.Walker);
        ZombiePose idle = ZombiePoses.Idle(0f, shape), attack = ZombiePoses.Attack(0.35f, shape);
        ZombiePose half = ZombiePose.Blend(idle, attack, 0.5f);
        float full = Quaternion.Angle(idle[ZombieBone.LeftUpperArm], attack[ZombieBone.LeftUpperArm]);
        // A large full angle gives the halfway check below its meaning. At 80 degrees, for
        // example, the half blend has to lie between 36 and 44.
        Assert.True(full > 60f, "the wind-up raises the arms");
        Assert.InRange(Quaternion.Angle(idle[ZombieBone.LeftUpperArm], half[ZombieBone.LeftUpperArm]), full * 0.45f, full * 0.55f);
        var flinched = new ZombiePose();
        // AddFlinch changes the pose it is given, so it works on a copy; idle must stay as it was
        // for the comparison at the end.
        flinched.CopyFrom(idle);
        ZombiePoses.AddFlinch(flinched, 0.3f);
        Assert.True(Quaternion.Angle(idle[ZombieBone.Head], flinched[ZombieBone.Head]) > 10f);
    }
}
