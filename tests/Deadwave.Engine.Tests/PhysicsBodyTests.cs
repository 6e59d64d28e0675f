/*
 * Checks how 3D rigid bodies fall, rest, sleep, take forces and change between kinematic and
 * dynamic, by building a scene, stepping it and comparing positions and velocities with values
 * worked out by hand. Most scenes use a ball or a unit box, both of which rest with their centre
 * at 0.5 on the ground. Tests of forces switch gravity off so that only the applied force shows in
 * the velocity.
 */
using static Deadwave.Engine.Tests.PhysicsTestScene;

namespace Deadwave.Engine.Tests;

public sealed class PhysicsBodyTests : EngineTest
{
    private static Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var obj = new SceneObject("Ball");
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void DynamicBodyFallsOntoTheGroundAndComesToRest()
    {
        Ground();
        Rigidbody ball = Ball(new Vector3(0, 5, 0));
        StepSeconds(0.5f);
        Assert.InRange(ball.Transform.Position.Y, 2.5f, 4.2f); // about 1.2 m fallen after half a second
        StepSeconds(3f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"velocity {ball.Velocity}");
        Assert.True(ball.IsSleeping, "a body at rest goes to sleep");
        // The push must wake the sleeping body by itself. It adds 1 m/s, and the bound of 0.5
        // leaves room for what friction takes.
        ball.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
        StepSeconds(0.1f);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Velocity.X > 0.5f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]        // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.2f)] // 10 m/s² for one step
    [InlineData(ForceMode.Impulse, 5f)]        // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void EachForceModeScalesByMassAndStepLengthOrNot(ForceMode mode, float expected)
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody ball = Ball(Vector3.Zero, mass: 2f);
        ball.AddForce(new Vector3(10, 0, 0), mode);
        // One physics step per frame, so the force acts for exactly 0.02 s: 10 N / 2 kg × 0.02 s =
        // 0.1 m/s.
        FrameTime = 0.02f;
        Step();
        Assert.Equal(expected, ball.Velocity.X, 3);
        Step();
        Assert.Equal(expected, ball.Velocity.X, 3); // a force acts for one step only
        Assert.True(ball.Transform.Position.X > 0f);
    }

    [Fact]
    public void TorqueAndOffCentreForcesSpinTheBody()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody ball = Ball(Vector3.Zero);
        // With r = (0.5, 0, 0) and F = (0, 0, 1), r × F is (0, -0.5, 0). No frame is stepped, so
        // an impulse must change both velocities at once.
        ball.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, ball.Velocity.Z, 3);
        Assert.True(ball.AngularVelocity.Y < -1f, $"spin {ball.AngularVelocity}"); // r × F points down
        Rigidbody other = Ball(new Vector3(5, 0, 0));
        // The body is not rotated, so its own axes match the world's, and VelocityChange leaves
        // out inertia: 2 goes in and 2 rad/s comes out.
        other.AddRelativeTorque(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        Assert.Equal(2f, other.AngularVelocity.Z, 3);
    }

    [Fact]
    public void CopiesOfABodyGetBodiesOfTheirOwn()
    {
        Ground();
        Rigidbody original = Ball(new Vector3(0, 5, 0), mass: 3f);
        original.IsKinematic = true;
        Rigidbody copy = SceneObject.Instantiate(original, new Vector3(3, 5, 0), Quaternion.Identity);
        Assert.Equal(3f, copy.Mass);
        // Only the copy turns dynamic. If the two shared a body, the original would fall as well
        // instead of staying at 5.
        copy.IsKinematic = false;
        StepSeconds(2f);
        Assert.Equal(5f, original.Transform.Position.Y, 3);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 0.03f);
        Assert.Equal(3f, copy.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void PushedBodySlidesAlongTheGround()
    {
        Ground();
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = crate.SceneObject.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        StepSeconds(0.5f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
        // 60 N·s on 10 kg starts the crate at 6 m/s.
        rb.AddForce(new Vector3(60, 0, 0), ForceMode.Impulse);
        StepSeconds(2f);
        Assert.True(crate.Transform.Position.X > 0.5f, $"moved to {crate.Transform.Position}");
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformUntilSwitchedToDynamic()
    {
        Ground();
        Rigidbody ball = Ball(new Vector3(0, 3, 0));
        ball.IsKinematic = true;
        StepSeconds(0.5f);
        Assert.Equal(3f, ball.Transform.Position.Y, 4);
        // While kinematic, the transform leads and the body follows; once dynamic, the body must
        // fall from this new place, so x stays 2.
        ball.Transform.Position = new Vector3(2, 3, 0);
        StepSeconds(0.1f);
        Assert.Equal(2f, ball.Position.X, 3);
        ball.IsKinematic = false;
        StepSeconds(2f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.Equal(2f, ball.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void AKinematicBodyRestingOnTheGroundStaysOnItWhenItTurnsDynamic()
    {
        Ground();
        // The crate starts 1 cm deep in the ground, since its half height is 0.5. On turning
        // dynamic it must be lifted out rather than fall through.
        Rigidbody crate = Box("Crate", new Vector3(0, 0.49f, 0), Vector3.One).SceneObject.AddComponent<Rigidbody>();
        crate.IsKinematic = true;
        StepSeconds(0.5f);
        crate.IsKinematic = false;
        StepSeconds(1f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void MovingCollidersThatCannotTouchAnythingAddNoPairsToTheBroadPhase()
    {
        Ground();
        // A crowd of hit boxes on moving objects, overlapping each other and the ground, and one loose crate among them.
        var parts = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            // Eight rows of five, 0.3 m apart but 0.5 m wide, so neighbours overlap, and their
            // undersides at -0.1 reach into the ground.
            var box = Box("Part", new Vector3(i % 5 * 0.3f, 0.4f, i / 5 * 0.3f), new Vector3(0.5f, 1f, 0.5f), layer: 13);
            parts.Add(box.Transform);
        }
        Rigidbody crate = Box("Crate", new Vector3(5, 0.5f, 0), Vector3.One).SceneObject.AddComponent<Rigidbody>();
        for (int f = 0; f < 30; f++)
        {
            // Thirty frames move the parts 0.3 m in all, to x = 1.75 at most, well short of the
            // crate's near face at 4.5.
            foreach (Transform t in parts) t.Position += new Vector3(0.01f, 0f, 0f);
            Step();
        }
        // Only the crate's pairs are kept (the ground, and any part near it), not the parts' hundreds among themselves.
        (_, int pairs) = PhysicsWorld.Active!.Jitter.DynamicTree.HashSetInfo;
        Assert.InRange(pairs, 1, 5);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void IgnoredPairsPassThroughEachOther()
    {
        BoxCollider ground = Ground();
        Rigidbody ball = Ball(new Vector3(0, 2, 0));
        StepSeconds(1f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        // The ball already rests on the ground, so ignoring the pair must also end a contact that
        // exists. The query below names the two the other way round, since the order must not
        // matter.
        Physics.IgnoreCollision(ball.GetComponent<SphereCollider>()!, ground);
        Assert.True(Physics.GetIgnoreCollision(ground, ball.GetComponent<SphereCollider>()!));
        StepSeconds(1f);
        Assert.True(ball.Transform.Position.Y < -1f, $"still at {ball.Transform.Position}");
    }
}
