using System.Numerics;

namespace Deadwave.Engine;

/// <summary>One hit of a ray or sphere cast.</summary>
public readonly record struct RaycastHit
{
    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 Point { get; init; }

    /// <summary>The surface normal at the hit point (unit length, pointing out of the collider).</summary>
    public Vector3 Normal { get; init; }

    /// <summary>Distance from the cast's origin along its direction.</summary>
    public float Distance { get; init; }

    public Collider Collider { get; init; }

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; init; }

    /// <summary>The rigid body's transform when there is one, else the collider's.</summary>
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;
}
