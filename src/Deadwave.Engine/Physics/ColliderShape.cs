using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>A collider's shape placed inside a Jitter body; it carries the collider so queries can map hits back.</summary>
internal sealed class ColliderShape : TransformedShape
{
    private readonly JMatrix inverse;
    private readonly bool invertible;

    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
        : base(shape, translation, transform)
    {
        Owner = owner;
        invertible = JMatrix.Inverse(transform, out inverse);
    }

    public Collider Owner { get; }

    /// <summary>
    /// Rays are tested against the placed shape's own exact test (boxes and spheres have one) in the shape's
    /// frame, rather than by the general support-point search: the same hits, a good deal cheaper.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!invertible) return base.LocalRayCast(origin, direction, out normal, out lambda);
        JVector from = origin - Translation;
        JVector o = JVector.Transform(from, inverse);
        JVector d = JVector.Transform(direction, inverse);
        if (!OriginalShape.LocalRayCast(o, d, out JVector n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        // Normals go back through the inverse transpose; a ray starting inside keeps its zero normal.
        JVector back = JVector.TransposedTransform(n, inverse);
        float length = back.Length();
        normal = length > 1e-12f ? back * (1f / length) : JVector.Zero;
        return true;
    }
}
