/*
 * Times navigation work on a flat arena strewn with random boxes, first as bakes and path queries,
 * then as whole frames with moving agents. Run builds one arena and bakes it by three routes. It
 * then sends a fixed set of point pairs through the baked mesh, so the bake has to come before the
 * queries. The agent part starts a fresh engine and arena for each crowd size, and its first frame
 * must run before destinations are set.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>Bake and A* path queries on a 200 × 200 m arena with obstacles; 1,000 agents chasing across it.</summary>
internal static class NavigationBench
{
    private static void Arena(Random random)
    {
        // The floor is centred half a metre down and is 1 m thick, so its top lies at y = 0, the
        // height used for path ends and agents.
        BenchEngine.Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        for (int i = 0; i < 600; i++)
        {
            // Centres stay within 95 m of the middle and boxes are at most 5 m wide, so they reach
            // 97.5 m at most, inside the floor's 100 m edge.
            var p = new Vector3(random.NextSingle() * 190f - 95f, 1f, random.NextSingle() * 190f - 95f);
            BenchEngine.Box(p, new Vector3(1f + random.NextSingle() * 4f, 2f, 1f + random.NextSingle() * 4f));
        }
    }

    public static void Run(BenchReport report)
    {
        BenchEngine.Fresh();
        // One seeded sequence feeds the obstacles and then the query pairs, so changing the
        // obstacle count or the draws per obstacle also changes the pairs.
        var random = new Random(11);
        Arena(random);
        double bakeMs = BenchReport.MedianMs(3, NavMesh.Bake);
        report.Figure("bake, 200 × 200 m arena, 600 obstacles (0.5 m cells)", bakeMs, "ms");
        // The engine bakes from a copy of the colliders (so that a worker can); through the world's own queries instead:
        PhysicsWorld world = Runtime.ActiveScene.FindService<PhysicsWorld>()!;
        report.Figure("  the same through the physics world's queries", BenchReport.MedianMs(3, () => NavGrid.Bake(world, NavMesh.Settings)), "ms");
        report.Figure("  the bake alone, from a copy of the colliders", BenchReport.MedianMs(3, () => NavGrid.Bake(NavBakeSources.Capture(world), NavMesh.Settings)), "ms");
        report.Figure("walkable cells", NavMesh.WalkableCellCount, "cells");

        const int Queries = 1_000;
        var from = new Vector3[Queries];
        var to = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            from[i] = new Vector3(random.NextSingle() * 190f - 95f, 0f, random.NextSingle() * 190f - 95f);
            to[i] = new Vector3(random.NextSingle() * 190f - 95f, 0f, random.NextSingle() * 190f - 95f);
        }
        var path = new NavMeshPath();
        int complete = 0;
        double length = 0;
        double pathMs = BenchReport.MedianMs(3, () =>
        {
            // The timed body is repeated, so both totals restart here; otherwise they would add up
            // over the repeats.
            complete = 0;
            length = 0;
            for (int i = 0; i < Queries; i++)
            {
                if (!NavMesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path)) continue;
                if (path.Status == NavMeshPathStatus.PathComplete) complete++;
                length += path.Length;
            }
        });
        // For example, 1,000 queries in 50 ms give 20,000 paths per second.
        report.Figure("A* path queries per second (random pairs across the arena)", Queries / pathMs * 1000.0, "paths/s");
        report.Figure("complete paths of 1,000", complete, "");
        report.Figure("mean path length", length / Math.Max(1, Queries), "m");

        foreach (int count in new[] { 100, 1_000 })
        {
            BenchEngine.Fresh();
            // Reseeding gives both crowds the same obstacles, and the first 100 agents the same
            // starting points.
            var r = new Random(5);
            Arena(r);
            var agents = new List<NavMeshAgent>();
            for (int i = 0; i < count; i++)
            {
                var obj = new SceneObject("Agent");
                obj.Transform.Position = new Vector3(r.NextSingle() * 190f - 95f, 0f, r.NextSingle() * 190f - 95f);
                var agent = obj.AddComponent<NavMeshAgent>();
                agent.Radius = 0.4f;
                agents.Add(agent);
            }
            Runtime.RunFrame(1f / 60f); // bakes and places the agents
            var target = new Vector3(0, 0, 0);
            foreach (NavMeshAgent agent in agents) agent.SetDestination(target + new Vector3(r.NextSingle() * 20f - 10f, 0, r.NextSingle() * 20f - 10f));
            int onMesh = agents.Count(a => a.IsOnNavMesh);
            // Each sample runs 60 frames and is divided back to one; samples follow on from each
            // other, so later ones time agents further along their way.
            double frameMs = BenchReport.MedianMs(5, () =>
            {
                for (int f = 0; f < 60; f++) Runtime.RunFrame(1f / 60f);
            }) / 60.0;
            report.Figure($"frame with {count:N0} agents moving ({onMesh} on the mesh)", frameMs, "ms");
        }
    }
}
