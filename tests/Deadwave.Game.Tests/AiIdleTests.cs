/*
 * Drives NPCs through behaviour that needs no fighting: patrolling a route, leaving a spawner,
 * hunting from afar, following the player and standing where no navigation mesh exists. The tests
 * build an NPC through AiArena, advance time with the step helpers inherited from AiTest, then
 * read the NPC's speed, target and animation state. Animation states appear as plain numbers: 0
 * idle, 1 walking, 2 running, 3 attacking. SetSpeed is checked by a direct call, without stepping
 * time in the test body.
 */
namespace Deadwave.Game.Tests;

public sealed class AiIdleTests : AiTest
{
    private static readonly Vector3[] ThreePoints = [new(-8f, 0f, -5f), new(0f, 0f, -5f), new(8f, 0f, -5f)];

    /// <summary>
    /// A post of -1 means the patrol has no end; otherwise it is the index of the waypoint where
    /// the NPC must stay. With three points and patrolOnce off, the route reverses at index 2 and
    /// again at index 0.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "0 1 2 1 0 1 2", -1)]
    [InlineData(true, 3, "0 1 2", 2)]
    [InlineData(false, 1, "0", 0)]
    public void PatrolWalksTheRouteBackAndForthOrStandsWatchAtItsEnd(bool patrolOnce, int points, string expected, int post)
    {
        WaypointRoute route = AiArena.Route(ThreePoints[..points]);
        AI npc = AiArena.Npc("Guard", new Vector3(-12f, 0f, -5f), faction: 1, setup: b =>
        {
            b.waypointRoute = route;
            b.walkSpeed = 3f;
            b.patrolOnce = patrolOnce;
        });

        // Only changes of waypoint are recorded, so a waypoint held for hundreds of frames counts
        // once. The Count test must come first, because visits[^1] throws on an empty list.
        var visits = new List<int>();
        bool walked = false;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            Step();
            int index = npc.curWayPoint == null ? -1 : route.IndexOf(npc.curWayPoint);
            if (index >= 0 && (visits.Count == 0 || visits[^1] != index)) visits.Add(index);
            // Walking counts only after a second waypoint was recorded, so the approach to the
            // first one cannot satisfy the check.
            walked |= visits.Count > 1 && AnimState(npc) == 1;
        }

        int[] want = expected.Split(' ').Select(int.Parse).ToArray();
        // An endless patrol may get further than the expected list within the 1800 frames, so only
        // its beginning is compared.
        if (post < 0)
        {
            Assert.Equal(want, visits.Take(want.Length));
            Assert.True(walked, "it walks between waypoints");
            return;
        }
        // Here the whole list must match: one extra visit would mean the NPC left its post. Its
        // start position must also have moved to that post.
        Assert.Equal(want, visits);
        Vector3 postPoint = route.waypoints[post]!.Position;
        Assert.Equal(postPoint, npc.startPosition);
        Assert.True(Vector3.Distance(npc.Transform.Position, postPoint) < npc.pickNextDestDist);
        Assert.Equal(0, AnimState(npc));
    }

    [Fact]
    public void ASpawnersNpcRunsToItsFirstWaypointAndWalksAfterwards()
    {
        // The template stays inactive, so the NPC under test is the one made by the spawner.
        AI template = AiArena.Npc("Walker", Vector3.Zero, faction: 1, setup: b => b.walkSpeed = 1.5f, active: false);
        var spawner = Create<NpcSpawnPoint>("Spawner", position: new Vector3(-14f, 0f, -5f));
        spawner.npcTemplate = template.SceneObject;
        spawner.waypointRoute = AiArena.Route(ThreePoints);

        // The count is tested before the index, since the list is empty until the spawner has
        // acted.
        StepUntil(() => spawner.NPCs.Count == 1 && spawner.NPCs[0].spawnTime > 0f, 2f);
        AI npc = spawner.NPCs[0];
        StepSeconds(0.5f);
        Assert.False(npc.walkOnPatrol);
        Assert.Equal(npc.runSpeed, npc.agent!.Speed);
        Assert.Equal(2, AnimState(npc));

        // The current waypoint changes to index 1 once index 0 is reached, which marks the end of
        // the run. The extra 0.4 s leaves time for the new speed and animation to be applied.
        StepUntil(() => npc.curWayPoint == spawner.waypointRoute.waypoints[1], 10f);
        StepSeconds(0.4f);
        Assert.True(npc.walkOnPatrol);
        Assert.Equal(npc.walkSpeed, npc.agent.Speed);
        Assert.Equal(1, AnimState(npc));
    }

    [Fact]
    public void AHunterSpawnsInFactionTwoWithTheLongRangeAndRunsForThePlayerFromAfar()
    {
        // Faction 1 and range 30 are deliberately different from what a hunter must end up with.
        // The spawner's huntPlayer flag turns them into 2 and 2048, while attackRangeAmt keeps the
        // 30.
        AI template = AiArena.Npc("Hunter", Vector3.Zero, faction: 1, setup: b => b.attackRange = 30f, active: false);
        var spawner = Create<NpcSpawnPoint>("Spawner", position: new Vector3(-25f, 0f, -25f));
        spawner.npcTemplate = template.SceneObject;
        spawner.huntPlayer = true;

        StepUntil(() => spawner.NPCs.Count == 1 && spawner.NPCs[0].spawnTime > 0f, 2f);
        AI hunter = spawner.NPCs[0];
        Step();
        Assert.True(hunter.huntPlayer);
        Assert.Equal(2, hunter.factionNum);
        Assert.Equal(2048f, hunter.attackRange);
        Assert.Equal(30f, hunter.attackRangeAmt);
        Assert.Same(Arena.Player, hunter.target);
        Assert.True(Vector3.Distance(hunter.agent!.Destination, Arena.Player.Position) < 0.5f);

        float start = Vector3.Distance(hunter.Transform.Position, Arena.Player.Position);
        StepSeconds(2f);
        // More than 40 m lies outside the template's range of 30, so an ordinary NPC with that
        // range would not explain the chase. Closing over 6 m in 2 s needs an average above 3 m/s.
        Assert.True(start > 40f);
        Assert.True(Vector3.Distance(hunter.Transform.Position, Arena.Player.Position) < start - 6f, "it runs at the player");
    }

    [Theory]
    [InlineData(1f, true, true, 1, 1f)] // exactly the walking speed walks
    [InlineData(1.01f, true, true, 2, 2f)] // above it runs
    [InlineData(0f, true, true, 0, -1f)]
    [InlineData(3f, false, true, 0, -1f)] // no path: idle
    [InlineData(0f, true, false, 3, -1f)] // an attack animation is never cut short
    public void SetSpeedChoosesTheAnimationForASpeed(float speed, bool hasPath, bool attackFinished, int state, float interval)
    {
        AI npc = AiArena.Npc("Walker", Vector3.Zero, setup: b =>
        {
            b.walkStepTime = 1f;
            b.runStepTime = 2f;
        });
        Awake(npc);
        if (hasPath) npc.agent!.SetDestination(new Vector3(20f, 0f, -20f));
        else npc.agent!.ResetPath();
        npc.attackFinished = attackFinished;
        // Starting from the attack state makes both outcomes visible: a finished attack is
        // overwritten by 0, 1 or 2, an unfinished one leaves the 3 in place. A step interval of -1
        // goes with standing still.
        npc.AnimatorComponent!.SetInteger("AnimState", 3);

        npc.SetSpeed(speed);

        Assert.Equal(state, AnimState(npc));
        Assert.Equal(interval, npc.stepInterval);
    }

    [Fact]
    public void AFollowerRunsWhenFarWalksTwoSecondsAfterItsLastRunAndStopsWhenClose()
    {
        AI npc = AiArena.Npc("Survivor", new Vector3(-10f, 0f, 0f), faction: 1, setup: b => b.followPlayer = true);
        StepUntilSpawned(npc);

        // At 8 m the follower runs and keeps renewing lastRunTime, which is why the stamp may be
        // at most 0.35 s old afterwards.
        StepKeepingPlayerAt(npc, new Vector3(8f, 0f, 0f), 1f);
        Assert.Equal(npc.runSpeed, npc.speedAmt);
        float lastRun = npc.lastRunTime;
        Assert.True(Time.time - lastRun < 0.35f);

        // At 4 m walking would do, but the last run is at most 0.35 + 1.5 = 1.85 s ago, so it
        // still runs. One more second passes the two-second limit, and the unchanged lastRunTime
        // shows that running on did not renew it.
        StepKeepingPlayerAt(npc, new Vector3(4f, 0f, 0f), 1.5f);
        Assert.Equal(npc.runSpeed, npc.speedAmt);
        StepKeepingPlayerAt(npc, new Vector3(4f, 0f, 0f), 1f);
        Assert.Equal(npc.walkSpeed, npc.speedAmt);
        Assert.Equal(lastRun, npc.lastRunTime);

        StepKeepingPlayerAt(npc, new Vector3(1.5f, 0f, 0f), 0.7f);
        Assert.Equal(0f, npc.speedAmt);
        Assert.True(npc.agent!.IsStopped);
    }

    [Fact]
    public void TheFirstInitializeAnimOfAnNpcsLifeMakesOneTickOneFrameLong()
    {
        AI npc = AiArena.Npc("Guard", new Vector3(-10f, 0f, 0f), faction: 1);
        StepUntilSpawned(npc);
        StepSeconds(0.5f);
        Assert.False(npc.animInitialized);

        npc.GoToPosition(new Vector3(10f, 0f, 0f), false);
        // The wait ends on the first frame where animInitialized is set, so the single Step that
        // follows can tell a one-frame tick from one of normal length.
        StepUntil(() => npc.animInitialized, 1f);
        Assert.True(npc.animInit);
        Step();
        Assert.False(npc.animInit); // the next pass came one frame later and cleared it
        StepSeconds(2f);
        Assert.False(npc.animInit);
        Assert.Equal(npc.walkSpeed, npc.speedAmt);
    }

    [Fact]
    public void AnNpcWithoutANavigationMeshUnderItLogsOnceAndNeverMoves()
    {
        var far = new Vector3(100f, 0f, 100f);
        AI npc = AiArena.Npc("Stray", far);
        StepSeconds(3f);

        Assert.Equal(1, LogSink.Count(AI.NoNavMeshMessage));
        // Counting all entries from Warning upwards also catches follow-up errors that an NPC
        // without a mesh might log on later ticks.
        Assert.Single(LogSink.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(far, npc.Transform.Position);
        Assert.Null(npc.curWayPoint);
        Assert.Equal(0, AnimState(npc));
    }
}
