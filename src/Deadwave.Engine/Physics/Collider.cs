using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadwave.Engine;

/// <summary>
/// A physics shape on an object. It is static unless the object or one of its parents has a
/// <see cref="Rigidbody"/>; static colliders follow their transform before every physics step. Enabling
/// the component adds the shape to the scene's physics world, disabling or destroying it removes it.
/// The object's scale scales the shape; later changes of size settings are picked up before the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;

    private bool isTrigger;

    /// <summary>A trigger reports overlaps (enter, stay, exit) instead of blocking; a change takes effect at the next physics step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.TriggerChanged(this);
        }
    }

    /// <summary>Surface material; rules compare it by identity.</summary>
    public PhysicMaterial? SharedMaterial;

    internal readonly int Id = Interlocked.Increment(ref nextId);

    /// <summary>The world this collider is registered in, while it is enabled.</summary>
    internal PhysicsWorld? World;

    /// <summary>The body its shape lives on: a rigid body's, its own moving body, or null when packed into the static level.</summary>
    internal BodyCarrier? Carrier;

    internal ColliderShape? Shape;

    /// <summary>Index in the world's collider list (for constant-time removal).</summary>
    internal int Slot = -1;

    /// <summary>World matrix of the collider's transform when its shape was placed (static level) or relative placement on its carrier.</summary>
    internal Matrix4x4 PlacedMatrix;

    internal ShapeKey PlacedKey;

    internal Vector3 PlacedScale;

    /// <summary>Set once a static collider has been moved by its transform: from then on it moves with it (see <see cref="PhysicsWorld"/>).</summary>
    internal bool HasMoved;

    /// <summary>Its shape is in the world's query index: a moved collider that only answers queries.</summary>
    internal bool InIndex;

    /// <summary>The world's last synchronisation at which a dynamic body was within reach of this (moved) collider.</summary>
    internal int DynamicNearSync = int.MinValue / 2;

    /// <summary>Whether it moves with its transform or a body (not a never-moved piece of the static level).</summary>
    internal bool Moves => Carrier != null || InIndex;

    /// <summary>Its object moved to another layer.</summary>
    internal void LayerChanged()
    {
        if (InIndex && Shape != null) World?.Index.LayerChanged(Shape);
    }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    [Transient] public Rigidbody? AttachedRigidbody => Carrier?.Owner;

    /// <summary>The world-space box around the shape (a point at the centre while the collider is not enabled).</summary>
    [Transient]
    public Bounds Bounds
    {
        get
        {
            if (Shape != null && World != null)
            {
                var box = Shape.WorldBox;
                return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
            }
            return new Bounds(Transform.TransformPoint(center), Vector3.Zero);
        }
    }

    private Vector3 center;

    /// <summary>The centre of the shape in the object's own axes (before scale).</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>The shape in the object's own units, centred at the origin (scale and placement are applied around it).</summary>
    internal abstract RigidBodyShape CreateLocalShape();

    /// <summary>The size settings; a change rebuilds the shape.</summary>
    internal abstract ShapeKey CurrentKey { get; }

    /// <summary>Size settings changed: rebuild the shape at once so queries see the new size.</summary>
    protected void ShapeChanged() => World?.Refresh(this);

    /// <summary>Sets a field of the shape and has the physics world rebuild the shape from it.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        ShapeChanged();
    }

    protected override void OnEnable()
    {
        Scene? scene = SceneObject.Scene;
        if (scene == null) return;
        PhysicsWorld.For(scene).Add(this);
    }

    protected override void OnDisable()
    {
        World?.Remove(this);
    }

    internal static void ResetIds() => nextId = 0;
}

/// <summary>The size settings of a collider, compared to notice changes.</summary>
internal readonly record struct ShapeKey(Vector3 A, Vector3 B);
