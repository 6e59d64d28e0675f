using Raylib_cs;
using EngineMesh = Deadwave.Engine.Mesh;

namespace Deadwave.Desktop;

/// <summary>
/// The GPU copies of the engine's meshes, uploaded once per mesh object. The engine's triangles wind
/// clockwise seen from outside (left-handed world); OpenGL's front faces wind counter-clockwise, so
/// every triangle is uploaded with its last two corners swapped.
/// </summary>
public sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<EngineMesh, Raylib_cs.Mesh> uploaded = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Mesh Get(EngineMesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out Raylib_cs.Mesh gpu)) return gpu;
        gpu = Upload(mesh);
        uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>The index order OpenGL needs: each engine triangle (a, b, c) as (a, c, b).</summary>
    public static int[] FrontFacingIndices(int[] indices)
    {
        var result = new int[indices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            result[i] = indices[i];
            result[i + 1] = indices[i + 2];
            result[i + 2] = indices[i + 1];
        }
        return result;
    }

    private static Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        int[] order = FrontFacingIndices(mesh.Indices);
        // 16-bit indices reach 65535 vertices; larger meshes go up as plain triangle lists.
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        int vertexCount = indexed ? mesh.Vertices.Length : order.Length;
        var gpu = new Raylib_cs.Mesh(vertexCount, order.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        Span<float> v = gpu.VerticesAs<float>(), n = gpu.NormalsAs<float>(), t = gpu.TexCoordsAs<float>();
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : order[i];
            Vector3 p = mesh.Vertices[src], normal = mesh.Normals[src];
            Vector2 uv = mesh.Uvs[src];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            n[i * 3] = normal.X;
            n[i * 3 + 1] = normal.Y;
            n[i * 3 + 2] = normal.Z;
            t[i * 2] = uv.X;
            t[i * 2 + 1] = uv.Y;
        }
        if (indexed)
        {
            gpu.AllocIndices();
            Span<ushort> idx = gpu.IndicesAs<ushort>();
            for (int i = 0; i < order.Length; i++) idx[i] = (ushort)order[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (Raylib_cs.Mesh gpu in uploaded.Values) Raylib.UnloadMesh(gpu);
        uploaded.Clear();
    }
}
