using Deadwave.Engine;
using Raylib_cs;
using BlendMode = Deadwave.Engine.BlendMode;
using Material = Deadwave.Engine.Material;
using Mesh = Deadwave.Engine.Mesh;

namespace Deadwave.Desktop;

/// <summary>
/// Draws many rigid-part bodies (the zombie crowds) that share a look in one call: every body's parts are placed in the
/// world on the processor, on several threads, into one vertex buffer per look, which is drawn once. A software
/// rasteriser pays a fixed price on the main thread for every instance of an instanced draw, which for a crowd of
/// small parts costs far more than the parts' few triangles; placed here, the whole crowd is a handful of large draws.
/// Bodies go into the buffer nearest first, so nearer bodies hide farther ones before those are shaded.
/// </summary>
internal sealed class BodyBatches : IDisposable
{
    /// <summary>One body: its parts' meshes and world matrices (a range of <see cref="parts"/>), its vertex count and distance.</summary>
    private readonly record struct Body(int FirstPart, int PartCount, int Vertices, float Distance);

    /// <summary>The bodies of one look and one set of lights, and the GPU buffer they are drawn from.</summary>
    private sealed class Batch
    {
        public Material Material = null!;
        public ulong Lights;
        public readonly List<Body> Bodies = [];
        public float Nearest;
        public int[] Offsets = [], Written = [];
        public float[] Positions = [], Normals = [], Uvs = [];
        public Raylib_cs.Mesh Gpu;
        public int Capacity;
        public bool Used;
        public int IdlePasses;
    }

    /// <summary>Passes a look's buffer is kept unused before it is freed (looks come and go: tints, lights in reach).</summary>
    private const int KeptIdlePasses = 240;
    private readonly List<(MaterialLook, ulong)> stale = [];

    private readonly Dictionary<(MaterialLook, ulong), Batch> batches = [];
    private readonly List<Batch> ordered = [];
    private readonly List<(Mesh Mesh, Matrix4x4 World)> parts = [];
    private static readonly Comparison<Body> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<Batch> NearestBatchFirst = (a, b) => a.Nearest.CompareTo(b.Nearest);

    /// <summary>Forgets the bodies of the last pass (the GPU buffers are kept for the next).</summary>
    public void Clear()
    {
        stale.Clear();
        foreach (((MaterialLook, ulong) key, Batch b) in batches)
        {
            b.Bodies.Clear();
            b.IdlePasses = b.Used ? 0 : b.IdlePasses + 1;
            b.Used = false;
            if (b.IdlePasses > KeptIdlePasses) stale.Add(key);
        }
        foreach ((MaterialLook, ulong) key in stale)
        {
            if (batches[key].Capacity > 0) Raylib.UnloadMesh(batches[key].Gpu);
            batches.Remove(key);
        }
        ordered.Clear();
        parts.Clear();
    }

    /// <summary>Whether a material can be drawn this way: opaque, and not dissolving (the dissolve follows each part's own space).</summary>
    public static bool Takes(Material m) => m.Blend == BlendMode.Opaque && m.GetFloat("_Progress") <= 0f;

    /// <summary>Adds a body: its parts' meshes with their world matrices (parts without a mesh left out).</summary>
    public void Add(List<(Mesh Mesh, Matrix4x4 World)> bodyParts, Material material, MaterialLook look, ulong lights, float distance)
    {
        if (!batches.TryGetValue((look, lights), out Batch? batch))
        {
            batch = new Batch();
            batches[(look, lights)] = batch;
        }
        if (!batch.Used)
        {
            batch.Used = true;
            batch.Material = material;
            batch.Lights = lights;
            batch.Nearest = float.MaxValue;
            ordered.Add(batch);
        }
        int vertices = 0;
        foreach ((Mesh mesh, Matrix4x4 world) in bodyParts)
        {
            parts.Add((mesh, world));
            vertices += mesh.Indices.Length;
        }
        batch.Bodies.Add(new Body(parts.Count - bodyParts.Count, bodyParts.Count, vertices, distance));
        batch.Nearest = MathF.Min(batch.Nearest, distance);
    }

    /// <summary>
    /// Nearest batch first: places its bodies, uploads them and calls <paramref name="draw"/> with the batch's material,
    /// lights and buffer. Triangles turned away from <paramref name="eye"/> are left out here, as the rasteriser would
    /// leave them out, so it is handed half as many.
    /// </summary>
    public int Draw(Vector3 eye, Action<Material, ulong, Raylib_cs.Mesh> draw)
    {
        ordered.Sort(NearestBatchFirst);
        work.Clear();
        foreach (Batch batch in ordered)
        {
            batch.Bodies.Sort(NearestFirst);
            Reserve(batch);
            for (int from = 0; from < batch.Bodies.Count; from += BodiesPerTask)
                work.Add((batch, from, Math.Min(batch.Bodies.Count, from + BodiesPerTask)));
        }
        fillEye = eye;
        if (work.Count == 1) FillWork(0);
        else if (work.Count > 1) Parallel.For(0, work.Count, fillWork);
        foreach (Batch batch in ordered)
        {
            int total = Compact(batch);
            if (total == 0) continue;
            Upload(batch, total);
            Raylib_cs.Mesh gpu = batch.Gpu;
            gpu.VertexCount = total;
            gpu.TriangleCount = total / 3;
            draw(batch.Material, batch.Lights, gpu);
        }
        return ordered.Count;
    }

    private const int BodiesPerTask = 24;
    private readonly List<(Batch Batch, int From, int To)> work = [];
    private readonly Action<int> fillWork;
    private Vector3 fillEye;

    [ThreadStatic] private static Vector3[]? placed;

    public BodyBatches() => fillWork = FillWork;

    /// <summary>Room for every triangle of the batch's bodies; each body writes from its own offset.</summary>
    private static void Reserve(Batch batch)
    {
        List<Body> bodies = batch.Bodies;
        if (batch.Offsets.Length < bodies.Count + 1)
        {
            batch.Offsets = new int[Math.Max(bodies.Count + 1, batch.Offsets.Length * 2)];
            batch.Written = new int[batch.Offsets.Length];
        }
        int total = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            batch.Offsets[i] = total;
            total += bodies[i].Vertices;
        }
        batch.Offsets[bodies.Count] = total;
        if (batch.Positions.Length < total * 3)
        {
            int size = Math.Max(total, batch.Positions.Length / 3 * 2);
            batch.Positions = new float[size * 3];
            batch.Normals = new float[size * 3];
            batch.Uvs = new float[size * 2];
        }
    }

    /// <summary>Closes the gaps the left-out triangles left between bodies; returns the vertices to draw.</summary>
    private static int Compact(Batch batch)
    {
        int at = 0;
        for (int b = 0; b < batch.Bodies.Count; b++)
        {
            int from = batch.Offsets[b], count = batch.Written[b];
            if (from != at && count > 0)
            {
                Array.Copy(batch.Positions, from * 3, batch.Positions, at * 3, count * 3);
                Array.Copy(batch.Normals, from * 3, batch.Normals, at * 3, count * 3);
                Array.Copy(batch.Uvs, from * 2, batch.Uvs, at * 2, count * 2);
            }
            at += count;
        }
        return at;
    }

    private void FillWork(int index)
    {
        (Batch batch, int from, int to) = work[index];
        float[] positions = batch.Positions, normals = batch.Normals, uvs = batch.Uvs;
        Vector3 eye = fillEye;
        for (int b = from; b < to; b++)
        {
            Body body = batch.Bodies[b];
            int v = batch.Offsets[b];
            for (int p = body.FirstPart; p < body.FirstPart + body.PartCount; p++)
            {
                (Mesh mesh, Matrix4x4 world) = parts[p];
                // Normals turn by the cofactors of the matrix (the inverse transpose up to its length), flipped for a mirror.
                var c0 = new Vector3(world.M11, world.M12, world.M13);
                var c1 = new Vector3(world.M21, world.M22, world.M23);
                var c2 = new Vector3(world.M31, world.M32, world.M33);
                Vector3 n0 = Vector3.Cross(c1, c2), n1 = Vector3.Cross(c2, c0), n2 = Vector3.Cross(c0, c1);
                if (Vector3.Dot(c0, n0) < 0f)
                {
                    n0 = -n0;
                    n1 = -n1;
                    n2 = -n2;
                }
                Vector3[] vertices = mesh.Vertices, meshNormals = mesh.Normals;
                Vector2[] meshUvs = mesh.Uvs;
                int[] indices = mesh.Indices;
                if (placed == null || placed.Length < vertices.Length) placed = new Vector3[Math.Max(vertices.Length, 256)];
                Vector3[] world3 = placed;
                for (int i = 0; i < vertices.Length; i++) world3[i] = Vector3.Transform(vertices[i], world);
                for (int i = 0; i + 2 < indices.Length; i += 3)
                {
                    int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
                    Vector3 a = world3[ia], bb = world3[ib], c = world3[ic];
                    // The engine's triangles wind clockwise seen from outside: this cross product points out. A triangle
                    // seen from behind is one the rasteriser culls (on screen a mirrored part flips it as it does here).
                    if (Vector3.Dot(Vector3.Cross(bb - a, c - a), eye - a) <= 0f) continue;
                    // OpenGL's front faces wind counter-clockwise (see GpuMeshes): the corners go a, c, b.
                    Put(ia, a);
                    Put(ic, c);
                    Put(ib, bb);
                }

                void Put(int src, Vector3 pos)
                {
                    Vector3 n = meshNormals[src];
                    Vector3 normal = Vector3.Normalize(n0 * n.X + n1 * n.Y + n2 * n.Z);
                    positions[v * 3] = pos.X;
                    positions[v * 3 + 1] = pos.Y;
                    positions[v * 3 + 2] = pos.Z;
                    normals[v * 3] = normal.X;
                    normals[v * 3 + 1] = normal.Y;
                    normals[v * 3 + 2] = normal.Z;
                    uvs[v * 2] = meshUvs[src].X;
                    uvs[v * 2 + 1] = meshUvs[src].Y;
                    v++;
                }
            }
            batch.Written[b] = v - batch.Offsets[b];
        }
    }

    private static unsafe void Upload(Batch batch, int vertices)
    {
        if (batch.Capacity < vertices)
        {
            if (batch.Capacity > 0) Raylib.UnloadMesh(batch.Gpu);
            int capacity = Math.Max(vertices, batch.Capacity * 2);
            var gpu = new Raylib_cs.Mesh(capacity, capacity / 3);
            gpu.AllocVertices();
            gpu.AllocNormals();
            gpu.AllocTexCoords();
            Raylib.UploadMesh(ref gpu, true);
            batch.Gpu = gpu;
            batch.Capacity = capacity;
        }
        fixed (float* p = batch.Positions, n = batch.Normals, t = batch.Uvs)
        {
            Raylib.UpdateMeshBuffer(batch.Gpu, 0, p, vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(batch.Gpu, 1, t, vertices * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(batch.Gpu, 2, n, vertices * 3 * sizeof(float), 0);
        }
    }

    public void Dispose()
    {
        foreach (Batch b in batches.Values)
            if (b.Capacity > 0) Raylib.UnloadMesh(b.Gpu);
        batches.Clear();
    }
}
