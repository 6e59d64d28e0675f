using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// What the query index needs of a box shape to place it at a pose without reading the shape object: the shape's linear
/// placement in its frame, its offset there, its half size and the matrix back from its placement to the unit cube
/// (see <see cref="BoxFrame"/>). The index keeps one beside each shape's pose, so moving a crowd of hit boxes reads and
/// writes the index's own arrays. A shape of another kind has <see cref="IsBox"/> false and is placed through its object.
/// </summary>
internal readonly struct BoxPlacement
{
    public static readonly BoxPlacement NotABox = default;

    public readonly JMatrix Transformation;
    public readonly JVector Translation;
    public readonly JVector Half;

    /// <summary>The inverse of the placement followed by the division by the half size.</summary>
    public readonly JMatrix ToUnit;

    public readonly bool IsBox;

    public BoxPlacement(in JMatrix transformation, in JVector translation, in JVector half, in JMatrix inverse)
    {
        Transformation = transformation;
        Translation = translation;
        Half = half;
        ToUnit = JMatrix.CreateScale(1f / half.X, 1f / half.Y, 1f / half.Z) * inverse;
        IsBox = true;
    }

    /// <summary>The box at a pose: its world box, and its placement for the index's ray tests.</summary>
    public BoxFrame Place(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // A box's world box comes straight from its axes: along each world axis it reaches as far as its own axes,
        // scaled by its half size, project. (The general fit asks the shape for six support points.)
        JMatrix rotation = JMatrix.CreateFromQuaternion(orientation);
        JMatrix.Absolute(rotation * Transformation, out JMatrix reachOfAxes);
        JVector centre = position + JVector.Transform(Translation, rotation);
        JVector reach = JVector.Transform(Half, reachOfAxes);
        box = new JBoundingBox(centre - reach, centre + reach);
        return Frame(rotation, centre);
    }

    // World to the pose's frame is the rotation's transpose; on from there to the unit cube, see ToUnit.
    private BoxFrame Frame(in JMatrix rotation, in JVector centre) => new(JMatrix.MultiplyTransposed(ToUnit, rotation), centre);
}
