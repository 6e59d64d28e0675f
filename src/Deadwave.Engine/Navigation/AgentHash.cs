using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A spatial hash of agents on the ground plane, rebuilt once per frame, for neighbour queries without all-pairs scans.
/// A bucket is as wide as the largest touching distance of two agents (twice the largest radius, at least 1 m) and a
/// little more for the way agents move within a frame, so the 3 × 3 buckets around a point hold every agent that can
/// touch one there, and few more in a dense crowd.
/// </summary>
internal sealed class AgentHash
{
    private float bucketSize = 1f;
    private readonly Dictionary<long, int> heads = [];
    private NavMeshAgent[] agents = new NavMeshAgent[64];
    private int[] next = new int[64];
    private int count;

    public void Rebuild(List<NavMeshAgent> source)
    {
        heads.Clear();
        count = 0;
        float widest = 0.5f;
        foreach (NavMeshAgent agent in source) widest = MathF.Max(widest, agent.Radius);
        bucketSize = 2f * widest + 0.25f;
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
        int bx = (int)MathF.Floor(p.X / bucketSize), bz = (int)MathF.Floor(p.Z / bucketSize);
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

    private long Key(Vector3 p) => Pack((int)MathF.Floor(p.X / bucketSize), (int)MathF.Floor(p.Z / bucketSize));

    private static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;
}
