/*
 * Runs small behaviours frame by frame and compares transforms and velocities with values worked
 * out by hand. The movement and respawn tests share one helper that builds a 2D body carrying the
 * movement demo; the respawn test then disables the demo and lets gravity move the body.
 * Tolerances allow for the step in which an event happens to fall.
 */
namespace Deadwave.Game.Tests;

/// <summary>The small scene behaviours: turning props, the 2D respawn trigger and the 2D movement demo.</summary>
public sealed class SceneOddmentsTests : GameTest
{
    [Fact]
    public void ATwistOfNinetyTurnsAQuarterTurnASecondAboutItsOwnZInTheNegativeSense()
    {
        var twist = Create<Twist>("Fan");
        twist.twist = 90f;
        // The 30 degree yaw tells the object's own Z from the world's. A quarter turn about its
        // own Z brings right to exactly (0, -1, 0), while one about world Z would end near y -0.87
        // with z half a unit off, far outside the 0.02 allowed.
        twist.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        StepSeconds(1f);
        // The "is var" pattern matches whatever the value is and just names the yaw, so the
        // default branch is not taken.
        Vector3 expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * Mathf.Deg2Rad) is var yaw
            ? Vector3.Transform(-Vector3.UnitY, yaw) : default;
        // Its own right axis now points where its own down pointed.
        Assert.True(Vector3.Distance(expected, twist.Transform.Right) < 0.02f, $"{twist.Transform.Right}");
    }

    /// <summary>
    /// With the default gravity of zero the velocity comes from the demo script alone; the respawn
    /// test passes 1 to get a real fall.
    /// </summary>
    private Rigidbody2D DemoBody(float gravity = 0f)
    {
        var demo = Create<Movement_2D_Demo>("Body");
        var body = demo.SceneObject.AddComponent<Rigidbody2D>();
        body.GravityScale = gravity;
        demo.SceneObject.AddComponent<BoxCollider2D>();
        demo.quitOnEscape = true;
        return body;
    }

    [Fact]
    public void TheDemoMovesBySignOnlyDiagonallyAtEqualSpeedsAndStopsAtOnce()
    {
        Rigidbody2D body = DemoBody();
        Keys.Hold(KeyCode.RightArrow);
        Keys.Hold(KeyCode.UpArrow);
        Step(30);
        // About 6.67 units a second on each axis. The diagonal is not normalised, so X and Y both
        // reach the full value.
        float speed = 400f / 60f;
        Assert.Equal(speed, body.Velocity.X, 3);
        Assert.Equal(speed, body.Velocity.Y, 3);
        Vector3 moved = body.Transform.Position;
        Assert.Equal(moved.X, moved.Y, 3);
        // Thirty steps of a sixtieth of a second cover about 3.33 units; the range allows one step
        // more or less, 3.22 to 3.44.
        Assert.InRange(moved.X, 29f / 60f * speed, 31f / 60f * speed);

        // The keyboard's axes settle back to rest within a third of a second; the body keeps its full speed until
        // they do and stops dead in the frame they reach rest, without gliding.
        Keys.Release(KeyCode.RightArrow);
        Keys.Release(KeyCode.UpArrow);
        var seen = new List<Vector2>();
        for (int i = 0; i < 30; i++)
        {
            Step();
            seen.Add(body.Velocity);
        }
        Assert.All(seen, v => Assert.True(v == Vector2.Zero || Vector2.Distance(v, new Vector2(speed, speed)) < 1e-3f, $"{v}"));
        Assert.Equal(Vector2.Zero, seen[^1]);
        Keys.Hold(KeyCode.A);
        Step();
        // Full speed after a single step shows that the axis's sign counts and not its size.
        Assert.True(Vector2.Distance(new Vector2(-speed, 0f), body.Velocity) < 1e-3f);
        Keys.Release(KeyCode.A);

        Keys.Hold(KeyCode.Escape);
        Step();
        Assert.True(App.QuitRequested);
    }

    [Fact]
    public void WhatFallsIntoTheRespawnTriggerComesBackAtTheNodeStillMoving()
    {
        Rigidbody2D body = DemoBody(gravity: 1f);
        // The demo sets the velocity itself, so it is switched off to leave the fall to gravity.
        body.GetComponent<Movement_2D_Demo>()!.Enabled = false;
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        Transform node = Create("Node").Transform;
        node.Position = new Vector3(-3f, 5f, 0f);
        var pit = Create<BoxCollider2D>("Pit", position: new Vector3(0f, -4f, 0f));
        pit.Size = new Vector2(20f, 1f);
        pit.IsTrigger = true;
        pit.SceneObject.AddComponent<Respawn>().RespawnNode = node;

        // Nothing pushes the body sideways from X 0, so an X below -1 can only come from the move
        // to the node at X -3.
        StepUntil(() => body.Transform.Position.X < -1f, 5f);
        Assert.Equal(new Vector3(-3f, 5f, 0f), body.Transform.Position, new Near());
        Assert.True(body.Velocity.Y < -5f); // the fall's speed is kept
    }

    /// <summary>
    /// Compares with a tolerance because the body may already have fallen a little from the node
    /// when it is seen. The constant hash keeps the comparer's contract: two vectors that count as
    /// equal must not differ in hash.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
