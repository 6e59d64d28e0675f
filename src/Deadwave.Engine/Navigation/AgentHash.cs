using System.Numerics;
using System.Runtime.Intrinsics;

namespace Deadwave.Engine;

/// <summary>
/// A grid of agents on the ground plane, rebuilt once per frame, for neighbour queries without all-pairs scans. The grid
/// spans the agents' own rectangle in cells of half the largest touching distance of two agents (twice the largest
/// radius, and a little more for the way agents move within a frame), and a query reads the cells within that distance
/// of its point: five by five cells, a square about 1.6 times the touching circle's area, where three by three cells
/// of the full distance covered 4.5 times it. In a packed crowd of a thousand that halves the neighbours looked at.
/// <para>
/// The agents are sorted by cell, so each row of cells a query reads is one contiguous run, and what a neighbour test
/// needs (where the agent stood on the ground plane at the start of the frame, its radius, whether it was stopped) is
/// kept in small arrays of the grid's own: a query reads those instead of each neighbour's objects, tests eight entries
/// at a time for touching, and looks the agent itself up only for a neighbour close enough to matter. Every agent so
/// sees the others where they stood when the frame began, whichever of them moved first.
/// </para>
/// </summary>
internal sealed class AgentHash
{
    /// <summary>Most cells the grid may have per hashed agent (beyond a small floor): agents far apart widen the cells instead.</summary>
    private const int CellsPerAgent = 16;

    private const int MinimumCells = 4096;

    private float cellSize = 0.5f;
    private float reach = 1f;
    private float originX, originZ;
    private int width, height;

    /// <summary>Entries of cell c are [cellStart[c] .. cellStart[c + 1]) of the sorted arrays.</summary>
    private int[] cellStart = new int[2];

    // The entries sorted by cell, each of their fields in an array of its own, so that a query tests eight entries at a
    // time; each array has room for a full group of eight past the last entry.
    private float[] sortedX = new float[64 + Group], sortedZ = new float[64 + Group], sortedRadius = new float[64 + Group];
    private int[] sortedSlot = new int[64 + Group];
    private const int Group = 8;
    private Neighbour[] gathered = new Neighbour[64];
    private int[] cellOf = new int[64];
    // The agent of each entry, by the entry's slot (the order the agents were gathered in).
    private NavMeshAgent?[] agents = new NavMeshAgent?[64];
    private int count;

    /// <summary>The agent a neighbour entry stands for.</summary>
    public NavMeshAgent AgentOf(in Neighbour entry) => agents[entry.Slot >> 1]!;

    public void Rebuild(List<NavMeshAgent> source)
    {
        Array.Clear(agents, 0, count);
        count = 0;
        if (gathered.Length < source.Count)
        {
            gathered = new Neighbour[source.Count * 2];
            sortedX = new float[source.Count * 2 + Group];
            sortedZ = new float[source.Count * 2 + Group];
            sortedRadius = new float[source.Count * 2 + Group];
            sortedSlot = new int[source.Count * 2 + Group];
            cellOf = new int[source.Count * 2];
            agents = new NavMeshAgent?[source.Count * 2];
        }
        float widest = 0.5f;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < source.Count; i++)
        {
            // Asks for the agents ahead and their transforms to be loaded while this one is read (see Prefetch).
            if (i + 2 * Prefetch.Ahead < source.Count) Prefetch.Object(source[i + 2 * Prefetch.Ahead]);
            if (i + Prefetch.Ahead < source.Count) Prefetch.Object(source[i + Prefetch.Ahead].Transform);
            NavMeshAgent agent = source[i];
            widest = MathF.Max(widest, agent.Radius);
            if (!agent.IsOnNavMesh) continue;
            Vector3 foot = agent.Transform.Position - new Vector3(0f, agent.BaseOffset, 0f);
            agents[count] = agent;
            gathered[count] = new Neighbour(foot.X, foot.Z, agent.Radius, count << 1 | (agent.IsStopped ? 1 : 0));
            count++;
            minX = MathF.Min(minX, foot.X);
            minZ = MathF.Min(minZ, foot.Z);
            maxX = MathF.Max(maxX, foot.X);
            maxZ = MathF.Max(maxZ, foot.Z);
        }
        reach = 2f * widest + 0.25f;
        if (count == 0)
        {
            width = height = 0;
            return;
        }
        // Half the reach per cell, unless the agents are so spread out that the grid would be too large.
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        int budget = Math.Max(MinimumCells, CellsPerAgent * count);
        cellSize = MathF.Max(reach * 0.5f, MathF.Sqrt((spanX + reach) * (spanZ + reach) / budget));
        originX = minX;
        originZ = minZ;
        width = (int)(spanX / cellSize) + 1;
        height = (int)(spanZ / cellSize) + 1;
        int cells = width * height;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Array.Clear(cellStart, 0, cells + 1);

        // A counting sort by cell: counts, then each cell's start, then every entry into its place.
        for (int i = 0; i < count; i++)
        {
            Neighbour entry = gathered[i];
            int cell = Math.Min((int)((entry.Z - originZ) / cellSize), height - 1) * width + Math.Min((int)((entry.X - originX) / cellSize), width - 1);
            cellOf[i] = cell;
            cellStart[cell + 1]++;
        }
        for (int c = 0; c < cells; c++) cellStart[c + 1] += cellStart[c];
        for (int i = 0; i < count; i++)
        {
            int at = cellStart[cellOf[i]]++;
            Neighbour entry = gathered[i];
            sortedX[at] = entry.X;
            sortedZ[at] = entry.Z;
            sortedRadius[at] = entry.Radius;
            sortedSlot[at] = entry.Slot;
        }
        // The scatter moved each start to the next cell's; shift them back.
        for (int c = cells; c > 0; c--) cellStart[c] = cellStart[c - 1];
        cellStart[0] = 0;
    }

    /// <summary>
    /// Hands <paramref name="visitor"/>, in the grid's order, every hashed agent in the cells within touching distance of
    /// <paramref name="p"/> that an agent of <paramref name="radius"/> standing there touches: closer on the ground
    /// plane than their radii together (as <c>!(d² ≥ (radius + theirs)²)</c>, the very sums and products a visitor
    /// would make). In a packed crowd most agents of those cells touch no one; they are told apart eight at a time.
    /// </summary>
    public void ForEachTouching<TVisitor>(Vector3 p, float radius, ref TVisitor visitor) where TVisitor : struct, INeighbourVisitor
    {
        if (width == 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor((p.X - reach - originX) / cellSize));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((p.X + reach - originX) / cellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((p.Z - reach - originZ) / cellSize));
        int z1 = Math.Min(height - 1, (int)MathF.Floor((p.Z + reach - originZ) / cellSize));
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
        {
            // The cells x0 .. x1 of a row hold one contiguous run of entries.
            int row = z * width;
            int i = cellStart[row + x0], end = cellStart[row + x1 + 1];
            if (Vector256.IsHardwareAccelerated)
            {
                Vector256<float> px = Vector256.Create(p.X), pz = Vector256.Create(p.Z), own = Vector256.Create(radius);
                for (; i < end; i += Group)
                {
                    Vector256<float> dx = px - Vector256.LoadUnsafe(ref sortedX[0], (nuint)i);
                    Vector256<float> dz = pz - Vector256.LoadUnsafe(ref sortedZ[0], (nuint)i);
                    Vector256<float> touching = own + Vector256.LoadUnsafe(ref sortedRadius[0], (nuint)i);
                    uint apart = Vector256.GreaterThanOrEqual(dx * dx + dz * dz, touching * touching).ExtractMostSignificantBits();
                    uint close = ~apart & (end - i >= Group ? 0xFFu : (1u << (end - i)) - 1u);
                    while (close != 0)
                    {
                        int k = i + BitOperations.TrailingZeroCount(close);
                        close &= close - 1;
                        visitor.Visit(new Neighbour(sortedX[k], sortedZ[k], sortedRadius[k], sortedSlot[k]));
                    }
                }
                continue;
            }
            for (; i < end; i++)
            {
                float dx = p.X - sortedX[i], dz = p.Z - sortedZ[i], touching = radius + sortedRadius[i];
                if (!(dx * dx + dz * dz >= touching * touching)) visitor.Visit(new Neighbour(sortedX[i], sortedZ[i], sortedRadius[i], sortedSlot[i]));
            }
        }
    }

    /// <summary>What a neighbour query does with each agent it finds (a struct, so that the call is inlined).</summary>
    public interface INeighbourVisitor
    {
        void Visit(in Neighbour other);
    }

    /// <summary>
    /// An agent as it stood when the grid was built: its foot point on the ground plane, its radius, and its slot (see
    /// <see cref="AgentOf"/>) with, in the lowest bit, whether it was stopped.
    /// </summary>
    public readonly record struct Neighbour(float X, float Z, float Radius, int Slot)
    {
        public bool Stopped => (Slot & 1) != 0;
    }
}
