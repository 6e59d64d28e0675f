using Deadwave.Engine;
using Raylib_cs;
using BlendMode = Deadwave.Engine.BlendMode;
using Material = Deadwave.Engine.Material;
using Mesh = Deadwave.Engine.Mesh;

namespace Deadwave.Desktop;

/// <summary>
/// Draws many rigid-part bodies (the zombie crowds) that share a look in a few large calls: every body's parts are placed
/// in the world on the processor, on worker threads, into indexed vertex buffers, one per chunk of bodies of a look and
/// light set. A software rasteriser pays a fixed price on the main thread for every instance of an instanced draw, which
/// for a crowd of small parts costs far more than the parts' few triangles; placed here, the whole crowd is a handful of
/// large draws. Triangles turned away from the eye are left out, and each corner the kept triangles share is placed and
/// sent once, so the rasteriser's vertex stage (on the main thread) sees about a third of the corners a plain triangle
/// list would give it. Bodies go into the buffers nearest first, so nearer bodies hide farther ones before those are shaded.
/// <para>
/// The corners are lit here too (<see cref="CornerShading"/>), each body by its own lights, so bodies of one look share
/// their calls whatever lights reach them, and the crowd's shader does next to nothing per pixel: a software rasteriser
/// shades every pixel of the crowd on its threads, and the full lighting shader's sums per pixel were most of its work.
/// </para>
/// <para>
/// Nothing is allocated per frame once the buffers have grown to the crowd: the CPU buffers and the GPU buffers of the
/// chunks are kept and reused, and the placing runs on a <see cref="WorkerPool"/>. The placing is started by
/// <see cref="Prepare"/> and runs while the main thread gets on with other work; <see cref="Draw"/> takes a share, then waits for it.
/// </para>
/// </summary>
internal sealed class BodyBatches : IDisposable
{
    /// <summary>One body: its parts (a range of <see cref="parts"/>), the corners and indices its parts have at most, its distance, the lights that reach it.</summary>
    private readonly record struct Body(int FirstPart, int PartCount, int Vertices, int Indices, float Distance, ulong Lights);

    /// <summary>The bodies of one look: its material, and the colour its texels are multiplied by before lighting.</summary>
    private sealed class Batch
    {
        public Material Material = null!;
        public Vector3 Surface;
        public bool Lit;
        public readonly List<Body> Bodies = [];
        public float Nearest;
        public bool Used;
        public int IdlePasses;
    }

    /// <summary>
    /// A run of one batch's bodies drawn in one call: where its room in the shared buffers starts, what it wrote there, and
    /// its GPU buffer (16-bit indices: at most 65,536 corners).
    /// </summary>
    private sealed class Chunk
    {
        public Batch Batch = null!;
        public int From, To;
        public int VertexStart, IndexStart;
        public int VertexCount, IndexCount;
        public Raylib_cs.Mesh Gpu;
        public int GpuVertices, GpuIndices;
    }

    /// <summary>Bodies placed by one worker item; small enough that the crowd spreads over the workers.</summary>
    private const int BodiesPerChunk = 24;

    /// <summary>The most corners a chunk may have (16-bit indices).</summary>
    private const int MaxChunkVertices = ushort.MaxValue + 1;

    /// <summary>Passes a look's batch is kept unused before it is forgotten (looks come and go: tints, lights in reach).</summary>
    private const int KeptIdlePasses = 60;

    private readonly Dictionary<MaterialLook, Batch> batches = [];
    private readonly List<MaterialLook> stale = [];
    /// <summary>Batches of looks no longer seen, kept for looks that come next (bodies walking into a lamp's reach make new ones).</summary>
    private readonly Stack<Batch> spare = new();
    private readonly List<Batch> ordered = [];
    private readonly List<(Mesh Mesh, Matrix4x4 World)> parts = [];
    private readonly List<Chunk> chunks = [];
    private int usedChunks;
    /// <summary>Every chunk's corners and indices, each chunk in its own room (the rooms only grow, with the crowd).</summary>
    private float[] positions = [], shades = [], uvs = [];
    private ushort[] indexBuffer = [];
    private int reservedVertices, reservedIndices;
    private readonly WorkerPool workers;
    private readonly Action<int> fillChunk;
    private ViewPlace view;
    private LightingPass pass;
    /// <summary>The pass's point and spot lights, nearest the eye (by distance minus reach) first, and each one's bit in a body's mask.</summary>
    private Lamp[] lamps = [];
    private int[] lampBits = [];
    private int lampCount;

    /// <summary>A light mask that stands for every light (when there are more than a mask holds).</summary>
    public const ulong AllLights = ulong.MaxValue;

    /// <summary>The eye, the world-to-clip matrix and the view's size in pixels, for leaving out what is not seen.</summary>
    internal readonly record struct ViewPlace(Vector3 Eye, Matrix4x4 ViewProjection, int Width, int Height);
    private static readonly Comparison<Body> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private static readonly Comparison<Batch> NearestBatchFirst = (a, b) => a.Nearest.CompareTo(b.Nearest);

    /// <summary>A worker's placed corners of one part, and where each corner went in the chunk (−1: not yet placed).</summary>
    [ThreadStatic] private static Vector3[]? placed;
    [ThreadStatic] private static int[]? slots;
    [ThreadStatic] private static Vector2[]? onScreen;
    [ThreadStatic] private static Lamp[]? bodyLamps;

    /// <summary>
    /// How far (in pixels) beyond a triangle's box a pixel centre may lie and the triangle still be kept: the rasteriser
    /// snaps corners to a finer grid than the float maths here, so a centre that lies just outside may still be inside.
    /// </summary>
    private const float SampleMargin = 1f / 16f;

    /// <summary>Bodies placed on <paramref name="workers"/> (shared with the caller, which must not run a job of its own meanwhile).</summary>
    public BodyBatches(WorkerPool workers)
    {
        this.workers = workers;
        fillChunk = FillChunk;
    }

    /// <summary>Forgets the bodies of the last pass (the buffers are kept for the next).</summary>
    public void Clear()
    {
        workers.Wait();
        stale.Clear();
        foreach ((MaterialLook key, Batch b) in batches)
        {
            b.Bodies.Clear();
            b.IdlePasses = b.Used ? 0 : b.IdlePasses + 1;
            b.Used = false;
            if (b.IdlePasses > KeptIdlePasses) stale.Add(key);
        }
        foreach (MaterialLook key in stale)
        {
            spare.Push(batches[key]);
            batches.Remove(key);
        }
        ordered.Clear();
        parts.Clear();
        usedChunks = 0;
        reservedVertices = reservedIndices = 0;
    }

    /// <summary>Whether a material can be drawn this way: opaque, and not dissolving (the dissolve follows each part's own space).</summary>
    public static bool Takes(Material m) => m.Blend == BlendMode.Opaque && m.GetFloat("_Progress") <= 0f;

    /// <summary>
    /// Adds a body: its parts' meshes with their world matrices (parts without a mesh left out), and the lights that reach
    /// it as bits of the lights <see cref="Prepare"/> will be given (<see cref="AllLights"/>: every one).
    /// </summary>
    public void Add(List<(Mesh Mesh, Matrix4x4 World)> bodyParts, Material material, MaterialLook look, ulong lights, float distance)
    {
        if (!batches.TryGetValue(look, out Batch? batch))
        {
            batch = spare.Count > 0 ? spare.Pop() : new Batch();
            batch.IdlePasses = 0;
            batches[look] = batch;
        }
        if (!batch.Used)
        {
            batch.Used = true;
            batch.Material = material;
            batch.Surface = SurfaceOf(material);
            batch.Lit = material.Lit;
            batch.Nearest = float.MaxValue;
            ordered.Add(batch);
        }
        int vertices = 0, indices = 0;
        foreach ((Mesh mesh, Matrix4x4 world) in bodyParts)
        {
            parts.Add((mesh, world));
            vertices += mesh.Vertices.Length;
            indices += mesh.Indices.Length;
        }
        // A body too large for a chunk of its own would overflow the 16-bit indices: such a body is not a crowd's.
        if (vertices > MaxChunkVertices) return;
        batch.Bodies.Add(new Body(parts.Count - bodyParts.Count, bodyParts.Count, vertices, indices, distance, lights));
        batch.Nearest = MathF.Min(batch.Nearest, distance);
    }

    /// <summary>
    /// The colour a material's texels are multiplied by before lighting, as the lighting shader has it: the material's
    /// colour (sent to the shader in bytes) times its tint.
    /// </summary>
    internal static Vector3 SurfaceOf(Material m)
    {
        Deadwave.Engine.Color c = m.Color;
        Deadwave.Engine.Color tint = m.HasProperty("_TintColor") ? m.GetColor("_TintColor") : Deadwave.Engine.Color.White;
        var bytes = new Vector3(GpuTextures.ToByte(c.R), GpuTextures.ToByte(c.G), GpuTextures.ToByte(c.B));
        return bytes / 255f * LitShader.Rgb(tint);
    }

    /// <summary>
    /// Splits the bodies into chunks (nearest batch first, nearest body first) and starts placing and lighting them on the
    /// workers, leaving out the triangles turned away from <paramref name="eye"/>, as the rasteriser would. The bodies' light
    /// masks are bits of <paramref name="lights"/>; a body reached by more than the shader takes is lit by those nearest the
    /// eye, as the lighting shader would be. Returns at once.
    /// </summary>
    public void Prepare(Vector3 eye, Matrix4x4 viewProjection, int width, int height, in LightingPass lighting, ReadOnlySpan<Lamp> lights)
    {
        view = new ViewPlace(eye, viewProjection, width, height);
        pass = lighting;
        RankLamps(eye, lights);
        ordered.Sort(NearestBatchFirst);
        foreach (Batch batch in ordered) batch.Bodies.Sort(NearestFirst);
        foreach (Batch batch in ordered)
        {
            int from = 0, vertices = 0, indices = 0;
            for (int b = 0; b < batch.Bodies.Count; b++)
            {
                Body body = batch.Bodies[b];
                if (b > from && (b - from == BodiesPerChunk || vertices + body.Vertices > MaxChunkVertices))
                {
                    AddChunk(batch, from, b, vertices, indices);
                    from = b;
                    vertices = indices = 0;
                }
                vertices += body.Vertices;
                indices += body.Indices;
            }
            if (batch.Bodies.Count > from) AddChunk(batch, from, batch.Bodies.Count, vertices, indices);
        }
        // Room for twice the crowd at once: far bodies drawn as stand-ins take less, and a crowd coming closer would
        // otherwise grow these large arrays again in the middle of play.
        if (positions.Length < reservedVertices * 3)
        {
            int size = Math.Max(reservedVertices * 2, positions.Length / 3 * 2);
            positions = new float[size * 3];
            shades = new float[size * 4];
            uvs = new float[size * 2];
        }
        if (indexBuffer.Length < reservedIndices) indexBuffer = new ushort[Math.Max(reservedIndices * 2, indexBuffer.Length * 2)];
        if (usedChunks > 0) workers.Start(usedChunks, fillChunk);
    }

    private void RankLamps(Vector3 eye, ReadOnlySpan<Lamp> lights)
    {
        lampCount = lights.Length;
        if (lamps.Length < lampCount)
        {
            lamps = new Lamp[Math.Max(lampCount, lamps.Length * 2)];
            lampBits = new int[lamps.Length];
        }
        for (int i = 0; i < lampCount; i++)
        {
            lamps[i] = lights[i];
            lampBits[i] = i;
        }
        // Insertion sort by distance minus reach: few lights, and nothing allocated.
        for (int i = 1; i < lampCount; i++)
        {
            Lamp lamp = lamps[i];
            int bit = lampBits[i];
            float key = Vector3.Distance(lamp.Position, eye) - lamp.Range;
            int at = i;
            while (at > 0 && Vector3.Distance(lamps[at - 1].Position, eye) - lamps[at - 1].Range > key)
            {
                lamps[at] = lamps[at - 1];
                lampBits[at] = lampBits[at - 1];
                at--;
            }
            lamps[at] = lamp;
            lampBits[at] = bit;
        }
    }

    /// <summary>The lamps of a body's mask, at most as many as the shader takes, nearest the eye first.</summary>
    private ReadOnlySpan<Lamp> LampsOf(ulong mask)
    {
        Lamp[] chosen = bodyLamps ??= new Lamp[LitShader.MaxLights];
        int count = 0;
        for (int i = 0; i < lampCount && count < chosen.Length; i++)
        {
            int bit = lampBits[i];
            if (mask == AllLights || (bit < 64 && (mask & (1UL << bit)) != 0)) chosen[count++] = lamps[i];
        }
        return chosen.AsSpan(0, count);
    }

    private void AddChunk(Batch batch, int from, int to, int vertices, int indices)
    {
        if (usedChunks == chunks.Count) chunks.Add(new Chunk());
        Chunk c = chunks[usedChunks++];
        c.Batch = batch;
        c.From = from;
        c.To = to;
        c.VertexStart = reservedVertices;
        c.IndexStart = reservedIndices;
        reservedVertices += vertices;
        reservedIndices += indices;
    }

    /// <summary>Waits for the placing, then uploads each chunk and calls <paramref name="draw"/> with its material and buffer; returns the calls made.</summary>
    public int Draw(Action<Material, Raylib_cs.Mesh> draw)
    {
        workers.Wait();
        int calls = 0;
        for (int i = 0; i < usedChunks; i++)
        {
            Chunk c = chunks[i];
            if (c.IndexCount == 0) continue;
            Upload(c);
            Raylib_cs.Mesh gpu = c.Gpu;
            gpu.VertexCount = c.VertexCount;
            gpu.TriangleCount = c.IndexCount / 3;
            draw(c.Batch.Material, gpu);

            calls++;
        }
        return calls;
    }

    private void FillChunk(int index)
    {
        Chunk chunk = chunks[index];
        Batch batch = chunk.Batch;
        List<Body> bodies = batch.Bodies;
        var output = new PlacedBuffers(positions, uvs, shades, indexBuffer, chunk.VertexStart);
        int v = chunk.VertexStart, n = chunk.IndexStart;
        for (int b = chunk.From; b < chunk.To; b++)
        {
            Body body = bodies[b];
            var light = new CornerLight(batch.Surface, batch.Lit, LampsOf(body.Lights), pass);
            for (int p = body.FirstPart; p < body.FirstPart + body.PartCount; p++)
                PlacePart(parts[p].Mesh, parts[p].World, view, light, output, ref v, ref n);
        }
        chunk.VertexCount = v - chunk.VertexStart;
        chunk.IndexCount = n - chunk.IndexStart;
    }

    /// <summary>
    /// Where placed corners go: positions, texture coordinates and lit colours (<see cref="CornerShading.Shade"/>) by corner,
    /// indices counted from <see cref="Start"/>; the corners' world normals too when <see cref="Normals"/> is given.
    /// </summary>
    internal readonly record struct PlacedBuffers(float[] Positions, float[] Uvs, float[] Shades, ushort[] Indices, int Start, float[]? Normals = null);

    /// <summary>How one body's corners are lit: its look's colour, whether it is lit at all, its lights and the pass's light.</summary>
    internal readonly ref struct CornerLight(Vector3 surface, bool lit, ReadOnlySpan<Lamp> lamps, in LightingPass pass)
    {
        public readonly Vector3 Surface = surface;
        public readonly bool Lit = lit;
        public readonly ReadOnlySpan<Lamp> Lamps = lamps;
        public readonly LightingPass Pass = pass;
    }

    /// <summary>
    /// Places one part in the world: writes the corners of its triangles that face <see cref="ViewPlace.Eye"/> and cover a
    /// pixel centre of the view (each corner once, however many of them share it, lit by <paramref name="light"/>) from corner
    /// <paramref name="v"/> on, and their indices, in OpenGL's winding, from <paramref name="n"/> on; both are advanced past
    /// what was written.
    /// </summary>
    internal static void PlacePart(Mesh mesh, Matrix4x4 world, ViewPlace view, in CornerLight light, PlacedBuffers output, ref int v, ref int n)
    {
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
        if (placed == null || placed.Length < vertices.Length)
        {
            placed = new Vector3[Math.Max(vertices.Length, 256)];
            slots = new int[placed.Length];
            onScreen = new Vector2[placed.Length];
        }
        Vector3[] world3 = placed;
        int[] slot = slots!;
        Vector2[] screen = onScreen!;
        float halfWidth = view.Width * 0.5f, halfHeight = view.Height * 0.5f;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 w = Vector3.Transform(vertices[i], world);
            world3[i] = w;
            slot[i] = -1;
            Vector4 clip = Vector4.Transform(new Vector4(w, 1f), view.ViewProjection);
            // A corner at or behind the eye has no place on screen: its triangles are always kept.
            screen[i] = clip.W > 1e-4f ? new Vector2((clip.X / clip.W + 1f) * halfWidth, (clip.Y / clip.W + 1f) * halfHeight) : new Vector2(float.NaN);
        }
        ushort[] indexOut = output.Indices;
        int start = output.Start, first = v;
        Vector3 eye = view.Eye;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
            Vector3 a = world3[ia];
            // The engine's triangles wind clockwise seen from outside: this cross product points out. A triangle
            // seen from behind is one the rasteriser culls (on screen a mirrored part flips it as it does here).
            if (Vector3.Dot(Vector3.Cross(world3[ib] - a, world3[ic] - a), eye - a) <= 0f) continue;
            if (MissesEverySample(screen[ia], screen[ib], screen[ic], view.Width, view.Height)) continue;
            // OpenGL's front faces wind counter-clockwise (see GpuMeshes): the corners go a, c, b. A corner gets its
            // slot the first time a kept triangle uses it; the slots are filled in below.
            if (slot[ia] < 0) slot[ia] = v++;
            if (slot[ic] < 0) slot[ic] = v++;
            if (slot[ib] < 0) slot[ib] = v++;
            indexOut[n++] = (ushort)(slot[ia] - start);
            indexOut[n++] = (ushort)(slot[ic] - start);
            indexOut[n++] = (ushort)(slot[ib] - start);
        }
        if (v == first) return;
        float[] positions = output.Positions, uvs = output.Uvs, shades = output.Shades;
        float[]? normals = output.Normals;
        for (int src = 0; src < vertices.Length; src++)
        {
            int at = slot[src];
            if (at < 0) continue;
            Vector3 pos = world3[src], m = meshNormals[src];
            Vector3 normal = Vector3.Normalize(n0 * m.X + n1 * m.Y + n2 * m.Z);
            positions[at * 3] = pos.X;
            positions[at * 3 + 1] = pos.Y;
            positions[at * 3 + 2] = pos.Z;
            uvs[at * 2] = meshUvs[src].X;
            uvs[at * 2 + 1] = meshUvs[src].Y;
            Vector4 shade = CornerShading.Shade(pos, normal, light.Surface, light.Lit, light.Lamps, light.Pass);
            shades[at * 4] = shade.X;
            shades[at * 4 + 1] = shade.Y;
            shades[at * 4 + 2] = shade.Z;
            shades[at * 4 + 3] = shade.W;
            if (normals == null) continue;
            normals[at * 3] = normal.X;
            normals[at * 3 + 1] = normal.Y;
            normals[at * 3 + 2] = normal.Z;
        }
    }

    /// <summary>
    /// Whether a triangle with these corners (in pixels from the view's corner) covers no pixel centre of a
    /// <paramref name="width"/> × <paramref name="height"/> view. Such a triangle gives no fragment at all (without
    /// multisampling, a pixel is drawn only when its centre lies inside), yet the rasteriser would still set it up on the
    /// main thread; far bodies are mostly made of them. A corner without a place on screen (NaN) keeps the triangle.
    /// </summary>
    public static bool MissesEverySample(Vector2 a, Vector2 b, Vector2 c, int width, int height)
    {
        if (float.IsNaN(a.X + a.Y + b.X + b.Y + c.X + c.Y)) return false;
        Vector2 min = Vector2.Min(a, Vector2.Min(b, c)) - new Vector2(SampleMargin);
        Vector2 max = Vector2.Max(a, Vector2.Max(b, c)) + new Vector2(SampleMargin);
        // Centres lie at k + 0.5: the box holds one in x when the first centre at or after min.X is not past max.X.
        float firstX = MathF.Max(MathF.Ceiling(min.X - 0.5f), 0f), firstY = MathF.Max(MathF.Ceiling(min.Y - 0.5f), 0f);
        return firstX + 0.5f > max.X || firstY + 0.5f > max.Y || firstX >= width || firstY >= height;
    }

    private unsafe void Upload(Chunk c)
    {
        if (c.GpuVertices < c.VertexCount || c.GpuIndices < c.IndexCount)
        {
            if (c.GpuVertices > 0) Raylib.UnloadMesh(c.Gpu);
            int vertices = Math.Min(MaxChunkVertices, Math.Max(c.VertexCount, c.GpuVertices * 2));
            int triangles = Math.Max(c.IndexCount / 3, c.GpuIndices / 3 * 2);
            var gpu = new Raylib_cs.Mesh(vertices, triangles);
            gpu.AllocVertices();
            gpu.AllocTangents();
            gpu.AllocTexCoords();
            gpu.AllocIndices();
            Raylib.UploadMesh(ref gpu, true);
            c.Gpu = gpu;
            c.GpuVertices = vertices;
            c.GpuIndices = triangles * 3;
        }
        fixed (float* p = positions, s = shades, t = uvs)
        fixed (ushort* i = indexBuffer)
        {
            Raylib.UpdateMeshBuffer(c.Gpu, 0, p + c.VertexStart * 3, c.VertexCount * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(c.Gpu, 1, t + c.VertexStart * 2, c.VertexCount * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(c.Gpu, 4, s + c.VertexStart * 4, c.VertexCount * 4 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(c.Gpu, 6, i + c.IndexStart, c.IndexCount * sizeof(ushort), 0);
        }
    }

    public void Dispose()
    {
        workers.Wait();
        foreach (Chunk c in chunks)
            if (c.GpuVertices > 0) Raylib.UnloadMesh(c.Gpu);
        chunks.Clear();
        batches.Clear();
    }
}
