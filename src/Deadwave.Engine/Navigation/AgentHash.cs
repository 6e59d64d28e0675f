using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A spatial hash of agents on the ground plane, rebuilt once per frame, for neighbour queries without all-pairs scans.
/// A bucket is as wide as the largest touching distance of two agents (twice the largest radius, at least 1 m) and a
/// little more for the way agents move within a frame, so the 3 × 3 buckets around a point hold every agent that can
/// touch one there, and few more in a dense crowd.
/// <para>
/// Each entry keeps what a neighbour test needs (where the agent stood at the start of the frame, its radius, whether it
/// was stopped) next to the others, so a visit reads one array instead of each neighbour's objects: in a crowd of a
/// thousand that was most of an agent's update. Every agent so sees the others where they stood when the frame began,
/// whichever of them moved first.
/// </para>
/// </summary>
internal sealed class AgentHash
{
    private float bucketSize = 1f;
    private readonly Dictionary<long, int> heads = [];
    private Neighbour[] entries = new Neighbour[64];
    private int[] next = new int[64];
    private int count;

    public void Rebuild(List<NavMeshAgent> source)
    {
        heads.Clear();
        Array.Clear(entries, 0, count);
        count = 0;
        float widest = 0.5f;
        for (int i = 0; i < source.Count; i++)
        {
            // This first walk also asks for the agents ahead and their transforms to be loaded, so the second finds
            // them in the cache (see Prefetch).
            if (i + 2 * Prefetch.Ahead < source.Count) Prefetch.Object(source[i + 2 * Prefetch.Ahead]);
            NavMeshAgent agent = source[i];
            Prefetch.Object(agent.Transform);
            widest = MathF.Max(widest, agent.Radius);
        }
        bucketSize = 2f * widest + 0.25f;
        if (entries.Length < source.Count)
        {
            entries = new Neighbour[source.Count * 2];
            next = new int[source.Count * 2];
        }
        foreach (NavMeshAgent agent in source)
        {
            if (!agent.IsOnNavMesh) continue;
            Vector3 position = agent.Transform.Position;
            long key = Key(position);
            entries[count] = new Neighbour(agent, position - new Vector3(0f, agent.BaseOffset, 0f), agent.Radius, agent.IsStopped);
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
                for (; i >= 0; i = next[i]) visit(entries[i], ref state);
            }
        }
    }

    public delegate void NeighbourVisitor<TState>(in Neighbour other, ref TState state);

    /// <summary>An agent as it stood when the hash was built: its foot point, radius and whether it was stopped.</summary>
    public readonly record struct Neighbour(NavMeshAgent Agent, Vector3 Foot, float Radius, bool Stopped);

    private long Key(Vector3 p) => Pack((int)MathF.Floor(p.X / bucketSize), (int)MathF.Floor(p.Z / bucketSize));

    private static long Pack(int x, int z) => ((long)x << 32) ^ (uint)z;
}
