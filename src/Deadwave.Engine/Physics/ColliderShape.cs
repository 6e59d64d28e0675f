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
    private JQuaternion indexOrientation = JQuaternion.Identity;
    private JVector indexPosition;

    public ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
        : base(shape, translation, transform)
    {
        Owner = owner;
        invertible = JMatrix.Inverse(transform, out inverse);
        if (invertible && shape is BoxShape box)
        {
            isBox = true;
            boxHalf = box.Size * 0.5f;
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

    /// <summary>Puts a shape of the query index at a pose and fits its world box around it there.</summary>
    public void PlaceAt(in JQuaternion orientation, in JVector position)
    {
        indexOrientation = orientation;
        indexPosition = position;
        CalculateBoundingBox(orientation, position, out JBoundingBox box);
        WorldBoundingBox = box;
    }

    /// <summary>The shape's placement at a pose as the query index keeps it for boxes (<see cref="BoxFrame.NotABox"/> for other shapes).</summary>
    public BoxFrame FrameAt(in JQuaternion orientation, in JVector position)
    {
        if (!isBox) return BoxFrame.NotABox;
        JMatrix rotation = JMatrix.CreateFromQuaternion(orientation);
        // World to the pose's frame is the rotation's transpose; the frame to the box's axes is the inverse of the placement.
        JMatrix toLocal = JMatrix.MultiplyTransposed(inverse, rotation);
        return new BoxFrame(toLocal, position + JVector.Transform(Translation, rotation), boxHalf);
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
