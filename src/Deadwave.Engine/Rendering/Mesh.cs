using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Triangles with normals and texture coordinates, built in code. The primitive meshes (cube, sphere,
/// cylinder, capsule, plane, quad) are unit-sized, centred on the origin, and shared.
/// </summary>
public sealed class Mesh : Asset
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh {name}: every vertex needs one normal and one texture coordinate.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh {name}: indices must come in triangles.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = vertices.Length == 0 ? default : Bounds.FromMinMax(min, max);
    }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    /// <summary>Box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get; }

    private static Mesh? cube, sphere, cylinder, capsule, plane, quad;

    /// <summary>A 1×1×1 cube.</summary>
    public static Mesh Cube => cube ??= PrimitiveMeshes.Cube();

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere ??= PrimitiveMeshes.Sphere(16, 24);

    /// <summary>A cylinder of diameter 1 and height 2 along Y (like the capsule).</summary>
    public static Mesh Cylinder => cylinder ??= PrimitiveMeshes.Cylinder(24);

    /// <summary>A capsule of diameter 1 and height 2 along Y.</summary>
    public static Mesh Capsule => capsule ??= PrimitiveMeshes.Capsule(8, 24);

    /// <summary>A 10×10 plane in XZ facing up.</summary>
    public static Mesh Plane => plane ??= PrimitiveMeshes.Plane(10f);

    /// <summary>A 1×1 quad in XY facing -Z (toward a camera looking along +Z).</summary>
    public static Mesh Quad => quad ??= PrimitiveMeshes.Quad();

    /// <summary>The primitive of that name ("Cube", "Sphere", ...), or null.</summary>
    public static Mesh? Primitive(string name) => name switch
    {
        "Cube" => Cube,
        "Sphere" => Sphere,
        "Cylinder" => Cylinder,
        "Capsule" => Capsule,
        "Plane" => Plane,
        "Quad" => Quad,
        _ => null,
    };
}
