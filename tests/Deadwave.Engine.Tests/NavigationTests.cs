/*
 * Exercises the navigation mesh and its agents in small scenes of ground and box colliders, by
 * stepping frames and reading back positions, path corners and sample hits. The colliders must
 * stand before the grid is baked, which happens at the start of the first frame or in an explicit
 * NavMesh.Bake. Tests that send agents somewhere therefore step one frame before the first
 * SetDestination. Expected distances follow from the box sizes and agent speeds, with tolerances
 * for the grid and for the soft push between agents.
 */
using static Deadwave.Engine.Tests.PhysicsTestScene;

namespace Deadwave.Engine.Tests;

public sealed class NavigationTests : EngineTest
{
    /// <summary>
    /// At an acceleration of 20 an agent reaches the usual 3.5 m/s in about 0.175 s, so the run-up
    /// hardly counts in the timed checks.
    /// </summary>
    private static NavMeshAgent Agent(string name, Vector3 position, float speed = 3.5f)
    {
        NavMeshAgent agent = Create<NavMeshAgent>(name, position: position);
        agent.Speed = speed;
        agent.Acceleration = 20f;
        return agent;
    }

    [Fact]
    public void AgentWalksAroundAWallToItsDestination()
    {
        Ground();
        // The wall covers x -0.2 to 0.2 and z -5 to 5, right across the straight line from start
        // to goal, so the only way is round one of its ends.
        Box("Wall", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 10));
        NavMeshAgent agent = Agent("Walker", new Vector3(-5, 0, 0)); // placed when the first frame bakes the grid
        Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.True(agent.PathCorners.Length >= 3, "the path bends around the wall");
        // The straight line is 10 m, and even a path touching the wall's end at (0, 5) takes 2 ×
        // 7.07 = 14.1 m. The bound only has to rule out a path through the wall.
        Assert.True(agent.RemainingDistance > 10.5f);

        bool crossedWall = false;
        int frames = StepUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            // The limit is the wall's half thickness plus half the agent's radius, so the agent
            // may cut a corner a little closer than its full radius without counting as crossing.
            crossedWall |= MathF.Abs(p.X) < 0.2f + agent.Radius * 0.5f && MathF.Abs(p.Z) < 5f;
            return !agent.HasPath;
        }, 20f);
        Assert.False(crossedWall);
        Assert.Equal(5f, agent.Transform.Position.X, 0.1f);
        Assert.Equal(0f, agent.Transform.Position.Z, 0.1f);
        Assert.Equal(0f, agent.Transform.Position.Y, 0.01f);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(frames * FrameTime > 10f / 3.5f, "the detour is longer than the straight line");
        // A dot product above 0.5 means facing within 60 degrees of +X.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.5f, "it faces where it went");
    }

    [Fact]
    public void AChasedDestinationThatMovesKeepsThePathsBendWhileItIsSeenFromThereAndGoesStraightOnceInView()
    {
        Ground();
        Box("Wall", new Vector3(0, 1, 0), new Vector3(0.4f, 2, 10));
        NavMeshAgent agent = Agent("Chaser", new Vector3(-5, 0, 0));
        Step();
        // No frame is stepped between the destinations in this test. Each path must be ready when
        // SetDestination returns, and the agent still stands at its start, which PathLength relies
        // on.
        agent.SetDestination(new Vector3(5, 0, 0));
        Vector3[] around = agent.PathCorners;
        Assert.True(around.Length >= 3);
        Assert.Equal(PathLength(agent.Transform.Position, around), agent.RemainingDistance, 1e-3f);

        // Moved along behind the wall: the same bends, a new end, and the distance left along them.
        agent.SetDestination(new Vector3(6, 0, 2));
        Vector3[] moved = agent.PathCorners;
        Assert.Equal(around[..^1], moved[..^1]);
        Assert.Equal(6f, moved[^1].X, 0.3f);
        Assert.Equal(2f, moved[^1].Z, 0.3f);
        Assert.Equal(PathLength(agent.Transform.Position, moved), agent.RemainingDistance, 1e-3f);

        // Out past the end of the wall, in the agent's own view: straight there.
        agent.SetDestination(new Vector3(-3, 0, 8));
        // From (-5, 0) to (-3, 8) the line stays on the agent's side of the wall, so the corners
        // are just the start and the end.
        Vector3[] straight = agent.PathCorners;
        Assert.Equal(2, straight.Length);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    /// <summary>The length of a path not yet walked: across the ground to its second corner, then along the rest.</summary>
    private static float PathLength(Vector3 from, Vector3[] corners)
    {
        // Corner 0 is the start and is replaced by the agent's own position. At least two corners
        // are needed, or the index throws; with exactly two the loop adds nothing.
        float length = new Vector2(corners[1].X - from.X, corners[1].Z - from.Z).Length();
        for (int i = 2; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }

    [Fact]
    public void AgentFarFromTheMeshIsOffItUntilPlacedNearIt()
    {
        Ground(10f);
        NavMeshAgent agent = Agent("Stray", new Vector3(30, 0, 30));
        Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("SetDestination needs an agent that is placed"));

        // The agent is moved while disabled, and no frame is stepped after enabling it, so
        // enabling alone must place it on the grid already baked.
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(4.8f, 1f, 0);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(0f, agent.Transform.Position.Y, 0.01f); // snapped onto the ground
        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void BakeBlocksCellsUnderObstaclesAndReportsUnreachableTargets()
    {
        Ground();
        // The crate's top is at 1 m, too high to step onto, while the curb's top is at 0.2 m.
        Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        Box("Curb", new Vector3(0, 0.1f, 6), new Vector3(4, 0.2f, 2));
        // A closed pen of walls around (10, 10).
        Box("N", new Vector3(10, 1, 12), new Vector3(4.4f, 2, 0.4f));
        // Each wall is 4.4 m long though opposite walls stand 4 m apart, so their ends overlap at
        // the corners and leave no gap: the south wall covers x 7.8 to 12.2, the east one x 11.8
        // to 12.2.
        Box("S", new Vector3(10, 1, 8), new Vector3(4.4f, 2, 0.4f));
        Box("E", new Vector3(12, 1, 10), new Vector3(0.4f, 2, 4.4f));
        Box("W", new Vector3(8, 1, 10), new Vector3(0.4f, 2, 4.4f));
        NavMesh.Bake();

        Assert.True(NavMesh.SamplePosition(new Vector3(0, 1, 0), out NavMeshHit nearCrate, 3f));
        // The crate reaches 1 m from its centre on both axes, so the larger of the two offsets
        // must be at least 1 for the point to lie outside its square footprint.
        Assert.True(MathF.Max(MathF.Abs(nearCrate.Position.X), MathF.Abs(nearCrate.Position.Z)) >= 1f, $"{nearCrate.Position}");
        Assert.Equal(0f, nearCrate.Position.Y, 0.01f);
        // The sample point lies on the crate's top, so finding nothing within 0.5 m also shows
        // that the top is not walkable.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 1, 0), out _, 0.5f));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 1, 6), out NavMeshHit onCurb, 1.5f));
        Assert.Equal(0.2f, onCurb.Position.Y, 0.01f); // a low step is walked on

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(path.Length > 10f);
        // An unreachable target still returns true, with a partial path that ends outside the pen.
        // Only a start off the mesh returns false, and the reused path object must then change to
        // invalid.
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(10, 0, 10), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.True(Vector3.Distance(path.Corners[^1], new Vector3(10, 0, 10)) > 2f);
        Assert.False(NavMesh.CalculatePath(new Vector3(-50, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    [Fact]
    public void LargeAgentsKeepApartToo()
    {
        Ground();
        // They start 2.2 m apart while their radii add up to 2.4 m. Neither has a destination, so
        // the push between neighbours alone must part them.
        NavMeshAgent left = Agent("Left", new Vector3(-0.1f, 0, 0)), right = Agent("Right", new Vector3(2.1f, 0, 0));
        left.Radius = right.Radius = 1.2f;
        StepSeconds(1f);
        Assert.True(Vector3.Distance(left.Transform.Position, right.Transform.Position) > 2.3f);
    }

    [Fact]
    public void AgentsFarApartFindTheirNeighboursInAWiderGrid()
    {
        // Two pairs at opposite corners of a wide ground: the neighbour grid spans both with wider cells than usual.
        Ground(200f);
        // The partners start 0.1 m and 0.05 m apart, so passing 0.7 m takes a neighbour search
        // that still works with the pairs some 250 m from each other.
        NavMeshAgent[] pairs =
        [
            Agent("A", new Vector3(-90f, 0, -90f)), Agent("B", new Vector3(-89.9f, 0, -90f)),
            Agent("C", new Vector3(90f, 0, 90f)), Agent("D", new Vector3(90f, 0, 89.95f)),
        ];
        StepSeconds(1f);
        Assert.True(Vector3.Distance(pairs[0].Transform.Position, pairs[1].Transform.Position) > 0.7f);
        Assert.True(Vector3.Distance(pairs[2].Transform.Position, pairs[3].Transform.Position) > 0.7f);
    }

    [Fact]
    public void AgentsKeepApartAndAStoppedAgentHaltsUntilResumed()
    {
        Ground();
        NavMeshAgent[] crowd = [.. Enumerable.Range(0, 6).Select(i => Agent("A" + i, new Vector3(-6 + i * 0.1f, 0, i * 0.1f)))];
        Step();
        foreach (NavMeshAgent a in crowd) a.SetDestination(new Vector3(6, 0, 0));
        // The way is about 12 m, some 3.5 s at full speed; the rest of the time lets the crowd
        // settle around a goal that only one agent can stand on, hence the 2.5 m allowance.
        StepSeconds(8f);
        for (int i = 0; i < crowd.Length; i++)
        {
            for (int j = i + 1; j < crowd.Length; j++)
            {
                float d = Vector3.Distance(crowd[i].Transform.Position, crowd[j].Transform.Position);
                Assert.True(d > 0.7f, $"{crowd[i].Name} and {crowd[j].Name} are {d:0.00} m apart");
            }
            Assert.True(Vector3.Distance(crowd[i].Transform.Position, new Vector3(6, 0, 0)) < 2.5f);
        }

        NavMeshAgent runner = crowd[0];
        runner.Warp(new Vector3(-10, 0, -10));
        runner.SetDestination(new Vector3(-10, 0, 10));
        StepSeconds(1f);
        runner.Stop();
        // Slowing from 3.5 m/s at 20 m/s² takes about 0.175 s, so the runner is at rest before its
        // place is recorded. The later comparisons are exact and allow no drift.
        StepSeconds(0.5f);
        Vector3 stoppedAt = runner.Transform.Position;
        StepSeconds(1f);
        Assert.Equal(stoppedAt, runner.Transform.Position);
        Assert.Equal(Vector3.Zero, runner.Velocity);
        // Stop keeps the path: after about a second of a 20 m walk much of it is left, and Resume
        // below carries on without a new SetDestination.
        Assert.True(runner.HasPath);
        // Another agent walking through its spot goes round it and leaves it where it is.
        NavMeshAgent passer = crowd[1];
        // The passer's straight line runs 0.1 m beside the runner, so without avoidance it would
        // walk right through it.
        passer.Warp(stoppedAt + new Vector3(0.1f, 0, -4));
        passer.SetDestination(stoppedAt + new Vector3(0.1f, 0, 4));
        float closest = float.MaxValue;
        StepUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(passer.Transform.Position, stoppedAt));
            return !passer.HasPath;
        }, 6f);
        Assert.Equal(stoppedAt, runner.Transform.Position);
        Assert.True(closest > 0.5f, $"the passer came within {closest:0.00} m"); // separation is soft: a squeeze, not a collision

        // Two stopped agents on one spot still move apart.
        NavMeshAgent first = crowd[2], second = crowd[3];
        first.Warp(new Vector3(10, 0, 10));
        second.Warp(new Vector3(10.05f, 0, 10));
        first.Stop();
        second.Stop();
        StepSeconds(1f);
        Assert.True(Vector3.Distance(first.Transform.Position, second.Transform.Position) > 0.7f);

        runner.Resume();
        StepSeconds(1f);
        Assert.True(runner.Transform.Position.Z > stoppedAt.Z + 2f);
    }

    [Fact]
    public void ASceneFileWithLevelBodiesAndAgentsIsBakedAfterItWakes()
    {
        // The wall gives no size, so its scale alone makes it 0.4 × 2 × 10. The list ends in a
        // trailing comma, which the loader must accept.
        LoadSceneFromString("""
            [
              { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [30, 1, 30] } ] },
              { "name": "Wall", "position": [0, 1, 0], "scale": [0.4, 2, 10], "components": [ { "type": "BoxCollider" } ] },
              { "name": "Crate", "layer": 0, "position": [6, 3, 6], "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody", "Mass": 20 } ] },
              { "name": "Zombie", "layer": 13, "position": [-5, 0.3, 0], "components": [
                  { "type": "NavMeshAgent", "Speed": 4, "Radius": 0.4 }, { "type": "CapsuleCollider", "Center": [0, 1, 0] }, { "type": "Animator" } ] },
            ]
            """, "Yard");
        var zombie = SceneObject.Find("Zombie")!.GetComponent<NavMeshAgent>()!;
        var crate = SceneObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        Assert.False(zombie.IsOnNavMesh); // waits for the bake at the start of the first frame
        Step();
        Assert.True(zombie.IsOnNavMesh);
        Assert.Equal(0f, zombie.Transform.Position.Y, 0.01f);
        Assert.Equal(20f, crate.Mass);
        Assert.True(zombie.SetDestination(new Vector3(5, 0, 0)));
        StepUntil(() => !zombie.HasPath, 15f);
        StepSeconds(1f);
        Assert.Equal(5f, zombie.Transform.Position.X, 0.1f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f); // a body is not part of the baked level
        // The crate has come to rest over this very spot, and the mesh must still be there.
        Assert.True(NavMesh.SamplePosition(new Vector3(6, 0, 6), out _, 0.3f));
        // The ray runs along z at x = 5, where the zombie has arrived, and its mask lets through
        // only layer 13, so it meets the capsule at its new place.
        Assert.True(Physics.Raycast(new Vector3(5, 1, -5), Vector3.UnitZ, out RaycastHit hit, 10f, 1 << 13));
        Assert.Equal("Zombie", hit.Collider.SceneObject.Name); // its collider came along
    }
}
