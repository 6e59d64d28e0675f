/*
 * Steps one scene's planar bodies and colliders from the runtime's physics step. Colliders
 * register through Add and leave through Remove, with their World field as the mark of membership.
 * Step writes the bodies' new positions straight to their transforms, then compares the trigger
 * overlaps it finds with those kept from the step before, so that only new pairs are reported.
 */
using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The planar simulation of one scene: dynamic bodies fall and move by their velocity, stopped by solid
/// box colliders (axis by axis); kinematic bodies move freely. After each step every trigger reports the
/// colliders that began to overlap it (OnTriggerEnter2D, on both objects). Scenes hold few planar colliders,
/// so the tests are plain pairs.
/// </summary>
internal sealed class Physics2DWorld
{
    private readonly List<Collider2D> colliders = [];
    private readonly List<Rigidbody2D> bodies = [];
    private readonly HashSet<(Collider2D, Collider2D)> touching = [];
    private readonly HashSet<(Collider2D, Collider2D)> current = [];
    private readonly List<(Collider2D Trigger, Collider2D Other)> entered = [];

    public static Physics2DWorld For(Scene scene) => scene.GetService(static () => new Physics2DWorld());

    internal static void Hook()
    {
        // The active scene is looked up at each step, and one without a planar world is skipped. A
        // second subscription would step the world twice.
        Runtime.PhysicsStep += static dt => Runtime.ActiveScene.FindService<Physics2DWorld>()?.Step(dt);
    }

    public void Add(Collider2D collider)
    {
        if (collider.World != null) return;
        collider.World = this;
        colliders.Add(collider);
    }

    public void Remove(Collider2D collider)
    {
        if (collider.World != this) return;
        collider.World = null;
        colliders.Remove(collider);
        // With its pairs forgotten, a collider enabled again inside a trigger counts as newly
        // entered.
        touching.RemoveWhere(p => p.Item1 == collider || p.Item2 == collider);
    }

    public void AddBody(Rigidbody2D body)
    {
        if (!bodies.Contains(body)) bodies.Add(body);
    }

    public void RemoveBody(Rigidbody2D body) => bodies.Remove(body);

    public void Step(float dt)
    {
        foreach (Rigidbody2D body in bodies.ToArray())
        {
            if (!body.Exists() || body.BodyType == RigidbodyType2D.Static) continue;
            // Velocity changes before position: from rest at scale 1, default gravity and dt 0.02
            // give a Y velocity of -0.1962 and a move of -0.0039.
            if (body.BodyType == RigidbodyType2D.Dynamic) body.Velocity += Physics2D.Gravity * body.GravityScale * dt;
            Vector2 delta = body.Velocity * dt;
            if (body.BodyType == RigidbodyType2D.Kinematic)
            {
                body.Transform.Position += new Vector3(delta, 0f);
                continue;
            }
            // Each axis is resolved alone, so a wall that stops X leaves the Y motion intact.
            MoveAxis(body, new Vector2(delta.X, 0f));
            MoveAxis(body, new Vector2(0f, delta.Y));
        }
        FindTriggers();
    }

    /// <summary>Moves a dynamic body along one axis, stopping flush against solid colliders in the way.</summary>
    private void MoveAxis(Rigidbody2D body, Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        Transform t = body.Transform;
        t.Position += new Vector3(delta, 0f);
        foreach (Collider2D own in colliders)
        {
            if (own.IsTrigger || own.AttachedRigidbody != body) continue;
            foreach (Collider2D other in colliders)
            {
                if (other.IsTrigger || other.AttachedRigidbody == body) continue;
                // Boxes are read again for each pair, because an earlier push may have moved the
                // body.
                var (a0, a1) = own.WorldBox();
                var (b0, b1) = other.WorldBox();
                if (!Overlap(a0, a1, b0, b1)) continue;
                // Backs out by the overlap, against the motion: a right edge at 5.3 inside a left
                // edge at 5 shifts the body 0.3 to the left.
                if (delta.X > 0) t.Position -= new Vector3(a1.X - b0.X, 0f, 0f);
                else if (delta.X < 0) t.Position += new Vector3(b1.X - a0.X, 0f, 0f);
                if (delta.Y > 0) t.Position -= new Vector3(0f, a1.Y - b0.Y, 0f);
                else if (delta.Y < 0) t.Position += new Vector3(0f, b1.Y - a0.Y, 0f);
                if (delta.X != 0) body.Velocity.X = 0f;
                if (delta.Y != 0) body.Velocity.Y = 0f;
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so boxes whose edges just meet do not overlap.
    /// </summary>
    private static bool Overlap(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1) =>
        a0.X < b1.X && a1.X > b0.X && a0.Y < b1.Y && a1.Y > b0.Y;

    private void FindTriggers()
    {
        current.Clear();
        foreach (Collider2D trigger in colliders)
        {
            if (!trigger.IsTrigger) continue;
            var (a0, a1) = trigger.WorldBox();
            foreach (Collider2D other in colliders)
            {
                // Two overlapping triggers come up in both orders; with hash codes 5 and 9, only
                // the pair led by 5 is kept.
                if (other == trigger || (other.IsTrigger && other.GetHashCode() < trigger.GetHashCode())) continue;
                var (b0, b1) = other.WorldBox();
                if (!Overlap(a0, a1, b0, b1)) continue;
                current.Add((trigger, other));
                if (!touching.Contains((trigger, other))) entered.Add((trigger, other));
            }
        }
        // The set is updated and the scan finished before any handler runs: a handler may then
        // enable or disable colliders without changing a list being walked, and Remove drops pairs
        // from the current set.
        touching.Clear();
        touching.UnionWith(current);
        foreach (var (trigger, other) in entered)
        {
            Lifecycle.DeliverTrigger(trigger.SceneObject, TriggerMoment.Enter2D, other);
            Lifecycle.DeliverTrigger(other.SceneObject, TriggerMoment.Enter2D, trigger);
        }
        entered.Clear();
    }
}
