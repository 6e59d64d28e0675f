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
    private readonly bool isBox;
    private readonly JVector boxHalf;

    /// <summary>For a box: the inverse of the placement followed by the division by the half size (see <see cref="BoxFrame"/>).</summary>
    private readonly JMatrix toUnit;
    private JQuaternion indexOrientation = JQuaternion.Identity;
    private JVector indexPosition;

    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
        : base(shape, translation, transform)
    {
        Owner = owner;
        invertible = JMatrix.Inverse(transform, out inverse);
        if (invertible && shape is BoxShape box && box.Size.X > 0f && box.Size.Y > 0f && box.Size.Z > 0f)
        {
            isBox = true;
            boxHalf = box.Size * 0.5f;
            toUnit = JMatrix.CreateScale(1f / boxHalf.X, 1f / boxHalf.Y, 1f / boxHalf.Z) * inverse;
        }
    }

    public Collider Owner { get; }

    /// <summary>Where the shape sits in the query index's entry list; -1 while it is not in the index.</summary>
    public int IndexSlot { get; set; } = -1;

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
        orientation = indexOrientation;
        position = indexPosition;
    }

    /// <summary>
    /// Puts a shape of the query index at a pose and fits its world box around it there; returns its placement for the
    /// index's ray tests (<see cref="BoxFrame.NotABox"/> for shapes other than boxes).
    /// </summary>
    public BoxFrame PlaceAt(in JQuaternion orientation, in JVector position)
    {
        indexOrientation = orientation;
        indexPosition = position;
        if (!isBox)
        {
            CalculateBoundingBox(orientation, position, out JBoundingBox box);
            WorldBoundingBox = box;
            return BoxFrame.NotABox;
        }
        // A box's world box comes straight from its axes: along each world axis it reaches as far as its own axes,
        // scaled by its half size, project. (The general fit asks the shape for six support points.)
        JMatrix rotation = JMatrix.CreateFromQuaternion(orientation);
        JMatrix.Absolute(rotation * Transformation, out JMatrix reachOfAxes);
        JVector centre = position + JVector.Transform(Translation, rotation);
        JVector reach = JVector.Transform(boxHalf, reachOfAxes);
        WorldBoundingBox = new JBoundingBox(centre - reach, centre + reach);
        return Frame(rotation, centre);
    }

    /// <summary>The shape's placement at a pose as the query index keeps it for boxes (<see cref="BoxFrame.NotABox"/> for other shapes).</summary>
    public BoxFrame FrameAt(in JQuaternion orientation, in JVector position)
    {
        if (!isBox) return BoxFrame.NotABox;
        JMatrix rotation = JMatrix.CreateFromQuaternion(orientation);
        return Frame(rotation, position + JVector.Transform(Translation, rotation));
    }

    // World to the pose's frame is the rotation's transpose; on from there to the unit cube, see toUnit.
    private BoxFrame Frame(in JMatrix rotation, in JVector centre) => new(JMatrix.MultiplyTransposed(toUnit, rotation), centre);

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
