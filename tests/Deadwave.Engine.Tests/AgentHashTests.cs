using static Deadwave.Engine.Tests.PhysicsTestScene;

namespace Deadwave.Engine.Tests;

public sealed class AgentHashTests : EngineTest
{
    private struct Collector : AgentHash.INeighbourVisitor
    {
        public AgentHash Hash;
        public List<NavMeshAgent> Found;

        public void Visit(in AgentHash.Neighbour other) => Found.Add(Hash.AgentOf(other));
    }

    [Fact]
    public void A_query_hands_over_every_agent_touching_its_point_and_no_other_once_each()
    {
        Ground();
        NavMesh.Bake();
        // A packed block (rows of cells holding more than eight agents, and runs ending part way through a group of
        // eight), a few strays, and a pair exactly a touching distance apart, which do not touch.
        float[] radii = [0.3f, 0.35f, 0.4f, 0.5f];
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 90; i++)
        {
            var agent = Create<NavMeshAgent>("A" + i, position: new Vector3(-3f + i % 10 * 0.55f + i % 3 * 0.07f, 0f, -2f + i / 10 * 0.45f));
            agent.Radius = radii[i % radii.Length];
            agents.Add(agent);
        }
        foreach (Vector3 p in new[] { new Vector3(9f, 0f, 9f), new Vector3(-12f, 0f, 4f), new Vector3(10f, 0f, 0f), new Vector3(11f, 0f, 0f) })
        {
            var stray = Create<NavMeshAgent>($"Stray {p.X} {p.Z}", position: p);
            stray.Radius = 0.5f;
            agents.Add(stray);
        }
        Assert.All(agents, a => Assert.True(a.IsOnNavMesh));
        var hash = new AgentHash();
        hash.Rebuild(agents);

        var points = agents.Select(a => (a.Transform.Position, a.Radius)).Concat([(new Vector3(0f, 0f, 0.3f), 1.2f), (new Vector3(30f, 0f, 30f), 0.5f)]);
        foreach ((Vector3 p, float radius) in points)
        {
            var collector = new Collector { Hash = hash, Found = [] };
            hash.ForEachTouching(p, radius, ref collector);
            NavMeshAgent[] expected = [.. agents.Where(a =>
            {
                Vector3 foot = a.Transform.Position;
                float dx = p.X - foot.X, dz = p.Z - foot.Z, touching = radius + a.Radius;
                return dx * dx + dz * dz < touching * touching;
            })];
            Assert.Equal(collector.Found.Count, collector.Found.Distinct().Count());
            Assert.Equal(expected.OrderBy(a => a.Name), collector.Found.OrderBy(a => a.Name));
        }
        // The pair a metre apart with radii of half a metre: each finds only itself.
        var edge = new Collector { Hash = hash, Found = [] };
        hash.ForEachTouching(new Vector3(10f, 0f, 0f), 0.5f, ref edge);
        Assert.Single(edge.Found);

        // Rebuilt with one agent of the block: the others, still in the arrays behind it, are not in the grid any more.
        hash.Rebuild([agents[0]]);
        var alone = new Collector { Hash = hash, Found = [] };
        hash.ForEachTouching(agents[0].Transform.Position, 1.2f, ref alone);
        Assert.Equal([agents[0]], alone.Found);
    }
}
