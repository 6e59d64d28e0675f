using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// A collider's shape placed inside a Jitter body, or held by the world's <see cref="QueryIndex"/> at a pose of its own;
/// it carries the collider so queries can map hits back.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    private readonly JMatrix inverse;
    private readonly bool invertible;

    /// <summary>The pose and world box the shape was last held at by the query index (kept when it leaves the index).</summary>
    private JQuaternion indexOrientation = JQuaternion.Identity;
    private JVector indexPosition;

    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
        : base(shape, translation, transform)
    {
        Owner = owner;
        invertible = JMatrix.Inverse(transform, out inverse);
        if (invertible && shape is BoxShape box && box.Size.X > 0f && box.Size.Y > 0f && box.Size.Z > 0f)
            Placement = new BoxPlacement(transform, translation, box.Size * 0.5f, inverse);
    }

    public Collider Owner { get; }

    /// <summary>For a box, what the query index needs to place it without reading this object; otherwise <see cref="BoxPlacement.NotABox"/>.</summary>
    public BoxPlacement Placement { get; } = BoxPlacement.NotABox;

    /// <summary>The query index holding the shape, or null.</summary>
    internal QueryIndex? Index { get; private set; }

    /// <summary>Where the shape sits in the query index's entry list; -1 while it is not in the index.</summary>
    public int IndexSlot { get; private set; } = -1;

    /// <summary>Whether queries can find the shape: it is on a Jitter body (and so in its tree) or in the query index.</summary>
    public bool IsPlaced => RigidBody != null || IndexSlot >= 0;

    /// <summary>The pose of the frame the shape is placed in: its body's, or the one the query index holds for it.</summary>
    public void GetPose(out JQuaternion orientation, out JVector position)
    {
        if (RigidBody is { } body)
        {
            orientation = body.Orientation;
            position = body.Position;
            return;
        }
        if (Index is { } index)
        {
            index.PoseOf(IndexSlot, out orientation, out position);
            return;
        }
        orientation = indexOrientation;
        position = indexPosition;
    }

    /// <summary>The shape's box in the world: its body's fit, or the one the query index holds for it.</summary>
    public JBoundingBox WorldBox => Index is { } index ? index.BoxOf(IndexSlot) : WorldBoundingBox;

    /// <summary>The query index took the shape in at <paramref name="slot"/>, or moved it there.</summary>
    internal void EnterIndex(QueryIndex index, int slot)
    {
        Index = index;
        IndexSlot = slot;
    }

    /// <summary>The query index let the shape go; it keeps the pose and box the index last held it at.</summary>
    internal void LeaveIndex(in JQuaternion orientation, in JVector position, in JBoundingBox box)
    {
        indexOrientation = orientation;
        indexPosition = position;
        WorldBoundingBox = box;
        Index = null;
        IndexSlot = -1;
    }

    /// <summary>A ray in world space against the shape at <paramref name="orientation"/> and <paramref name="position"/>.</summary>
    public bool RayCastAt(in JQuaternion orientation, in JVector position, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JVector o = JVector.ConjugatedTransform(origin - position, orientation);
        JVector d = JVector.ConjugatedTransform(direction, orientation);
        bool hit = LocalRayCast(o, d, out normal, out lambda);
        normal = JVector.Transform(normal, orientation);
        return hit;
    }

    /// <summary>
    /// Rays are tested against the placed shape's own exact test (boxes and spheres have one; capsules get the one below)
    /// in the shape's frame, rather than by the general support-point search: the same hits, a good deal cheaper.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!invertible) return base.LocalRayCast(origin, direction, out normal, out lambda);
        JVector from = origin - Translation;
        JVector o = JVector.Transform(from, inverse);
        JVector d = JVector.Transform(direction, inverse);
        bool hit = OriginalShape is CapsuleShape capsule
            ? CapsuleRayCast(o, d, capsule.Radius, capsule.Length * 0.5f, out JVector n, out lambda)
            : OriginalShape.LocalRayCast(o, d, out n, out lambda);
        if (!hit)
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

    /// <summary>
    /// A ray against a capsule around the Y axis (a cylinder of half length <paramref name="half"/> with a half sphere on
    /// each end), as Jitter's shape ray tests: the parameter in units of <paramref name="direction"/> and the outward
    /// normal where the ray enters; a ray starting inside hits at 0 with a zero normal. The capsule is the union of its
    /// cylinder's side and its two end spheres, so from outside the ray enters it where it first enters one of them.
    /// </summary>
    public static bool CapsuleRayCast(in JVector origin, in JVector direction, float radius, float half, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r2 = radius * radius;
        float nearestY = Math.Clamp(origin.Y, -half, half);
        JVector fromAxis = origin - new JVector(0f, nearestY, 0f);
        if (fromAxis.LengthSquared() <= r2) return true;

        float best = float.PositiveInfinity;
        JVector centre = JVector.Zero;
        // The side: the ray's distance from the axis, across X and Z, reaches the radius within the cylinder's length.
        float a = direction.X * direction.X + direction.Z * direction.Z;
        if (a > 1e-12f)
        {
            float b = origin.X * direction.X + origin.Z * direction.Z;
            float c = origin.X * origin.X + origin.Z * origin.Z - r2;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + t * direction.Y;
                if (t >= 0f && y >= -half && y <= half)
                {
                    best = t;
                    centre = new JVector(0f, y, 0f);
                }
            }
        }
        // The end spheres.
        float dd = direction.LengthSquared();
        for (int end = -1; end <= 1; end += 2)
        {
            var sphere = new JVector(0f, end * half, 0f);
            JVector rel = origin - sphere;
            float b = JVector.Dot(rel, direction);
            float c = rel.LengthSquared() - r2;
            float disc = b * b - dd * c;
            if (disc < 0f || dd <= 0f) continue;
            float t = (-b - MathF.Sqrt(disc)) / dd;
            if (t >= 0f && t < best)
            {
                best = t;
                centre = sphere;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        lambda = best;
        JVector outward = origin + direction * best - centre;
        float length = outward.Length();
        normal = length > 1e-12f ? outward * (1f / length) : JVector.Zero;
        return true;
    }
}
