using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// A ray made ready for many box tests: its origin and the reciprocals of its direction's components, so that each
/// test is a handful of multiplications without divisions or branches per axis (the slab method). A tree walk tests
/// hundreds of boxes per ray through a crowd, which made the test itself most of a sight ray's cost.
/// <para>
/// A zero direction component gets a huge finite reciprocal rather than an infinite one, so that an origin lying exactly
/// on that axis's face gives 0 × huge = 0 instead of NaN: such a ray grazing a face counts as meeting the box. The test
/// only prunes (the shapes' own ray tests decide the hits), so it must never reject a box that the ray meets. As no
/// NaN can arise, the minima and maxima are the processor's own instructions (<see cref="float.MinNative"/>), without
/// the NaN handling of <see cref="MathF.Min(float, float)"/>.
/// </para>
/// </summary>
internal readonly struct RaySlabs
{
    private readonly float ox, oy, oz, ix, iy, iz;

    public RaySlabs(in JVector origin, in JVector direction)
    {
        ox = origin.X;
        oy = origin.Y;
        oz = origin.Z;
        ix = Reciprocal(direction.X);
        iy = Reciprocal(direction.Y);
        iz = Reciprocal(direction.Z);
    }

    public static float Reciprocal(float d) => d == 0f ? float.MaxValue : 1f / d;

    /// <summary>
    /// Whether the ray (parameters from 0 on, in units of its direction) meets <paramref name="box"/> grown by
    /// <paramref name="grow"/> on every side, and the parameter where it enters (0 when the origin is inside).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Meets(in JBoundingBox box, in JVector grow, out float enter)
    {
        float x1 = (box.Min.X - grow.X - ox) * ix, x2 = (box.Max.X + grow.X - ox) * ix;
        float y1 = (box.Min.Y - grow.Y - oy) * iy, y2 = (box.Max.Y + grow.Y - oy) * iy;
        float z1 = (box.Min.Z - grow.Z - oz) * iz, z2 = (box.Max.Z + grow.Z - oz) * iz;
        float near = float.MaxNative(float.MaxNative(float.MinNative(x1, x2), float.MinNative(y1, y2)), float.MaxNative(float.MinNative(z1, z2), 0f));
        float far = float.MinNative(float.MinNative(float.MaxNative(x1, x2), float.MaxNative(y1, y2)), float.MaxNative(z1, z2));
        enter = near;
        return near <= far;
    }

    /// <summary>The same for the box itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Meets(in JBoundingBox box, out float enter) => Meets(box, JVector.Zero, out enter);
}
