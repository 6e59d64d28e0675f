using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Makes an object a simulated body: its colliders and those of its children (up to another rigid body)
/// become one Jitter body. A dynamic body moves under gravity, forces and contacts and writes its pose to
/// the transform after each physics step; a kinematic body follows its transform and pushes dynamic ones.
/// Forces (<see cref="ForceMode.Force"/>, <see cref="ForceMode.Acceleration"/>) added between steps act
/// over the next step; impulses and velocity changes take effect at once.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal BodyCarrier? Carrier;

    // Forces and accelerations gathered since the last step.
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Rigidbody on {SceneObject?.Path}: mass must be a positive number, not {value}; kept {mass}.", this);
                return;
            }
            mass = value;
            Carrier?.ApplyMass();
        }
    }

    /// <summary>A kinematic body follows its transform and ignores forces; switchable at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Carrier?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Carrier != null) Carrier.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: velocity is divided by (1 + Drag · dt) every step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0f, value);
    }

    /// <summary>Angular drag per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Linear velocity in m/s (world axes).</summary>
    [Transient]
    public Vector3 Velocity
    {
        get => Carrier != null ? Carrier.Body.Velocity.ToV() : velocity;
        set
        {
            velocity = value;
            if (Carrier == null || isKinematic) return;
            Carrier.Body.Velocity = value.ToJ();
            Carrier.Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    [Transient]
    public Vector3 AngularVelocity
    {
        get => Carrier != null ? Carrier.Body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Carrier == null || isKinematic) return;
            Carrier.Body.AngularVelocity = value.ToJ();
            Carrier.Body.SetActivationState(true);
        }
    }

    /// <summary>The body's position as the simulation holds it (the transform's between steps).</summary>
    [Transient] public Vector3 Position => Carrier != null ? Carrier.Body.Position.ToV() : Transform.Position;

    /// <summary>Whether the simulation has put the body to sleep (it rests and costs almost nothing).</summary>
    [Transient] public bool IsSleeping => Carrier != null && !Carrier.Body.IsActive;

    public void WakeUp() => Carrier?.Body.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: ChangeVelocity(force / mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
        WakeUp();
    }

    /// <summary>A force at a world point: the linear part as <see cref="AddForce"/>, plus the torque about the body's centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>A torque (world axes). Acceleration and velocity-change modes ignore the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse:
                if (Carrier != null) Carrier.ApplyAngularImpulse(torque);
                else angularVelocity += torque / mass;
                break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>A torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    private void ChangeVelocity(Vector3 delta) => Velocity += delta;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Velocity set before the body joined a world (scene files, copies, code before enabling).</summary>
    internal (Vector3 Linear, Vector3 Angular) StoredVelocity => (velocity, angularVelocity);

    internal void ClearPending()
    {
        PendingForce = PendingTorque = PendingAcceleration = PendingAngularAcceleration = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        Scene? scene = SceneObject.Scene;
        if (scene == null) return;
        PhysicsWorld.For(scene).AddBody(this);
    }

    protected override void OnDisable()
    {
        if (Carrier != null)
        {
            velocity = Carrier.Body.Velocity.ToV();
            angularVelocity = Carrier.Body.AngularVelocity.ToV();
            Carrier.World.RemoveBody(this);
        }
    }
}
