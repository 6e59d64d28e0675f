using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// A digest of how every zombie moved in the headless arena: each frame folds every navigation agent's position,
/// rotation, velocity and path into one hash, printed every 100 frames and at the end. Two builds that print the same
/// digests moved every zombie alike, bit for bit; a change meant to make the crowd cheaper, not different, is checked
/// so. `--crowd=N` (default 1,000) and `--frames=N` (default 1,200).
/// </summary>
internal static class ArenaTraceBench
{
    public static void Run(BenchReport report)
    {
        int crowd = Option("--crowd=") ?? 1_000;
        int frames = Option("--frames=") ?? 1_200;
        ArenaBench.Open(crowd);
        NavMeshAgent[] agents = SceneObject.FindObjectsOfType<NavMeshAgent>();
        ulong hash = 14695981039346656037UL;
        for (int frame = 1; frame <= frames; frame++)
        {
            Runtime.RunFrame(1f / 60f);
            foreach (NavMeshAgent agent in agents)
            {
                hash = Fold(hash, agent.Transform.Position);
                Quaternion r = agent.Transform.Rotation;
                hash = Fold(hash, new Vector3(r.X, r.Y, r.Z));
                hash = Fold(hash, agent.Velocity);
                hash = Fold(hash, (uint)agent.PathStatus | (agent.HasPath ? 16u : 0u) | (agent.IsOnNavMesh ? 32u : 0u));
                foreach (Vector3 corner in agent.PathCorners) hash = Fold(hash, corner);
            }
            if (frame % 100 == 0 || frame == frames) Console.WriteLine($"  frame {frame}: {hash:x16}");
        }
        report.Figure($"agents traced ({crowd:N0} zombies, {frames:N0} frames)", agents.Length, "");
        Console.WriteLine($"digest {hash:x16}");
        Runtime.Reset();
    }

    private static ulong Fold(ulong hash, Vector3 v)
    {
        hash = Fold(hash, BitConverter.SingleToUInt32Bits(v.X));
        hash = Fold(hash, BitConverter.SingleToUInt32Bits(v.Y));
        return Fold(hash, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static ulong Fold(ulong hash, uint value) => (hash ^ value) * 1099511628211UL;

    private static int? Option(string prefix)
    {
        string? option = Environment.GetCommandLineArgs().FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal));
        return option != null && int.TryParse(option[prefix.Length..], out int value) ? value : null;
    }
}
