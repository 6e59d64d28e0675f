using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A spatial hash of agents on the ground plane, rebuilt once per frame, for neighbour queries without all-pairs scans.</summary>
internal sealed class AgentHash
{
    private const float BucketSize = 2f;
    private readonly Dictionary<long, int> heads = [];
    private NavMeshAgent[] agents = new NavMeshAgent[64];
    private int[] next = new int[64];
    private int count;

    public void Rebuild(List<NavMeshAgent> source)
    {
        heads.Clear();
        count = 0;
        if (agents.Length < source.Count)
        {
            agents = new NavMeshAgent[source.Count * 2];
            next = new int[source.Count * 2];
        }
        foreach (NavMeshAgent agent in source)
        {
            if (!agent.IsOnNavMesh) continue;
            long key = Key(agent.Transform.Position);
            agents[count] = agent;
            next[count] = heads.TryGetValue(key, out int head) ? head : -1;
            heads[key] = count;
            count++;
        }
    }

    /// <summary>Calls <paramref name="visit"/> for every hashed agent in the buckets around <paramref name="p"/>.</summary>
    public void ForEachNear<TState>(Vector3 p, ref TState state, NeighbourVisitor<TState> visit)
    {
        int bx = (int)MathF.Floor(p.X / BucketSize), bz = (int)MathF.Floor(p.Z / BucketSize);
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                if (!heads.TryGetValue(Pack(bx + dx, bz + dz), out int i)) continue;
                for (; i >= 0; i = next[i]) visit(agents[i], ref state);
            }
        }
    }

    public delegate void NeighbourVisitor<TState>(NavMeshAgent other, ref TState state);

    private static long Key(Vector3 p) => Pack((int)MathF.Floor(p.X / BucketSize), (int)MathF.Floor(p.Z / BucketSize));

    private static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;
}
