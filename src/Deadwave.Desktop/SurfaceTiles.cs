using System.Runtime.CompilerServices;
using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// A big mesh (the ground, a long wall) cut into tiles on a grid across its two widest sides, so that each tile is
/// drawn with only the point lights that reach it: whole, the ground of an arena is shaded with every lamp on it at
/// every pixel; in tiles of <see cref="TileSize"/> most of it weighs none, one or two. Triangles are clipped at the
/// grid lines, the corners made there interpolated from the triangle's own, so the tiles together draw the same
/// surface. The cut depends only on the mesh and how many tiles it gets, and is made once.
/// </summary>
public sealed class SurfaceTiles
{
    /// <summary>The largest side of a tile in the world, in metres: twice about a lamp's reach (smaller tiles cost more in draws than they save in shading).</summary>
    public const float TileSize = 24f;

    /// <summary>The most tiles along one side (a 192 m ground gets 8 × 8).</summary>
    public const int MaxTilesPerSide = 8;

    private static readonly ConditionalWeakTable<Mesh, Dictionary<(int, int, int, int), SurfaceTiles>> Cuts = [];

    private SurfaceTiles(Mesh[] tiles, Bounds[] bounds)
    {
        Tiles = tiles;
        Bounds = bounds;
    }

    /// <summary>The tiles that hold any triangle.</summary>
    public Mesh[] Tiles { get; }

    /// <summary>Each tile's box in the mesh's own space.</summary>
    public Bounds[] Bounds { get; }

    /// <summary>
    /// The tiles of <paramref name="mesh"/> drawn with <paramref name="world"/>, or null when it is small enough to draw
    /// whole: the two sides that are widest in the world get one tile per <see cref="TileSize"/> metres.
    /// </summary>
    public static SurfaceTiles? For(Mesh mesh, in Matrix4x4 world)
    {
        Vector3 size = mesh.Bounds.Size;
        float x = size.X * new Vector3(world.M11, world.M12, world.M13).Length();
        float y = size.Y * new Vector3(world.M21, world.M22, world.M23).Length();
        float z = size.Z * new Vector3(world.M31, world.M32, world.M33).Length();
        if (MathF.Max(x, MathF.Max(y, z)) <= TileSize || mesh.Indices.Length < 3) return null;
        // The two widest sides of the mesh as it stands in the world; the third is its thickness.
        (int u, int v, float wu, float wv) = x <= y && x <= z ? (1, 2, y, z) : y <= z ? (0, 2, x, z) : (0, 1, x, y);
        int cellsU = Cells(wu), cellsV = Cells(wv);
        if (cellsU * cellsV == 1) return null;
        Dictionary<(int, int, int, int), SurfaceTiles> known = Cuts.GetValue(mesh, _ => []);
        var key = (u, cellsU, v, cellsV);
        if (known.TryGetValue(key, out SurfaceTiles? tiles)) return tiles;
        tiles = Cut(mesh, u, cellsU, v, cellsV);
        known[key] = tiles;
        return tiles;
    }

    private static int Cells(float extent) => Math.Clamp((int)MathF.Ceiling(extent / TileSize), 1, MaxTilesPerSide);

    /// <summary>Cuts <paramref name="mesh"/> into <paramref name="cellsU"/> × <paramref name="cellsV"/> tiles along two of its own axes (0 x, 1 y, 2 z).</summary>
    public static SurfaceTiles Cut(Mesh mesh, int axisU, int cellsU, int axisV, int cellsV)
    {
        Vector3 min = mesh.Bounds.Min, size = mesh.Bounds.Size;
        float stepU = size[axisU] / cellsU, stepV = size[axisV] / cellsV;
        var builders = new TileBuilder?[cellsU * cellsV];
        Span<Corner> triangle = stackalloc Corner[3];
        var polygon = new List<Corner>(9);
        var clipped = new List<Corner>(9);
        // Lengths and areas too small to matter at the mesh's size: a millionth of it, and a millionth of that squared.
        float near = size.Length() * 1e-6f, sliver = near * size.Length();
        int[] indices = mesh.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int i = indices[t + k];
                triangle[k] = new Corner(mesh.Vertices[i], mesh.Normals[i], mesh.Uvs[i]);
            }
            (int u0, int u1) = CellRange(triangle, axisU, min[axisU], stepU, cellsU);
            (int v0, int v1) = CellRange(triangle, axisV, min[axisV], stepV, cellsV);
            for (int cu = u0; cu <= u1; cu++)
            for (int cv = v0; cv <= v1; cv++)
            {
                polygon.Clear();
                polygon.AddRange(triangle);
                // The outer tiles keep whatever lies on or past the mesh's edge, so rounding never loses a sliver.
                if (cu > 0) Clip(polygon, clipped, axisU, min[axisU] + cu * stepU, keepAbove: true, near);
                if (cu < cellsU - 1) Clip(polygon, clipped, axisU, min[axisU] + (cu + 1) * stepU, keepAbove: false, near);
                if (cv > 0) Clip(polygon, clipped, axisV, min[axisV] + cv * stepV, keepAbove: true, near);
                if (cv < cellsV - 1) Clip(polygon, clipped, axisV, min[axisV] + (cv + 1) * stepV, keepAbove: false, near);
                if (polygon.Count < 3) continue;
                TileBuilder tile = builders[cu * cellsV + cv] ??= new TileBuilder(sliver);
                for (int k = 1; k + 1 < polygon.Count; k++) tile.Add(polygon[0], polygon[k], polygon[k + 1]);
            }
        }
        var tiles = new List<Mesh>();
        var bounds = new List<Bounds>();
        for (int i = 0; i < builders.Length; i++)
        {
            if (builders[i] is not TileBuilder b || b.Empty) continue;
            Mesh tile = b.Build($"{mesh.Name} tile {i / cellsV},{i % cellsV}");
            tiles.Add(tile);
            bounds.Add(tile.Bounds);
        }
        return new SurfaceTiles([.. tiles], [.. bounds]);
    }

    private static (int, int) CellRange(ReadOnlySpan<Corner> triangle, int axis, float min, float step, int cells)
    {
        float lo = MathF.Min(triangle[0].Position[axis], MathF.Min(triangle[1].Position[axis], triangle[2].Position[axis]));
        float hi = MathF.Max(triangle[0].Position[axis], MathF.Max(triangle[1].Position[axis], triangle[2].Position[axis]));
        if (step <= 0f) return (0, 0);
        return (Math.Clamp((int)MathF.Floor((lo - min) / step), 0, cells - 1), Math.Clamp((int)MathF.Floor((hi - min) / step), 0, cells - 1));
    }

    /// <summary>Keeps the part of a convex polygon on one side of the plane where the position's <paramref name="axis"/> equals <paramref name="at"/>.</summary>
    private static void Clip(List<Corner> polygon, List<Corner> scratch, int axis, float at, bool keepAbove, float near)
    {
        scratch.Clear();
        for (int i = 0; i < polygon.Count; i++)
        {
            Corner a = polygon[i], b = polygon[(i + 1) % polygon.Count];
            float da = Side(a.Position[axis], at, keepAbove, near), db = Side(b.Position[axis], at, keepAbove, near);
            if (da >= 0f) scratch.Add(a);
            if (da >= 0f != db >= 0f) scratch.Add(Crossing(a, b, axis, at));
        }
        polygon.Clear();
        polygon.AddRange(scratch);
    }

    /// <summary>How far a corner lies on the kept side of a line: 0 when within <paramref name="near"/> of it, so no sliver is cut off a corner that sits on the line but for rounding.</summary>
    private static float Side(float value, float at, bool keepAbove, float near)
    {
        float d = keepAbove ? value - at : at - value;
        return MathF.Abs(d) <= near ? 0f : d;
    }

    /// <summary>
    /// Where the edge from <paramref name="a"/> to <paramref name="b"/> crosses a grid line. Worked out from the same end
    /// whichever way the edge is walked, and put exactly on the line, so the tiles on either side (and the triangles on
    /// either side of the edge) get the very same corner and no crack opens between them.
    /// </summary>
    private static Corner Crossing(Corner a, Corner b, int axis, float at)
    {
        if (Before(b.Position, a.Position)) (a, b) = (b, a);
        float t = (at - a.Position[axis]) / (b.Position[axis] - a.Position[axis]);
        Vector3 p = Vector3.Lerp(a.Position, b.Position, t);
        p[axis] = at;
        return new Corner(p, Vector3.Lerp(a.Normal, b.Normal, t), Vector2.Lerp(a.Uv, b.Uv, t));
    }

    private static bool Before(Vector3 p, Vector3 q) => p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

    /// <summary>A corner of a triangle: where it is, its normal and its texture coordinate.</summary>
    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv);

    /// <summary>One tile's triangles, with corners that are alike written once.</summary>
    private sealed class TileBuilder(float sliver)
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];
        private readonly Dictionary<Corner, int> written = [];

        public bool Empty => indices.Count == 0;

        public void Add(Corner a, Corner b, Corner c)
        {
            // Slivers left by clipping at a corner cover no pixel.
            if (Vector3.Cross(b.Position - a.Position, c.Position - a.Position).Length() <= sliver) return;
            indices.Add(Index(a));
            indices.Add(Index(b));
            indices.Add(Index(c));
        }

        private int Index(Corner c)
        {
            if (written.TryGetValue(c, out int i)) return i;
            i = positions.Count;
            positions.Add(c.Position);
            normals.Add(c.Normal);
            uvs.Add(c.Uv);
            written[c] = i;
            return i;
        }

        public Mesh Build(string name) => new(name, [.. positions], [.. normals], [.. uvs], [.. indices]);
    }
}
