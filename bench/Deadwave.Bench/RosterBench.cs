using System.Diagnostics;
using System.Numerics;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// The NPC roster's closest-target query with 50, 200 and 1,000 registered NPCs spread over one 120 × 120 m arena
/// (four zombies to one survivor). Every round is a frame: each NPC asks once, and the first question of the round
/// rebuilds the index, so its cost is in the figure. A full scan over the same NPCs is measured beside it.
/// </summary>
internal static class RosterBench
{
    private const float Range = 30f;

    public static void Run(BenchReport report)
    {
        GameAssembly.Register();
        var perQuery = new Dictionary<int, double>();
        foreach (int count in new[] { 50, 200, 1_000 })
        {
            (NpcRoster roster, List<AI> npcs) = Build(count);
            double seconds = SecondsPerRound(() =>
            {
                foreach (AI npc in npcs) roster.FindClosestTarget(npc.SceneObject, npc, npc.Transform.Position, Range, npc.factionNum);
            });
            perQuery[count] = seconds / count;
            report.Figure($"closest-target queries per second, {count:N0} NPCs", count / seconds, "queries/s");

            if (count != 1_000) continue;
            double scanSeconds = SecondsPerRound(() =>
            {
                foreach (AI npc in npcs) FullScan(npcs, npc);
            });
            report.Figure("the same with a full scan of 1,000 NPCs (for comparison)", count / scanSeconds, "queries/s");
        }
        report.Ratio("cost per query, 1,000 / 50 NPCs", perQuery[1_000] / perQuery[50]);
        report.Ratio("cost per query, 200 / 50 NPCs", perQuery[200] / perQuery[50]);
    }

    private static (NpcRoster, List<AI>) Build(int count)
    {
        BenchEngine.Fresh();
        var random = new Random(17);
        var roster = new SceneObject(NpcRoster.ObjectName).AddComponent<NpcRoster>();
        var npcs = new List<AI>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Npc") { Layer = GameLayers.Npc };
            obj.SetActive(false);
            obj.Transform.Position = new Vector3(random.NextSingle() * 120f - 60f, 0f, random.NextSingle() * 120f - 60f);
            var brain = obj.AddComponent<AI>();
            brain.spawned = true; // no spawn routine: the NPCs stand where they were put
            brain.factionNum = i % 5 == 0 ? 1 : 2;
            obj.SetActive(true);
            npcs.Add(brain);
        }
        Runtime.RunFrame(1f / 60f); // every brain joins the roster
        if (roster.Npcs.Count != count) throw new InvalidOperationException($"{roster.Npcs.Count} of {count} NPCs registered.");
        return (roster, npcs);
    }

    /// <summary>Median seconds of one round, over rounds of at least 100 ms each; a frame passes between rounds.</summary>
    private static double SecondsPerRound(Action round)
    {
        var perRoundSeconds = new List<double>();
        for (int sample = 0; sample < 7; sample++)
        {
            long elapsed = 0;
            int rounds = 0;
            while (elapsed < Stopwatch.Frequency / 10)
            {
                Runtime.RunFrame(1f / 60f);
                long start = Stopwatch.GetTimestamp();
                round();
                elapsed += Stopwatch.GetTimestamp() - start;
                rounds++;
            }
            if (sample > 0) perRoundSeconds.Add((double)elapsed / Stopwatch.Frequency / rounds); // the first is a warm-up
        }
        perRoundSeconds.Sort();
        return perRoundSeconds[perRoundSeconds.Count / 2];
    }

    private static AI? FullScan(List<AI> npcs, AI asker)
    {
        AI? best = null;
        float bestDistance = Range;
        Vector3 p = asker.Transform.Position;
        foreach (AI other in npcs)
        {
            if (other == asker || !NpcRoster.IsHostile(asker.factionNum, other.factionNum)) continue;
            float d = Vector3.Distance(p, other.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = other;
            }
        }
        return best;
    }
}
