/*
 * Checks what an NPC notices and whom it targets: sight, hearing, the search for a lost target,
 * leaning players, blocked views, use commands and faction changes. Many tests wake an NPC, set
 * the player, gun or motor state by hand and call CanSeeTarget once, so the result depends on that
 * state and not on timing. Others let the NPC's own routines run and assert time windows, with
 * some slack for its 0.3 s tick. Colliders moved by hand are synchronised with Physics where a
 * sight test depends on their new place.
 */
namespace Deadwave.Game.Tests;

public sealed class AiPerceptionTests : AiTest
{
    [Fact]
    public void DuringTheFirstSecondAfterSpawningTheNpcNeitherSeesNorHears()
    {
        AI npc = AiArena.Npc("Walker", Vector3.Zero, setup: b => b.shootRange = 1.8f); // the player stands 10 m in front
        StepUntilSpawned(npc);
        float spawned = npc.spawnTime;
        StepUntil(() => Time.time > spawned + 0.5f);
        // The shot is fired half a second after spawning and stays audible for two seconds, so at
        // 0.95 s only the spawn delay can explain why it goes unheard.
        Arena.Gun.lastShotTime = Time.time;

        StepUntil(() => Time.time > spawned + 0.95f);
        Assert.False(npc.targetVisible);
        Assert.False(npc.heardPlayer);
        Assert.False(npc.sightBlocked);
        // An empty hit list shows that no sight test has recorded anything yet, not merely that
        // one failed.
        Assert.Empty(npc.hits);

        StepUntil(() => npc.heardPlayer || npc.targetVisible, 1f);
        // The upper bound is the one-second delay plus one 0.3 s tick and a little slack.
        Assert.InRange(Time.time - spawned, 1f, 1.35f);
    }

    /// <summary>
    /// The text picks the branch of the switch in the test below; the flag says whether the player
    /// must be seen. "unaware" has no branch and keeps the plain setup.
    /// </summary>
    public static TheoryData<string, bool> BackTurnedCases => new()
    {
        { "unaware", false },
        { "sprinting", true },
        { "heard", true },
        { "hurt", true },
        { "searching", true },
        { "hunter", true },
        { "in front", true },
    };

    [Theory]
    [MemberData(nameof(BackTurnedCases))]
    public void APlayerBehindTheNpcIsNotSeenUnlessSprintingHeardOrTheNpcWasHurt(string situation, bool seen)
    {
        // The NPC looks along positive z, so z = -6 is behind it and the "in front" case moves the
        // player to z = 6.
        Arena.Player.Position = new Vector3(0.3f, 0f, -6f);
        AI npc = AiArena.Npc("Walker", Vector3.Zero);
        Awake(npc);
        npc.TargetPlayer();
        // The timeout is cleared after TargetPlayer, so that only the "searching" case has search
        // time left.
        npc.timeout = 0f;
        switch (situation)
        {
            case "sprinting": Arena.Motor.sprintActive = true; break;
            case "heard": npc.heardPlayer = true; break;
            // A hit three seconds old must still make the NPC aware of what is behind it.
            case "hurt": npc.attackedTime = Time.time - 3f; break;
            case "searching": npc.timeout = Time.time + 3f; break;
            case "hunter": npc.huntPlayer = true; break;
            case "in front": Arena.Player.Position = new Vector3(0.3f, 0f, 6f); break;
        }
        // Ray queries work on the physics state, so the player's new position has to be
        // synchronised before the sight test.
        Physics.SyncTransforms();

        npc.CanSeeTarget();

        Assert.Equal(seen, npc.targetVisible);
        Assert.Equal(!seen, npc.playerIsBehind);
        Assert.Equal(!seen, npc.sightBlocked);
        if (seen) Assert.Contains(npc.hits, h => h.Collider == Arena.Capsule);
    }

    /// <summary>
    /// Each failing row changes one value of the first, audible row. The drop rows bracket the
    /// masking time: 1 s ago hides the shot, 2.6 s ago no longer does.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 100f, 10f, true)]
    [InlineData(true, 0.5f, 100f, 10f, false)] // silenced
    [InlineData(false, 2.1f, 100f, 10f, false)] // more than 2 s ago
    [InlineData(false, 0.5f, 1f, 10f, false)] // a carried object was dropped 1 s ago
    [InlineData(false, 0.5f, 2.6f, 10f, true)]
    [InlineData(false, 0.5f, 100f, 29f, true)]
    [InlineData(false, 0.5f, 100f, 31f, false)] // beyond the hearing range
    public void TheNpcHearsUnsilencedShotsWithinRangeForTwoSecondsUnlessADropMasksThem(bool silenced, float shotAgo, float dropAgo, float distance,
        bool heard)
    {
        // The NPC stands at z = 15, so a distance of 29 puts the player at z = -14, just inside
        // the 30 m range, and 31 puts it at z = -16, just outside.
        Arena.Player.Position = new Vector3(0.3f, 0f, 15f - distance);
        AI npc = AiArena.Npc("Walker", new Vector3(0f, 0f, 15f), yaw: 0f); // looking away from the player
        Awake(npc);
        Arena.Gun.silentShots = silenced;
        Arena.Gun.lastShotTime = Time.time - shotAgo;
        Arena.Motor.dropTime = Time.time - dropAgo;
        // With no target beforehand, the player can only become the target through hearing, as the
        // NPC faces the other way.
        npc.target = null;

        npc.CanSeeTarget();

        Assert.Equal(heard, npc.heardPlayer);
        if (!heard) return;
        Assert.Same(Arena.Gun, npc.ArsenalWeaponComponent);
        Assert.Same(Arena.Player, npc.target);
        Assert.Equal(0.5f, npc.targetEyeHeight);
        Assert.Equal(Time.time + 6f, npc.timeout, 0.001f);
    }

    [Fact]
    public void ALostTargetIsSearchedForSixSecondsThenTheNpcGivesUpAndReturnsToItsPost()
    {
        // A closed pen the NPC cannot walk into or see into.
        AiArena.Wall(new Vector3(15f, 1f, 12.5f), new Vector3(5.4f, 2f, 0.4f));
        // Walls 5.4 m long reach 2.7 m from the pen's centre, exactly the outer face of the
        // neighbouring walls (2.5 + 0.2), so the corners leave no gap.
        AiArena.Wall(new Vector3(15f, 1f, 17.5f), new Vector3(5.4f, 2f, 0.4f));
        AiArena.Wall(new Vector3(12.5f, 1f, 15f), new Vector3(0.4f, 2f, 5.4f));
        AiArena.Wall(new Vector3(17.5f, 1f, 15f), new Vector3(0.4f, 2f, 5.4f));
        Arena.Player.Position = new Vector3(0.3f, 0f, 5f);
        var post = new Vector3(0f, 0f, -10f);
        AI npc = AiArena.Npc("Walker", post, setup: b => b.shootRange = 1.8f);

        StepUntil(() => npc.targetVisible, 3f);
        StepSeconds(0.5f);
        Arena.Player.Position = new Vector3(15f, 0f, 15f);
        Physics.SyncTransforms();

        float hidden = Time.time;
        float timeout = 0f;
        bool searched = false;
        // The timeout is copied only while a target exists, so the value kept is the last one
        // before giving up. The destination check shows that the NPC heads for the player's real
        // position although it cannot see it.
        StepUntil(() =>
        {
            if (npc.target != null) timeout = npc.timeout;
            searched |= npc.speedAmt == npc.runSpeed && Vector3.Distance(npc.agent!.Destination, Arena.Player.Position) < 0.1f;
            return npc.target == null;
        }, 12f);

        Assert.True(searched, "it ran after the player's position");
        // The last pass that saw the player was at most one 0.3 s tick before it hid.
        Assert.InRange(Time.time - hidden, 5.7f, 6.35f);
        Assert.True(Time.time >= timeout);
        Assert.False(npc.heardPlayer);
        Assert.True(npc.agent!.IsStopped);
        // Giving up first stops the agent; a second later it must be walking back to the post.
        StepSeconds(1f);
        Assert.Equal(npc.walkSpeed, npc.speedAmt);
        Assert.Equal(post, npc.agent.Destination);
        Assert.False(npc.targetVisible);
    }

    [Fact]
    public void ALeaningPlayerBecomesTheLeanTargetOfAHurtNpcUntilCloseOrUpright()
    {
        Arena.Player.Position = new Vector3(0.3f, 0f, 6f);
        AI npc = AiArena.Npc("Walker", Vector3.Zero);
        Awake(npc);
        npc.TargetPlayer();
        // The lean target needs two things at once: a lean to either side and an NPC that was hurt
        // or alerted. A lean of 0.05 counts as upright, and at 1.5 m the player itself is the
        // target again. The eye height follows the target: 0 for the lean point, 0.5 for the
        // player.
        Arena.Motor.leanAmount = 0.5f;

        npc.CanSeeTarget();
        Assert.Same(Arena.Player, npc.target); // neither hurt nor alerted

        npc.attackedTime = Time.time;
        npc.CanSeeTarget();
        Assert.Same(Arena.Lean, npc.target);
        Assert.Equal(0f, npc.targetEyeHeight);

        Arena.Motor.leanAmount = -0.05f;
        npc.CanSeeTarget();
        Assert.Same(Arena.Player, npc.target);
        Assert.Equal(0.5f, npc.targetEyeHeight);

        Arena.Motor.leanAmount = -0.5f;
        npc.CanSeeTarget();
        Assert.Same(Arena.Lean, npc.target);
        Arena.Player.Position = new Vector3(0.3f, 0f, 1.5f);
        npc.CanSeeTarget();
        Assert.Same(Arena.Player, npc.target);
    }

    [Fact]
    public void AFriendlyNpcDoesNotSeeItsEnemyThroughThePlayer()
    {
        // The player stands exactly halfway on the line from the friend at (0, 0) to the zombie at
        // (0.2, 12), so the view passes through it. Moving it to x = 3 clears that line.
        Arena.Player.Position = new Vector3(0.1f, 0f, 6f);
        AI friend = AiArena.Npc("Survivor", Vector3.Zero, faction: 1);
        AI zombie = AiArena.Npc("Walker", new Vector3(0.2f, 0f, 12f), yaw: 180f);
        Awake(friend);
        // Stopping the zombie's routines keeps it from acting on its own during the test.
        zombie.StopAllRoutines();
        Assert.Same(zombie.Transform, Arena.Roster.FindClosestTarget(friend.SceneObject, friend, friend.Transform.Position, 30f, 1));

        friend.CanSeeTarget();
        Assert.False(friend.targetVisible);
        Assert.True(friend.sightBlocked);

        Arena.Player.Position = new Vector3(3f, 0f, 6f);
        Physics.SyncTransforms();
        friend.CanSeeTarget();
        Assert.True(friend.targetVisible);
        Assert.True(friend.attackHit.Collider.Transform.IsChildOf(zombie.Transform));
    }

    [Fact]
    public void UsingAFriendlyNpcTogglesFollowingAtMostEveryHalfSecondAndThe34thRapidUseTellsTheJoke()
    {
        AI npc = AiArena.Npc("Survivor", new Vector3(-5f, 0f, 0f), faction: 1, setup: b =>
        {
            b.followOnUse = true;
            b.vocalClip = Clip("joke");
        });
        StepUntilSpawned(npc);
        StepSeconds(0.5f);

        npc.CommandNPC();
        Assert.True(npc.followPlayer);
        // Six frames are shorter than the half-second lock, so the second use is ignored; the 0.6
        // s pause below lets the third one through.
        Step(6);
        npc.CommandNPC();
        Assert.True(npc.followPlayer); // too soon to toggle back
        StepSeconds(0.6f);
        Vector3 here = npc.Transform.Position;
        npc.CommandNPC();
        Assert.False(npc.followPlayer);
        // Ending the follow makes the current place the new start position, so the NPC stays here
        // and does not return to where it spawned.
        Assert.Equal(here, npc.startPosition);

        StepSeconds(0.6f);
        // The 0.6 s pause before this loop starts a fresh count, so these are uses 1 to 33 and the
        // next call is the 34th.
        for (int use = 1; use <= 33; use++)
        {
            npc.CommandNPC();
            Step(6);
        }
        Assert.Equal(0, Plays("joke"));
        npc.CommandNPC();
        Assert.Equal(1, Plays("joke"));
        Assert.InRange(npc.vocalFx!.Pitch, 0.94f, 1f);

        // Together the two runs make 40 uses, enough for another joke if the pause between them
        // did not reset the count.
        for (int use = 1; use <= 20; use++)
        {
            npc.CommandNPC();
            Step(6);
        }
        StepSeconds(0.6f);
        for (int use = 1; use <= 20; use++)
        {
            npc.CommandNPC();
            Step(6);
        }
        Assert.Equal(1, Plays("joke")); // the pause started the count again
    }

    [Fact]
    public void ChangingFactionDropsTheTargetAndTheNextQueryUsesTheNewSide()
    {
        AI npc = AiArena.Npc("Walker", Vector3.Zero, setup: b => b.spawned = true);
        AI other = AiArena.Npc("Other", new Vector3(3f, 0f, 0f), faction: 3, setup: b => b.spawned = true);
        Step();
        // At (25, 25) the player is about 35 m away, outside the 30 m query, so the other NPC is
        // the only possible answer. Once both share faction 3, the same query finds nobody.
        Arena.Player.Position = new Vector3(25f, 0f, 25f);
        Assert.Same(other.Transform, Arena.Roster.FindClosestTarget(npc.SceneObject, npc, npc.Transform.Position, 30f, npc.factionNum));

        npc.ChangeFaction(3);
        Assert.Null(npc.target);
        Assert.Equal(3, npc.factionNum);
        Assert.Null(Arena.Roster.FindClosestTarget(npc.SceneObject, npc, npc.Transform.Position, 30f, npc.factionNum));
    }
}
