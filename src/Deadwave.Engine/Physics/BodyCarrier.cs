using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// One Jitter body and the colliders whose shapes it carries: a <see cref="Rigidbody"/>'s body, or the own
/// kinematic body of a character controller, or of a static collider moved by its transform that is a trigger or
/// is near a dynamic body (other moved colliders live in the world's query index instead).
/// The body's pose is the pose (without scale) of <see cref="Frame"/>.
/// </summary>
internal sealed class BodyCarrier
{
    public BodyCarrier(PhysicsWorld world, RigidBody body, Transform frame, Rigidbody? owner)
    {
        World = world;
        Body = body;
        Frame = frame;
        Owner = owner;
        WrittenPosition = frame.Position;
        WrittenRotation = frame.Rotation;
    }

    public PhysicsWorld World { get; }
    public RigidBody Body { get; }
    public Transform Frame { get; }

    /// <summary>The rigid body component, or null for a controller's or moved collider's own body.</summary>
    public Rigidbody? Owner { get; }

    public List<Collider> Colliders { get; } = [];

    /// <summary>The frame's pose as last synchronised with the body (a change since means the transform was moved).</summary>
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    public bool IsDynamic => Owner != null && !Owner.IsKinematic;

    public void ApplyMass()
    {
        if (Owner == null || !Body.IsValid) return;
        Body.SetMassInertia(Owner.Mass);
    }

    public void ApplyMotionType()
    {
        if (!Body.IsValid) return;
        Body.MotionType = IsDynamic ? MotionType.Dynamic : MotionType.Kinematic;
        if (!IsDynamic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            ApplyMass();
        }
        Body.SetActivationState(true);
    }

    private (float Linear, float Angular) damping = (-1f, -1f);

    /// <summary>
    /// Drag as Jitter's per-sub-step damping: velocity is divided by (1 + drag · dt) over a step. Set only when
    /// it changes, since writing a body's velocity every step would keep it from ever falling asleep.
    /// </summary>
    public void ApplyDamping(float substep)
    {
        if (Owner == null) return;
        float linear = 1f - 1f / (1f + Owner.Drag * substep);
        float angular = 1f - 1f / (1f + Owner.AngularDrag * substep);
        if (damping == (linear, angular)) return;
        damping = (linear, angular);
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>Changes the angular velocity by an angular impulse (world axes) through the body's inertia.</summary>
    public void ApplyAngularImpulse(Vector3 impulse)
    {
        if (!IsDynamic || !Body.IsValid) return;
        Quaternion q = Body.Orientation.ToQ();
        Vector3 local = Vector3.Transform(impulse, Quaternion.Inverse(q));
        JMatrix inverseInertia = (JMatrix)Body.InverseInertia;
        Vector3 deltaLocal = JVector.Transform(local.ToJ(), inverseInertia).ToV();
        Body.AngularVelocity += Vector3.Transform(deltaLocal, q).ToJ();
        Body.SetActivationState(true);
    }

    /// <summary>Puts the body at the frame's pose at once (no sweep, no push).</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Body.Position = position.ToJ();
        Body.Orientation = rotation.ToJ();
        foreach (var shape in Body.Shapes) World.Jitter.DynamicTree.Update(shape);
        WrittenPosition = position;
        WrittenRotation = rotation;
    }
}
