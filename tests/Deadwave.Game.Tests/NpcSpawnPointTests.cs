/*
 * Tests the component that makes NPCs from a template: what it sets on each one, how often it
 * spawns, when it stops and how it reports a missing template. Spawner builds an inactive template
 * and a spawner pointing to it; the tests then set its limits and step frames, reading
 * spawnedTotal for all NPCs ever made and NPCs for those still alive. Timing is measured by noting
 * Time.time on each frame in which the total grows.
 */
namespace Deadwave.Game.Tests;

public sealed class NpcSpawnPointTests : AiTest
{
    /// <summary>
    /// The template is created inactive, so it does not act as an NPC itself. The optional callback
    /// sets fields on the template, which lets a test see which of them the spawner overrides.
    /// </summary>
    private static NpcSpawnPoint Spawner(Vector3 at, Action<AI>? template = null)
    {
        AI brain = AiArena.Npc("Walker", new Vector3(0f, 0f, 0f), faction: 1, setup: template, active: false);
        var spawner = new SceneObject("Spawner").AddComponent<NpcSpawnPoint>();
        spawner.Transform.Position = at;
        spawner.npcTemplate = brain.SceneObject;
        return spawner;
    }

    [Fact]
    public void ASpawnedNpcIsMarkedAsTheSpawnersBeforeItWakes()
    {
        NpcSpawnPoint spawner = Spawner(new Vector3(-10f, 0f, -10f), b =>
        {
            // Both flags are switched on in the template so that finding them off on the spawned
            // NPC shows that the spawner cleared them.
            b.walkOnPatrol = true;
            b.standWatch = true;
        });
        spawner.waypointRoute = AiArena.Route(new Vector3(-10f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
        spawner.firstWaypoint = 2;
        spawner.huntPlayer = false;
        Step();

        AI npc = Assert.Single(spawner.NPCs);
        Assert.True(npc.spawned);
        Assert.Same(spawner, npc.NpcSpawnPointComponent);
        Assert.Same(spawner.waypointRoute, npc.waypointRoute);
        Assert.Equal(2, npc.firstWaypoint);
        Assert.False(npc.walkOnPatrol);
        Assert.False(npc.standWatch);
        Assert.False(npc.huntPlayer);
        Assert.True(npc.SceneObject.ActiveInHierarchy);
        Assert.Null(npc.Transform.Parent);
        Assert.Equal(new Vector3(-10f, 0f, -10f), npc.Transform.Position);

        StepSeconds(0.5f);
        // firstWaypoint counts from 1: the value 2 leads to index 1, the middle point of the
        // route.
        Assert.Same(spawner.waypointRoute.waypoints[1], npc.curWayPoint); // patrolling from waypoint 2, not standing watch
        Assert.Contains(npc, Arena.Roster.Npcs);
    }

    [Fact]
    public void EachSpawnedNpcRunsOneSpawnRoutine()
    {
        // Off the mesh, every spawn routine logs once: one line per NPC shows one routine per NPC.
        NpcSpawnPoint spawner = Spawner(new Vector3(100f, 0f, 100f));
        spawner.spawnCount = 2;
        spawner.spawnInterval = 0.5f;
        // Two seconds leave ample time for both spawns, half a second apart, and for any surplus
        // routine to log as well.
        StepSeconds(2f);

        Assert.Equal(2, spawner.spawnedTotal);
        Assert.Equal(2, LogSink.Count(AI.NoNavMeshMessage));
    }

    [Fact]
    public void ASpawnerMakesItsCountAtItsIntervalAndKeepsToItsLimitOfLivingNpcs()
    {
        NpcSpawnPoint counted = Spawner(new Vector3(-10f, 0f, -10f));
        counted.spawnCount = 3;
        counted.spawnInterval = 1f;
        var times = new List<float>();
        // Five seconds at 60 frames a second, well past the third spawn, so a fourth would be
        // noticed.
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            int before = counted.spawnedTotal;
            Step();
            if (counted.spawnedTotal > before) times.Add(Time.time);
        }
        Assert.Equal(3, times.Count);
        // Spawns can only happen on a frame, hence the tolerance of one frame either way.
        Assert.InRange(times[1] - times[0], 1f - FrameTime, 1f + FrameTime);
        Assert.InRange(times[2] - times[1], 1f - FrameTime, 1f + FrameTime);

        NpcSpawnPoint limited = Spawner(new Vector3(10f, 0f, -10f));
        // A count of 0 sets no total here, so only maxAlive holds it back: an interval of 0.2
        // would allow about ten spawns in two seconds, but it stops at two.
        limited.spawnCount = 0;
        limited.maxAlive = 2;
        limited.spawnInterval = 0.2f;
        StepSeconds(2f);
        Assert.Equal(2, limited.spawnedTotal);

        AI first = limited.NPCs[0];
        first.CharacterDamageComponent!.ApplyDamage(500f, Vector3.Zero, Vector3.Zero, null, false, false);
        // The dead NPC leaves the list within the damage call, before any Step. That frees a
        // place, so the total rises to 3 while the living stay at 2.
        Assert.DoesNotContain(first, limited.NPCs);
        StepSeconds(0.5f);
        Assert.Equal(3, limited.spawnedTotal);
        Assert.Equal(2, limited.NPCs.Count);
    }

    [Fact]
    public void TheIntervalShrinksOverTheRampTime()
    {
        NpcSpawnPoint spawner = Spawner(new Vector3(-10f, 0f, -10f));
        spawner.spawnCount = 0;
        spawner.spawnInterval = 6f;
        spawner.finalInterval = 1.5f;
        spawner.intervalRampTime = 30f;
        var times = new List<float>();
        // Fifty seconds outlast the 30 second ramp by 20, so the last gap falls wholly within the
        // final interval of 1.5.
        for (int frame = 0; frame < 50 * 60; frame++)
        {
            int before = spawner.spawnedTotal;
            Step();
            if (spawner.spawnedTotal > before) times.Add(Time.time);
        }
        float[] gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        Assert.InRange(gaps[0], 6f - FrameTime, 6f + FrameTime);
        // Pairs each gap with the next one; a gap may exceed its predecessor by one frame at most,
        // which absorbs the rounding to whole frames.
        Assert.True(gaps.Zip(gaps.Skip(1), (a, b) => b <= a + FrameTime).All(x => x), "the gaps never grow");
        Assert.InRange(gaps[^1], 1.5f - FrameTime, 1.5f + FrameTime);
    }

    [Fact]
    public void ASpawnerWithoutATemplateSaysSoOnce()
    {
        var spawner = new SceneObject("Empty Spawner").AddComponent<NpcSpawnPoint>();
        spawner.spawnCount = 0;
        spawner.spawnInterval = 0.1f;
        StepSeconds(1f);
        // The interval of 0.1 comes round about ten times in this second, yet the error naming the
        // object and the empty field appears once.
        Assert.Single(LoggedErrors, e => e.Text.Contains("Empty Spawner") && e.Text.Contains("npcTemplate"));
        Assert.Equal(0, spawner.spawnedTotal);
    }
}
