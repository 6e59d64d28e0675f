using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Frustum tests for culling and on-screen checks.</summary>
public static class GeometryUtility
{
    public static Plane[] CalculateFrustumPlanes(Camera camera) => camera.FrustumPlanes();

    // The tests walk the planes by index: a foreach over the interface would allocate an enumerator on every call, and the
    // renderer calls them for every object and particle of every frame.

    /// <summary>Whether a box lies at least partly inside every plane (inward-facing normals).</summary>
    public static bool TestPlanesAABB(IReadOnlyList<Plane> planes, Bounds bounds)
    {
        Vector3 center = bounds.Center, extents = bounds.Extents;
        for (int i = 0; i < planes.Count; i++)
        {
            Plane p = planes[i];
            float radius = extents.X * MathF.Abs(p.Normal.X) + extents.Y * MathF.Abs(p.Normal.Y) + extents.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, center) + p.D < -radius) return false;
        }
        return true;
    }

    /// <summary>Whether a sphere lies at least partly inside every plane.</summary>
    public static bool TestPlanesSphere(IReadOnlyList<Plane> planes, Vector3 center, float radius)
    {
        for (int i = 0; i < planes.Count; i++)
            if (Vector3.Dot(planes[i].Normal, center) + planes[i].D < -radius) return false;
        return true;
    }
}
