using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// A box shape's placement in the world as the query index keeps it beside the shape's world box: the matrix taking world
/// vectors into the box's own axes (the collider's scale included), the box's centre and its half size. With it a ray
/// is tested against a box without reading the shape object: a sight ray through a crowd of hit boxes meets dozens of
/// world boxes, most of which it misses, and reading each shape (and the collider behind it) was most of the ray's cost.
/// A frame whose <see cref="Half"/> has a negative X stands for a shape that is not a box; it is tested through the
/// shape itself.
/// </summary>
internal readonly struct BoxFrame
{
    public static readonly BoxFrame NotABox = new(JMatrix.Identity, JVector.Zero, new JVector(-1f));

    public readonly JMatrix ToLocal;
    public readonly JVector Centre;
    public readonly JVector Half;

    public BoxFrame(in JMatrix toLocal, in JVector centre, in JVector half)
    {
        ToLocal = toLocal;
        Centre = centre;
        Half = half;
    }

    public bool IsBox => Half.X >= 0f;

    /// <summary>
    /// The ray against the box, as the box shape's own ray test: the entry parameter (in units of
    /// <paramref name="direction"/>) and the world normal of the face entered; a ray that starts inside (or on a face)
    /// hits at 0 with a zero normal. Faces count as part of the box.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JVector o = JVector.Transform(origin - Centre, ToLocal);
        JVector d = JVector.Transform(direction, ToLocal);
        // Per axis, the parameters where the ray crosses the two faces (see RaySlabs for the zero components).
        float ix = Reciprocal(d.X), iy = Reciprocal(d.Y), iz = Reciprocal(d.Z);
        float x1 = (-Half.X - o.X) * ix, x2 = (Half.X - o.X) * ix;
        float y1 = (-Half.Y - o.Y) * iy, y2 = (Half.Y - o.Y) * iy;
        float z1 = (-Half.Z - o.Z) * iz, z2 = (Half.Z - o.Z) * iz;
        float nx = MathF.Min(x1, x2), ny = MathF.Min(y1, y2), nz = MathF.Min(z1, z2);
        float near = MathF.Max(nx, MathF.Max(ny, nz));
        float far = MathF.Min(MathF.Max(x1, x2), MathF.Min(MathF.Max(y1, y2), MathF.Max(z1, z2)));
        normal = JVector.Zero;
        lambda = 0f;
        if (!(near <= far) || far < 0f) return false;
        if (near <= 0f) return true;
        lambda = near;
        // The face entered last is the one hit; against the direction along its axis, back into world axes.
        JVector local = near == nx ? new JVector(-MathF.Sign(d.X), 0f, 0f)
            : near == ny ? new JVector(0f, -MathF.Sign(d.Y), 0f)
            : new JVector(0f, 0f, -MathF.Sign(d.Z));
        JVector world = JVector.TransposedTransform(local, ToLocal);
        float length = world.Length();
        normal = length > 1e-12f ? world * (1f / length) : JVector.Zero;
        return true;
    }

    private static float Reciprocal(float d) => d == 0f ? float.MaxValue : 1f / d;
}
