/*
 * Checks the character controller against floors, walls, ledges, steps and ceilings built from
 * boxes. Walk drives it the way a game would, with one Move per frame that includes gravity,
 * followed by a Step, and the tests then compare its position, grounded state and velocity with
 * the scene's measurements. Where a wall blocks it, the expected x is the wall's face less the 0.5
 * radius and a small skin.
 */
using static Deadwave.Engine.Tests.PhysicsTestScene;

namespace Deadwave.Engine.Tests;

public sealed class PhysicsCharacterControllerTests : EngineTest
{
    /// <summary>Moves the controller at a velocity (m/s) with gravity for some seconds, a move per frame.</summary>
    private void Walk(CharacterController cc, Vector3 velocity, float seconds)
    {
        // On the ground a steady 1 m/s downwards keeps each move touching the floor, so the
        // controller stays grounded; in the air the fall speed builds up from there.
        float fall = 0f;
        // Rounded, because a float quotient just under a whole number would otherwise lose a
        // frame.
        for (int i = 0; i < (int)Math.Round(seconds / FrameTime); i++)
        {
            fall = cc.IsGrounded ? -1f : fall - 9.81f * FrameTime;
            cc.Move(new Vector3(velocity.X, velocity.Y + fall, velocity.Z) * FrameTime);
            Step();
        }
    }

    [Fact]
    public void StandsOnTheGroundAndReportsGroundedAndVelocity()
    {
        Ground();
        CharacterController cc = Controller(new Vector3(0, 1, 0));
        Walk(cc, Vector3.Zero, 1f);
        Assert.True(cc.IsGrounded);
        Assert.Equal(0f, cc.Transform.Position.Y, 0.05f);
        Walk(cc, new Vector3(3, 0, 0), 1f);
        Assert.Equal(3f, cc.Velocity.X, 0.01f);
        // Walk asks for -1 m/s downwards even on the ground, so a zero here shows that Velocity is
        // the movement made, not the one requested.
        Assert.Equal(0f, cc.Velocity.Y, 0.01f);
        Assert.Equal(3f, cc.Transform.Position.X, 0.1f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void SlidesAlongAWallItRunsInto()
    {
        Ground();
        Box("Wall", new Vector3(2, 1, 0), new Vector3(0.2f, 2, 40));
        CharacterController cc = Controller(Vector3.Zero);
        Walk(cc, new Vector3(4, 0, 4), 1f);
        Vector3 p = cc.Transform.Position;
        Assert.InRange(p.X, 1.3f, 1.4f); // wall face at 1.9, radius 0.5, small skin
        Assert.InRange(p.Z, 3.5f, 4.1f); // the part along the wall is kept
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void StandsOnABoxAndFallsOffItsEdge()
    {
        Ground();
        Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        CharacterController cc = Controller(new Vector3(0, 3, 0));
        Walk(cc, Vector3.Zero, 1f);
        Assert.True(cc.IsGrounded);
        Assert.Equal(1f, cc.Transform.Position.Y, 0.05f);

        Walk(cc, new Vector3(2, 0, 0), 0.4f); // still over the box (centre at 0.8)
        Assert.Equal(1f, cc.Transform.Position.Y, 0.05f);
        // Ends near x = 1.8, where the 0.5 radius is clear of the box's edge at 1; the next walk
        // only lets it fall.
        Walk(cc, new Vector3(2, 0, 0), 0.5f);
        Walk(cc, Vector3.Zero, 1f);
        Assert.True(cc.Transform.Position.X > 1.5f);
        Assert.Equal(0f, cc.Transform.Position.Y, 0.05f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void FallingOffALedgeLeavesTheGround()
    {
        // There is no ground in this scene, so nothing catches the controller beyond the ledge's
        // edge at x = 1.
        Box("Ledge", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 2));
        CharacterController cc = Controller(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.2f);
        Assert.True(cc.IsGrounded);
        // It clears the edge at about x = 1.5, after half a second, and falls for the other half:
        // from 1 m/s to about 5.9 m/s, some 1.7 m down.
        Walk(cc, new Vector3(3, 0, 0), 1f);
        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < -1f, $"at {cc.Transform.Position}");
        Assert.True(cc.Velocity.Y < -3f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void StepsUpLowLedgesOnly(float ledge, bool climbs)
    {
        Ground();
        // The step covers x 2 to 4 with its top at the ledge height. Unhindered, the walk ends
        // near 3.6, still on top; blocked, it stops just short of 2 - 0.5 = 1.5.
        Box("Step", new Vector3(3, ledge / 2, 0), new Vector3(2, ledge, 4));
        CharacterController cc = Controller(Vector3.Zero);
        Walk(cc, Vector3.Zero, 0.2f);
        Walk(cc, new Vector3(3, 0, 0), 1.2f);
        Vector3 p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"at {p}");
            Assert.Equal(ledge, p.Y, 0.05f);
        }
        else
        {
            Assert.InRange(p.X, 1.4f, 1.5f);
            Assert.Equal(0f, p.Y, 0.05f);
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(200f)]
    public void NeverTunnelsThroughAThinWall(float speed)
    {
        Ground();
        Box("Wall", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 10));
        CharacterController cc = Controller(Vector3.Zero);
        // At 200 m/s one move is far longer than the wall's 0.2 m, so checking only where a move
        // ends would miss the wall. The near face is at 2.9, which puts the limit at 2.4.
        Walk(cc, new Vector3(speed, 0, 0), 1f);
        Assert.InRange(cc.Transform.Position.X, 2f, 2.4f);
    }

    [Fact]
    public void IgnoredCollidersAndDynamicBodiesDoNotBlockButItIsHitByRays()
    {
        Ground();
        CharacterController cc = Controller(Vector3.Zero);
        BoxCollider npc = Box("Npc", new Vector3(2, 1, 0), new Vector3(0.6f, 2, 0.6f), layer: 13);
        Physics.IgnoreCollision(npc, cc);
        var ball = Box("Ball", new Vector3(4, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        ball.SceneObject.AddComponent<Rigidbody>();
        // The free distance is 6 m, through the ignored box at x = 2 and the dynamic one at 4;
        // stopping at either would leave x below 5.5.
        Walk(cc, new Vector3(3, 0, 0), 2f);
        Assert.True(cc.Transform.Position.X > 5.5f, $"at {cc.Transform.Position}");

        Assert.True(Physics.Raycast(new Vector3(cc.Transform.Position.X, 1, -5), Vector3.UnitZ, out RaycastHit hit, 10f, 1 << 11));
        Assert.Same(cc, hit.Collider);
        // The ray starts 5 m to the side and meets the capsule's surface at its 0.5 radius.
        Assert.Equal(4.5f, hit.Distance, 0.05f);
    }

    [Fact]
    public void CrouchingShrinksTheCapsuleUnderALowCeiling()
    {
        Ground();
        Box("Ceiling", new Vector3(3, 1.75f, 0), new Vector3(2, 0.5f, 4)); // underside at 1.5 m
        CharacterController cc = Controller(Vector3.Zero);
        Walk(cc, new Vector3(3, 0, 0), 1f);
        Assert.InRange(cc.Transform.Position.X, 1.4f, 1.5f);
        // Height and centre change together: a centre at half the height keeps the feet at the
        // transform's position, and the top comes down to 1 m, below the ceiling's 1.5.
        cc.Height = 1f;
        cc.Center = new Vector3(0, 0.5f, 0);
        Walk(cc, new Vector3(3, 0, 0), 1f);
        Assert.True(cc.Transform.Position.X > 3f, $"at {cc.Transform.Position}");
    }
}
