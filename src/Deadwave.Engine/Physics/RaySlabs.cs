namespace Deadwave.Engine;

/// <summary>
/// The reciprocals of a ray's direction components for the slab method of ray–box tests (multiplications instead of a
/// division per axis and box).
/// <para>
/// A zero direction component gets a huge finite reciprocal rather than an infinite one, so that an origin lying exactly
/// on that axis's face gives 0 × huge = 0 instead of NaN: such a ray grazing a face counts as meeting the box. The tree
/// walks' tests only prune (the shapes' own ray tests decide the hits), so they must never reject a box that the ray
/// meets. As no NaN can arise, their minima and maxima are the processor's own instructions, without the NaN handling of
/// <see cref="MathF.Min(float, float)"/>.
/// </para>
/// </summary>
internal static class RaySlabs
{
    public static float Reciprocal(float d) => d == 0f ? float.MaxValue : 1f / d;
}
