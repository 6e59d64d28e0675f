using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// A box shape's placement in the world as the query index keeps it beside the shape's world box: the box's centre and
/// the matrix taking world vectors into its own axes scaled by its half size (the collider's scale included), so that
/// the box becomes the cube from −1 to 1. With it a ray is tested against a box without reading the shape object: a
/// sight ray through a crowd of hit boxes meets dozens of world boxes, most of which it misses, and reading each shape
/// (and the collider behind it) was most of the ray's cost. 48 bytes, so that a crowd's frames stay small.
/// <see cref="NotABox"/> (a centre that is not a number) stands for a shape of another kind, tested through the shape.
/// </summary>
internal readonly struct BoxFrame
{
    public static readonly BoxFrame NotABox = new(JMatrix.Identity, new JVector(float.NaN));

    public readonly JMatrix ToUnit;
    public readonly JVector Centre;

    public BoxFrame(in JMatrix toUnit, in JVector centre)
    {
        ToUnit = toUnit;
        Centre = centre;
    }

    public bool IsBox => !float.IsNaN(Centre.X);

    /// <summary>
    /// The ray against the box, as the box shape's own ray test: the entry parameter (in units of
    /// <paramref name="direction"/>) and the world normal of the face entered; a ray that starts inside (or on a face)
    /// hits at 0 with a zero normal. Faces count as part of the box.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JVector o = JVector.Transform(origin - Centre, ToUnit);
        JVector d = JVector.Transform(direction, ToUnit);
        // Per axis, the parameters where the ray crosses the two faces (see RaySlabs for the zero components).
        float ix = RaySlabs.Reciprocal(d.X), iy = RaySlabs.Reciprocal(d.Y), iz = RaySlabs.Reciprocal(d.Z);
        float x1 = (-1f - o.X) * ix, x2 = (1f - o.X) * ix;
        float y1 = (-1f - o.Y) * iy, y2 = (1f - o.Y) * iy;
        float z1 = (-1f - o.Z) * iz, z2 = (1f - o.Z) * iz;
        float nx = float.MinNative(x1, x2), ny = float.MinNative(y1, y2), nz = float.MinNative(z1, z2);
        float near = float.MaxNative(nx, float.MaxNative(ny, nz));
        float far = float.MinNative(float.MaxNative(x1, x2), float.MinNative(float.MaxNative(y1, y2), float.MaxNative(z1, z2)));
        normal = JVector.Zero;
        lambda = 0f;
        if (!(near <= far) || far < 0f) return false;
        if (near <= 0f) return true;
        lambda = near;
        // The face entered last is the one hit; against the direction along its axis, back into world axes (a normal
        // goes back through the transpose; the half size only scales it).
        JVector local = near == nx ? new JVector(-MathF.Sign(d.X), 0f, 0f)
            : near == ny ? new JVector(0f, -MathF.Sign(d.Y), 0f)
            : new JVector(0f, 0f, -MathF.Sign(d.Z));
        JVector world = JVector.TransposedTransform(local, ToUnit);
        float length = world.Length();
        normal = length > 1e-12f ? world * (1f / length) : JVector.Zero;
        return true;
    }
}
