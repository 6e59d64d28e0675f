using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// The walkable grid of one scene, baked from its static colliders on layer 0. Each cell takes its walking
/// height from a downward ray: the highest surface that is no more than a step above the lowest surface
/// in that column (so a curb or stair is walked on, while a crate, wall or house blocks the cells under it).
/// A cell is walkable when that surface is not too steep and nothing of the level stands in the column
/// above it between a step and an agent's height. Every walkable cell knows its distance to the nearest
/// blocked cell, so agents of any radius keep clear of walls. Neighbouring cells connect when their heights
/// differ by at most a step.
/// </summary>
internal sealed class NavGrid
{
    private const int MaxCells = 4_000_000;

    // A cell as baked and stored: its walking height, its distance to the nearest blocked cell and whether it is walkable.
    private struct Cell
    {
        public float Height;
        public float Clearance;
        public bool Walkable;
    }

    // A search's state of one cell in eight bytes: the cost so far, and in one word the search's stamp (the cell is
    // untouched by the search under way unless its stamp is that search's), whether the cell is closed, and the
    // direction its parent lies in. A search over a crowded level reads as few cache lines as it can.
    private struct SearchNode
    {
        public float Cost;
        public uint State;
    }

    private const int StampShift = 4;
    private const uint ClosedBit = 8;
    private const uint DirectionMask = 7;
    private const uint LastStamp = uint.MaxValue >> StampShift;

    private readonly Cell[] cells;

    // What agents and searches read, packed from the cells once they are final: heights on their own (four bytes a
    // cell), walkability as one bit a cell, and for each agent radius asked about, passability as one bit a cell. The
    // cells' clearance is wanted only to make those bits.
    private float[] heights = [];
    private ulong[] walkable = [];
    // One bit a cell: every neighbour of the cell (of the eight, those in the grid) has its very height, so a step to
    // any of them climbs nothing and is connected. Walks over open ground then need no heights at all.
    private ulong[] level = [];
    private readonly float[] bitRadii = new float[8];
    private readonly ulong[]?[] bitSets = new ulong[8][];
    private int bitSetCount;
    private int nextBitSet;

    // The last sight line asked about (its ends' ground coordinates) and the radius, with the answer.
    private Vector4 sightLine;
    private float sightRadius = float.NaN;
    private bool sightAnswer;

    // A* state, reused between searches (stamps instead of clearing).
    private readonly SearchNode[] search;
    private uint stamp;
    private readonly NodeHeap open = new();
    private readonly List<int> cellPath = [];

    private NavGrid(Vector2 origin, float cellSize, int width, int depth, float stepHeight)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        int n = width * depth;
        cells = new Cell[n];
        search = new SearchNode[n];
    }

    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public float StepHeight { get; }
    public int WalkableCount { get; private set; }

    public static NavGrid Empty(float stepHeight) => new NavGrid(Vector2.Zero, 1f, 0, 0, stepHeight).Packed();

    // ---------------------------------------------------------------- baking

    /// <summary>Bakes the grid of the world's static colliders as they stand, on the thread that steps the world.</summary>
    public static NavGrid Bake(PhysicsWorld? world, NavMeshSettings settings)
    {
        var sources = new List<Collider>();
        if (world != null)
            foreach (Collider c in world.Colliders)
                if (IsSource(c)) sources.Add(c);
        if (sources.Count == 0) return Empty(settings.StepHeight);
        Bounds bounds = sources[0].Bounds;
        foreach (Collider c in sources) bounds = bounds.Encapsulate(c.Bounds);
        return Bake(bounds, new WorldGeometry(world!), settings);
    }

    /// <summary>Bakes the grid of colliders copied earlier (<see cref="NavBakeSources.Capture"/>); on any thread, the world going on meanwhile.</summary>
    public static NavGrid Bake(NavBakeSources sources, NavMeshSettings settings) =>
        sources.Count == 0 ? Empty(settings.StepHeight) : Bake(sources.Bounds, sources, settings);

    private static NavGrid Bake(Bounds bounds, INavBakeGeometry geometry, NavMeshSettings settings)
    {
        float cell = MathF.Max(settings.CellSize, 0.05f);
        float sizeX = bounds.Size.X, sizeZ = bounds.Size.Z;
        while (MathF.Ceiling(sizeX / cell) * MathF.Ceiling(sizeZ / cell) > MaxCells) cell *= 1.5f;
        if (cell != settings.CellSize)
            Log.Warning($"NavMesh: the level is {sizeX:0} × {sizeZ:0} m; baked with {cell:0.##} m cells to stay under {MaxCells} cells.");
        int width = Math.Max(1, (int)MathF.Ceiling(sizeX / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
        var grid = new NavGrid(new Vector2(bounds.Min.X, bounds.Min.Z), cell, width, depth, settings.StepHeight);
        new Baker(geometry, grid, settings, bounds.Max.Y + 1f).Run();
        grid.ComputeClearance();
        return grid.Packed();
    }

    /// <summary>Static, solid colliders on the default layer (not bodies, not character controllers) make the level.</summary>
    internal static bool IsSource(Collider c) =>
        c.SceneObject.Layer == LayerMask.DefaultLayer && !c.IsTrigger && c is not CharacterController && c.Carrier?.Owner == null && c.Shape != null;

    /// <summary>The bake's ray casts and overlap tests through the world's own queries.</summary>
    private sealed class WorldGeometry : INavBakeGeometry
    {
        private readonly PhysicsWorld world;
        private readonly List<IDynamicTreeProxy> candidates = [];
        private readonly DynamicTree.RayCastFilterPre pre;
        private readonly DynamicTree.RayCastFilterPost post;
        private List<(float Lambda, float NormalY)> hits = [];

        public WorldGeometry(PhysicsWorld world)
        {
            this.world = world;
            pre = static p => p is ColliderShape s && IsSource(s.Owner);
            post = r =>
            {
                hits.Add((r.Lambda, r.Normal.Y));
                return false;
            };
        }

        public void RayHits(in JVector origin, List<(float Lambda, float NormalY)> found)
        {
            hits = found;
            world.RayCast(origin, new JVector(0f, -1f, 0f), 1e6f, pre, post, out _, out _, out _);
        }

        public bool ColumnBlocked(BoxShape column, in JVector centre)
        {
            JVector half = new(column.Size.X * 0.5f, column.Size.Y * 0.5f, column.Size.Z * 0.5f);
            var box = new JBoundingBox(centre - half, centre + half);
            candidates.Clear();
            world.Query(candidates, box);
            JQuaternion identity = JQuaternion.Identity;
            foreach (IDynamicTreeProxy proxy in candidates)
            {
                if (proxy is not ColliderShape shape || !IsSource(shape.Owner) || !shape.IsPlaced) continue;
                shape.GetPose(out JQuaternion orientation, out JVector position);
                if (NarrowPhase.Overlap(column, shape, identity, orientation, centre, position)) return true;
            }
            return false;
        }
    }

    /// <summary>The bake's walk over the cells: a downward ray and a column test per cell.</summary>
    private sealed class Baker(INavBakeGeometry geometry, NavGrid grid, NavMeshSettings settings, float top)
    {
        private readonly float cosSlope = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        private readonly List<(float Lambda, float NormalY)> hits = [];

        public void Run()
        {
            float cell = grid.CellSize;
            float band = MathF.Max(settings.AgentHeight - settings.StepHeight, 0.05f);
            var column = new BoxShape(cell * 0.98f, band, cell * 0.98f);
            int walkableCount = 0;
            for (int z = 0; z < grid.Depth; z++)
            {
                for (int x = 0; x < grid.Width; x++)
                {
                    int i = z * grid.Width + x;
                    float cx = grid.Origin.X + (x + 0.5f) * cell, cz = grid.Origin.Y + (z + 0.5f) * cell;
                    hits.Clear();
                    geometry.RayHits(new JVector(cx, top, cz), hits);
                    if (hits.Count == 0) continue;
                    float ground = float.MaxValue;
                    foreach (var (lambda, _) in hits) ground = MathF.Min(ground, top - lambda);
                    float walk = float.MinValue, normalY = 0f;
                    foreach (var (lambda, ny) in hits)
                    {
                        float h = top - lambda;
                        if (h <= ground + settings.StepHeight && h > walk)
                        {
                            walk = h;
                            normalY = ny;
                        }
                    }
                    grid.cells[i].Height = walk;
                    if (normalY < cosSlope) continue;
                    var centre = new JVector(cx, walk + settings.StepHeight + band * 0.5f, cz);
                    if (geometry.ColumnBlocked(column, centre)) continue;
                    grid.cells[i].Walkable = true;
                    walkableCount++;
                }
            }
            grid.WalkableCount = walkableCount;
        }
    }

    /// <summary>Chamfer distance (metres between cell centres) from every cell to the nearest blocked cell or the grid's edge.</summary>
    private void ComputeClearance()
    {
        const float diagonal = 1.41421356f;
        int n = Width * Depth;
        for (int i = 0; i < n; i++) cells[i].Clearance = cells[i].Walkable ? float.MaxValue : 0f;
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (cells[i].Clearance == 0f) continue;
                float d = MathF.Min(x + 1, z + 1);
                d = MathF.Min(d, MathF.Min(Width - x, Depth - z));
                if (x > 0) d = MathF.Min(d, cells[i - 1].Clearance + 1f);
                if (z > 0)
                {
                    d = MathF.Min(d, cells[i - Width].Clearance + 1f);
                    if (x > 0) d = MathF.Min(d, cells[i - Width - 1].Clearance + diagonal);
                    if (x < Width - 1) d = MathF.Min(d, cells[i - Width + 1].Clearance + diagonal);
                }
                cells[i].Clearance = d;
            }
        }
        for (int z = Depth - 1; z >= 0; z--)
        {
            for (int x = Width - 1; x >= 0; x--)
            {
                int i = z * Width + x;
                if (cells[i].Clearance == 0f) continue;
                float d = cells[i].Clearance;
                if (x < Width - 1) d = MathF.Min(d, cells[i + 1].Clearance + 1f);
                if (z < Depth - 1)
                {
                    d = MathF.Min(d, cells[i + Width].Clearance + 1f);
                    if (x < Width - 1) d = MathF.Min(d, cells[i + Width + 1].Clearance + diagonal);
                    if (x > 0) d = MathF.Min(d, cells[i + Width - 1].Clearance + diagonal);
                }
                cells[i].Clearance = d;
            }
        }
        for (int i = 0; i < n; i++) cells[i].Clearance *= CellSize;
    }

    // ---------------------------------------------------------------- storing

    private const int HeaderBytes = 4 * 6;
    private const int CellBytes = 4 + 4 + 1;

    /// <summary>The grid as bytes: its placement and size, then every cell's height, clearance and walkability.</summary>
    internal byte[] Encode()
    {
        var bytes = new byte[HeaderBytes + cells.Length * CellBytes];
        Span<byte> s = bytes;
        BinaryPrimitives.WriteSingleLittleEndian(s, Origin.X);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], Origin.Y);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], CellSize);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], Width);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], Depth);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], WalkableCount);
        int at = HeaderBytes;
        foreach (Cell c in cells)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[at..], c.Height);
            BinaryPrimitives.WriteSingleLittleEndian(s[(at + 4)..], c.Clearance);
            s[at + 8] = c.Walkable ? (byte)1 : (byte)0;
            at += CellBytes;
        }
        return bytes;
    }

    /// <summary>A grid from <see cref="Encode"/>'s bytes; null when they do not describe a whole, consistent grid.</summary>
    internal static NavGrid? Decode(ReadOnlySpan<byte> s, float stepHeight)
    {
        if (s.Length < HeaderBytes) return null;
        float ox = BinaryPrimitives.ReadSingleLittleEndian(s), oz = BinaryPrimitives.ReadSingleLittleEndian(s[4..]);
        float cell = BinaryPrimitives.ReadSingleLittleEndian(s[8..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(s[12..]), depth = BinaryPrimitives.ReadInt32LittleEndian(s[16..]);
        int walkable = BinaryPrimitives.ReadInt32LittleEndian(s[20..]);
        if (width < 0 || depth < 0 || (long)width * depth > MaxCells || !(cell > 0f) || !float.IsFinite(ox) || !float.IsFinite(oz)) return null;
        if (s.Length != HeaderBytes + (long)width * depth * CellBytes) return null;
        var grid = new NavGrid(new Vector2(ox, oz), cell, width, depth, stepHeight);
        int at = HeaderBytes, count = 0;
        for (int i = 0; i < grid.cells.Length; i++, at += CellBytes)
        {
            byte flag = s[at + 8];
            if (flag > 1) return null;
            grid.cells[i] = new Cell
            {
                Height = BinaryPrimitives.ReadSingleLittleEndian(s[at..]),
                Clearance = BinaryPrimitives.ReadSingleLittleEndian(s[(at + 4)..]),
                Walkable = flag == 1,
            };
            if (flag == 1) count++;
        }
        if (count != walkable) return null;
        grid.WalkableCount = walkable;
        return grid.Packed();
    }

    /// <summary>Whether both grids lie alike and every cell holds the same height, clearance and walkability.</summary>
    internal bool SameAs(NavGrid other)
    {
        if (Origin != other.Origin || CellSize != other.CellSize || Width != other.Width || Depth != other.Depth
            || StepHeight != other.StepHeight || WalkableCount != other.WalkableCount) return false;
        for (int i = 0; i < cells.Length; i++)
        {
            Cell a = cells[i], b = other.cells[i];
            if (a.Walkable != b.Walkable || BitConverter.SingleToInt32Bits(a.Height) != BitConverter.SingleToInt32Bits(b.Height)
                || BitConverter.SingleToInt32Bits(a.Clearance) != BitConverter.SingleToInt32Bits(b.Clearance)) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- cells

    /// <summary>Packs the final cells into what agents and searches read (see <see cref="heights"/>); the grid is not changed after.</summary>
    private NavGrid Packed()
    {
        int n = cells.Length;
        heights = new float[n];
        walkable = new ulong[(n + 63) >> 6];
        for (int i = 0; i < n; i++)
        {
            heights[i] = cells[i].Height;
            if (cells[i].Walkable) walkable[i >> 6] |= 1UL << i;
        }
        level = new ulong[walkable.Length];
        for (int i = 0; i < n; i++)
        {
            int x = i % Width, z = i / Width;
            bool flat = true;
            for (int k = 0; k < 8 && flat; k++)
            {
                int nx = x + NeighbourX[k], nz = z + NeighbourZ[k];
                if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                int j = nz * Width + nx;
                flat = heights[j] == heights[i] && Connected(i, j);
            }
            if (flat) level[i >> 6] |= 1UL << i;
        }
        return this;
    }

    /// <summary>Asks for the heights an agent in <paramref name="cell"/> reads as it steps (its row and the rows beside) to be loaded; a hint only.</summary>
    public unsafe void PrefetchAround(int cell)
    {
        if (!Sse.IsSupported || (uint)cell >= (uint)heights.Length) return;
        // The address of an element of an unpinned array: a collection that moves it meanwhile only spoils the hint.
        float* at = (float*)Unsafe.AsPointer(ref heights[cell]);
        Sse.Prefetch0(at);
        if (cell >= Width) Sse.Prefetch0(at - Width);
        if (cell + Width < heights.Length) Sse.Prefetch0(at + Width);
    }

    private static bool Bit(ulong[] bits, int i) => (bits[i >> 6] & (1UL << i)) != 0;

    /// <summary>
    /// One bit a cell: whether an agent of <paramref name="radius"/> may stand in it. Made at the first question about
    /// a radius and kept for the few radii a scene's agents have (the oldest of them giving way past eight).
    /// </summary>
    private ulong[] PassableBits(float radius)
    {
        for (int k = 0; k < bitSetCount; k++)
            if (bitRadii[k] == radius) return bitSets[k]!;
        float needed = radius + CellSize * 0.25f;
        var bits = new ulong[walkable.Length];
        for (int i = 0; i < cells.Length; i++)
            if (cells[i].Walkable && cells[i].Clearance >= needed) bits[i >> 6] |= 1UL << i;
        int slot = bitSetCount < bitSets.Length ? bitSetCount++ : nextBitSet++ % bitSets.Length;
        bitRadii[slot] = radius;
        bitSets[slot] = bits;
        return bits;
    }

    public bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public Vector3 CellCentre(int i)
    {
        int x = i % Width, z = i / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, heights[i], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>A cell an agent of <paramref name="radius"/> may stand in: walkable and far enough from blocked cells.</summary>
    public bool Passable(int i, float radius) => Bit(PassableBits(radius), i);

    private bool Connected(int a, int b) => MathF.Abs(heights[a] - heights[b]) <= StepHeight;

    /// <summary>The nearest point on a cell passable for <paramref name="radius"/> within <paramref name="maxDistance"/>.</summary>
    public bool Sample(Vector3 p, float maxDistance, float radius, out Vector3 position, out int cellIndex)
    {
        position = default;
        cellIndex = -1;
        if (Width == 0 || !(maxDistance >= 0f)) return false;
        ulong[] passable = PassableBits(radius);
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        int reach = (int)MathF.Ceiling(MathF.Min(maxDistance, Math.Max(Width, Depth) * CellSize) / CellSize) + 1;
        float best = maxDistance * maxDistance;
        for (int ring = 0; ring <= reach; ring++)
        {
            // Cells of a ring are at least (ring − 1) cells away: stop once that exceeds the best found.
            float ringDistance = MathF.Max(0f, (ring - 1) * CellSize);
            if (cellIndex >= 0 && ringDistance * ringDistance > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= Width || z >= Depth) continue;
                    int i = z * Width + x;
                    if (!Bit(passable, i)) continue;
                    Vector3 candidate = ClosestPointInCell(i, p);
                    float d = Vector3.DistanceSquared(candidate, p);
                    if (d > best) continue;
                    best = d;
                    cellIndex = i;
                    position = candidate;
                }
            }
        }
        return cellIndex >= 0;
    }

    private Vector3 ClosestPointInCell(int i, Vector3 p)
    {
        Vector3 c = CellCentre(i);
        float h = CellSize * 0.5f;
        return new Vector3(Math.Clamp(p.X, c.X - h, c.X + h), c.Y, Math.Clamp(p.Z, c.Z - h, c.Z + h));
    }

    /// <summary>The walking height at a point: blended between neighbouring cells on a slope, the cell's own at a ledge.</summary>
    public float HeightAt(Vector3 p, int fallbackCell)
    {
        if (!CellOf(p, out int x, out int z)) return heights[fallbackCell];
        int own = z * Width + x;
        float fx = (p.X - Origin.X) / CellSize - 0.5f, fz = (p.Z - Origin.Y) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float sum = 0f, weight = 0f;
        for (int k = 0; k < 4; k++)
        {
            int xi = x0 + (k & 1), zi = z0 + (k >> 1);
            if (xi < 0 || zi < 0 || xi >= Width || zi >= Depth) continue;
            int i = zi * Width + xi;
            if (!Bit(walkable, i) || !Connected(i, own)) continue;
            float w = ((k & 1) == 1 ? tx : 1f - tx) * ((k >> 1) == 1 ? tz : 1f - tz);
            sum += heights[i] * w;
            weight += w;
        }
        return weight > 1e-4f ? sum / weight : heights[own];
    }

    /// <summary>Whether an agent may go straight from <paramref name="a"/> to <paramref name="b"/>: passable cells, no ledges.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b, float radius)
    {
        // An agent asking for a path often asks first about the very line the search then starts with (where it stands
        // to where it is sent): the last answer is kept for it. Only the points' ground coordinates matter.
        var line = new Vector4(a.X, a.Z, b.X, b.Z);
        if (BitConverter.SingleToInt32Bits(radius) == BitConverter.SingleToInt32Bits(sightRadius) && SameBits(line, sightLine)) return sightAnswer;
        sightAnswer = LineOfSight(a, b, PassableBits(radius));
        sightLine = line;
        sightRadius = radius;
        return sightAnswer;
    }

    private static bool SameBits(Vector4 p, Vector4 q) =>
        BitConverter.SingleToInt32Bits(p.X) == BitConverter.SingleToInt32Bits(q.X) && BitConverter.SingleToInt32Bits(p.Y) == BitConverter.SingleToInt32Bits(q.Y) &&
        BitConverter.SingleToInt32Bits(p.Z) == BitConverter.SingleToInt32Bits(q.Z) && BitConverter.SingleToInt32Bits(p.W) == BitConverter.SingleToInt32Bits(q.W);

    private bool LineOfSight(Vector3 a, Vector3 b, ulong[] passable)
    {
        if (!CellOf(a, out int ax, out int az) || !CellOf(b, out int bx, out int bz)) return false;
        int previous = az * Width + ax;
        if (!Bit(walkable, previous)) return false;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.4f)));
        int s = 1;
        if (Vector256.IsHardwareAccelerated && steps >= 8 && float.IsFinite(dx) && float.IsFinite(dz))
        {
            // Eight points at a time: each lane works its point out with the very operations of the loop below, so the
            // cells met are the same, and they are checked in order. Every point of a line between two cells of the grid
            // lies in the grid, well inside an int's range.
            Vector256<float> ax8 = Vector256.Create(a.X), az8 = Vector256.Create(a.Z), dx8 = Vector256.Create(dx), dz8 = Vector256.Create(dz);
            Vector256<float> ox8 = Vector256.Create(Origin.X), oz8 = Vector256.Create(Origin.Y), size8 = Vector256.Create(CellSize);
            Vector256<float> steps8 = Vector256.Create((float)steps);
            Vector256<int> lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7), width8 = Vector256.Create(Width);
            Span<int> xs = stackalloc int[8], zs = stackalloc int[8];
            for (; s + 7 <= steps; s += 8)
            {
                Vector256<float> t8 = Vector256.ConvertToSingle(Vector256.Create(s) + lanes) / steps8;
                Vector256<int> x8 = Vector256.ConvertToInt32(Vector256.Floor((ax8 + dx8 * t8 - ox8) / size8));
                Vector256<int> z8 = Vector256.ConvertToInt32(Vector256.Floor((az8 + dz8 * t8 - oz8) / size8));
                if (Vector256.EqualsAll(z8 * width8 + x8, Vector256.Create(previous))) continue;
                x8.CopyTo(xs);
                z8.CopyTo(zs);
                for (int k = 0; k < 8; k++)
                {
                    int x = xs[k], z = zs[k];
                    int i = z * Width + x;
                    if (i == previous) continue;
                    if (!SightStep(previous, x, z, i, passable)) return false;
                    previous = i;
                }
            }
        }
        for (; s <= steps; s++)
        {
            float t = (float)s / steps;
            int x = (int)MathF.Floor((a.X + dx * t - Origin.X) / CellSize);
            int z = (int)MathF.Floor((a.Z + dz * t - Origin.Y) / CellSize);
            int i = z * Width + x;
            if (i == previous) continue;
            if (!SightStep(previous, x, z, i, passable)) return false;
            previous = i;
        }
        return true;
    }

    /// <summary>
    /// Whether a sight line may go on from cell <paramref name="previous"/> into cell (x, z), index <paramref name="i"/>:
    /// inside the grid, passable, and no ledge between them. Consecutive points of a line lie in the same or neighbouring
    /// cells (a step is 0.4 of a cell).
    /// </summary>
    private bool SightStep(int previous, int x, int z, int i, ulong[] passable) =>
        x >= 0 && z >= 0 && x < Width && z < Depth && Bit(passable, i) && (Bit(level, previous) || Connected(previous, i));

    /// <summary>Whether a short move from one point to the next stays on passable, connected cells.</summary>
    public bool CanMove(Vector3 from, Vector3 to, float radius)
    {
        if (!CellOf(from, out int fx, out int fz) || !CellOf(to, out int tx, out int tz)) return false;
        int a = fz * Width + fx, b = tz * Width + tx;
        if (a == b) return true;
        if (!Passable(b, radius) || !Connected(a, b)) return false;
        if (fx != tx && fz != tz)
        {
            // Diagonal: no cutting past a blocked corner.
            int c1 = fz * Width + tx, c2 = tz * Width + fx;
            if (!Bit(walkable, c1) || !Bit(walkable, c2)) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// A* from the start's cell to the target's; the cell path is then smoothed by line of sight. When the
    /// target cannot be reached the path ends at the reached cell nearest to it (partial). A target in sight
    /// needs no search: the smoothed path would be the straight line. The corners are written to
    /// <paramref name="corners"/> from its start (grown when too short), <paramref name="count"/> of them.
    /// </summary>
    public NavMeshPathStatus FindPath(Vector3 start, int startCell, Vector3 target, int targetCell, float radius, ref Vector3[] corners, out int count)
    {
        count = 0;
        ulong[] passable = PassableBits(radius);
        if (LineOfSight(start, target, radius))
        {
            Append(ref corners, ref count, start);
            if (Vector3.DistanceSquared(start, target) > 1e-8f) Append(ref corners, ref count, target);
            return NavMeshPathStatus.PathComplete;
        }
        if (++stamp == LastStamp)
        {
            Array.Clear(search);
            stamp = 1;
        }
        uint visited = stamp << StampShift, closed = visited | ClosedBit;
        open.Clear();
        Vector3 goal = CellCentre(targetCell);
        search[startCell].Cost = 0f;
        search[startCell].State = visited;
        float startH = Heuristic(startCell % Width, startCell / Width, goal);
        open.Push(startCell, startH);
        int best = startCell;
        float bestH = startH;
        bool reached = false;
        float straight = CellSize, diag = CellSize * 1.41421356f;

        while (open.Count > 0)
        {
            int current = open.Pop();
            ref SearchNode node = ref search[current];
            if ((node.State & ~DirectionMask) == closed) continue;
            node.State = (node.State & DirectionMask) | closed;
            if (current == targetCell)
            {
                reached = true;
                best = current;
                break;
            }
            int cx = current % Width, cz = current / Width;
            float h = Heuristic(cx, cz, goal);
            if (h < bestH)
            {
                bestH = h;
                best = current;
            }
            float cost = node.Cost, height = heights[current];
            bool flat = Bit(level, current);
            for (int k = 0; k < 8; k++)
            {
                int dx = NeighbourX[k], dz = NeighbourZ[k];
                int nx = cx + dx, nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                int next = nz * Width + nx;
                if (!Bit(passable, next)) continue;
                // From a level cell every step is connected and climbs nothing.
                float climb = flat ? 0f : MathF.Abs(heights[next] - height);
                if (!flat && !(climb <= StepHeight)) continue;
                if (dx != 0 && dz != 0 && (!Bit(passable, cz * Width + nx) || !Bit(passable, nz * Width + cx))) continue;
                ref SearchNode to = ref search[next];
                uint seen = to.State & ~DirectionMask;
                if (seen == closed) continue;
                float g = cost + (dx != 0 && dz != 0 ? diag : straight) + climb;
                if (seen == visited && g >= to.Cost) continue;
                to.State = visited | (uint)k;
                to.Cost = g;
                open.Push(next, g + Heuristic(nx, nz, goal));
            }
        }

        cellPath.Clear();
        for (int c = best; ; )
        {
            cellPath.Add(c);
            if (c == startCell) break;
            int k = (int)(search[c].State & DirectionMask);
            c -= NeighbourX[k] + NeighbourZ[k] * Width;
        }
        cellPath.Reverse();
        Vector3 end = reached ? target : CellCentre(best);
        Smooth(start, end, passable, ref corners, ref count);
        return reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    private static readonly int[] NeighbourX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] NeighbourZ = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>The octile distance from the centre of cell (x, z) to <paramref name="goal"/>.</summary>
    private float Heuristic(int x, int z, Vector3 goal)
    {
        float dx = MathF.Abs(Origin.X + (x + 0.5f) * CellSize - goal.X), dz = MathF.Abs(Origin.Y + (z + 0.5f) * CellSize - goal.Z);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    private static void Append(ref Vector3[] corners, ref int count, Vector3 corner)
    {
        if (count == corners.Length) Array.Resize(ref corners, Math.Max(4, corners.Length * 2));
        corners[count++] = corner;
    }

    /// <summary>String-pulls the cell path: from each corner, goes straight to the furthest cell still in sight.</summary>
    private void Smooth(Vector3 start, Vector3 end, ulong[] passable, ref Vector3[] corners, ref int count)
    {
        Append(ref corners, ref count, start);
        Vector3 anchor = start;
        int i = 1;
        while (i < cellPath.Count)
        {
            if (LineOfSight(anchor, end, passable)) break;
            int furthest = i;
            for (int j = i; j < cellPath.Count; j++)
            {
                if (!LineOfSight(anchor, CellCentre(cellPath[j]), passable)) break;
                furthest = j;
            }
            anchor = CellCentre(cellPath[furthest]);
            Append(ref corners, ref count, anchor);
            i = furthest + 1;
        }
        if (Vector3.DistanceSquared(corners[count - 1], end) > 1e-8f) Append(ref corners, ref count, end);
    }

    /// <summary>A binary min-heap of cells keyed by estimated total cost.</summary>
    private sealed class NodeHeap
    {
        private (float Key, int Cell)[] items = new (float, int)[256];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int cell, float key)
        {
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            int i = Count++;
            while (i > 0)
            {
                int up = (i - 1) >> 1;
                if (items[up].Key <= key) break;
                items[i] = items[up];
                i = up;
            }
            items[i] = (key, cell);
        }

        public int Pop()
        {
            int result = items[0].Cell;
            var last = items[--Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && items[child + 1].Key < items[child].Key) child++;
                if (items[child].Key >= last.Key) break;
                items[i] = items[child];
                i = child;
            }
            if (Count > 0) items[i] = last;
            return result;
        }
    }
}
