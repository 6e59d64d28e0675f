/*
 * Tests how the roster picks a target for an NPC: by faction, distance, range and, for the player,
 * posture and noise. NPCs are made standing still, one Step lets them join the roster, and Query
 * then asks on behalf of one of them. The answer comes back twice, as the returned transform and
 * as target fields written on the asking NPC, and the tests check both. A brute-force scan over
 * 300 NPCs serves as a second opinion on the search, and a last test covers orders to the player's
 * followers.
 */
namespace Deadwave.Game.Tests;

public sealed class NpcRosterTests : AiTest
{
    public NpcRosterTests() : base(new Vector3(25f, 0f, 25f))
    {
    }

    /// <summary>An NPC that stays put (no spawn routine) and joins the roster on the next frame.</summary>
    private static AI Still(string name, Vector3 position, int faction) =>
        AiArena.Npc(name, position, faction, setup: b => b.spawned = true);

    /// <summary>
    /// Searches from the NPC's own position with its own faction. The default range of 30 is what
    /// the distances in PlayerCases are worked out against.
    /// </summary>
    private Transform? Query(AI npc, float range = 30f) =>
        Arena.Roster.FindClosestTarget(npc.SceneObject, npc, npc.Transform.Position, range, npc.factionNum);

    [Theory]
    [InlineData(1, "2 3")]
    [InlineData(2, "1 3")]
    [InlineData(3, "0 1 2 4")]
    [InlineData(0, "")]
    [InlineData(4, "")]
    public void FactionsAreHostileAsTheTableSays(int faction, string hostile)
    {
        int[] expected = hostile.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        // The candidates run upwards from 0 to 4, so each expected list must be in ascending order
        // too. Faction 3's list skips 3 itself: NPCs of one faction leave each other alone.
        int[] found = Enumerable.Range(0, 5).Where(other => NpcRoster.IsHostile(faction, other)).ToArray();
        Assert.Equal(expected, found);
        Assert.Equal(faction != 1, NpcRoster.IsHostileToPlayer(faction));
    }

    /// <summary>
    /// Distances from the asker at the origin: Near 6, Middle 8, Far about 17, Beyond about 41. The
    /// ally at 1.4 is closest of them but shares the asker's faction. Removing the winners one by
    /// one moves the choice down this list.
    /// </summary>
    [Fact]
    public void TheNearestHostileNpcWithinRangeIsChosenAndRemovedOrDeadNpcsNeverAre()
    {
        AI friend = Still("Survivor", Vector3.Zero, 1);
        Still("Ally", new Vector3(1f, 0f, 1f), 1);
        AI near = Still("Near", new Vector3(0f, 0f, 6f), 2);
        AI middle = Still("Middle", new Vector3(-8f, 0f, 0f), 2);
        AI far = Still("Far", new Vector3(12f, 0f, 12f), 3);
        AI beyond = Still("Beyond", new Vector3(-29f, 0f, -29f), 2);
        Step();

        Assert.Same(near.Transform, Query(friend));
        // A successful query also fills in the asker: the target's AI, its eye height, and a last
        // seen point that is the target's position raised by that eye height.
        Assert.Same(near, friend.TargetAIComponent);
        Assert.Equal(near.eyeHeight, friend.targetEyeHeight);
        Assert.Equal(near.Transform.Position + new Vector3(0f, near.eyeHeight, 0f), friend.lastVisibleTargetPosition);

        near.CharacterDamageComponent!.hitPoints = 0f; // dead, still registered
        Assert.Same(middle.Transform, Query(friend));
        SceneObject.Destroy(middle.SceneObject);
        // The frame lets the destruction take effect before the roster is asked again.
        Step();
        Assert.Same(far.Transform, Query(friend));
        Assert.Null(Query(friend, range: 15f)); // the others are farther than the range; nothing changes
        Assert.Same(far.Transform, friend.target);

        Arena.Roster.Unregister(far);
        far.SceneObject.SetActive(false);
        beyond.Enabled = false;
        // A range of 100 covers both Far and Beyond, so distance cannot explain the null: one is
        // unregistered and inactive, the other disabled.
        Assert.Null(Query(friend, range: 100f));
    }

    /// <summary>
    /// With a range of 30, a crouched player is noticed up to 12 and a prone one up to 9, so the
    /// rows sit just on either side: 11 and 13, 8.5 and 9.5. In the row with the crouched player at
    /// 13 and the ally at 14 the player is nearer, yet the ally wins because the player is outside
    /// the sneak range.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, int, string> PlayerCases => new()
    {
        // posture, player distance, ally distance (0: none), heard, hunter, asker's faction, winner
        { "standing", 10f, 14f, false, false, 2, "player" },
        { "standing", 10f, 5f, false, false, 2, "ally" },
        { "standing", 29f, 0f, false, false, 2, "player" },
        { "standing", 31f, 0f, false, false, 2, "none" },
        { "crouched", 11f, 0f, false, false, 2, "player" },
        { "crouched", 13f, 14f, false, false, 2, "ally" }, // beyond 0.4 × 30
        { "crouched", 13f, 0f, true, false, 2, "player" }, // a heard player is noticed at the full range
        { "prone", 8.5f, 0f, false, false, 2, "player" },
        { "prone", 9.5f, 0f, false, false, 2, "none" }, // beyond 0.4 × 0.75 × 30
        { "standing", 25f, 2f, false, true, 2, "player" }, // a hunter always takes the player
        { "standing", 5f, 0f, false, false, 1, "none" }, // the player's side never does
        { "standing", 5f, 0f, false, false, 3, "player" },
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public void ThePlayerIsChosenWhenNearerThanTheWinnerAndWithinTheSneakRange(string posture, float playerDistance, float allyDistance,
        bool heard, bool hunter, int faction, string winner)
    {
        AI asker = Still("Walker", Vector3.Zero, faction);
        // The other NPC gets a faction hostile to the asker: 1 for askers of faction 2 or 3, and 2
        // for an asker of faction 1. It stands on the X axis and the player on the Z axis, so each
        // distance can be set freely.
        AI? ally = allyDistance > 0f ? Still("Ally", new Vector3(allyDistance, 0f, 0f), faction == 1 ? 2 : 1) : null;
        Arena.Player.Position = new Vector3(0f, 0f, playerDistance);
        Arena.Motor.crouched = posture == "crouched";
        Arena.Motor.prone = posture == "prone";
        asker.heardPlayer = heard;
        asker.huntPlayer = hunter;
        Step();

        Transform? chosen = Query(asker);

        switch (winner)
        {
            case "player":
                Assert.Same(Arena.Player, chosen);
                // The player has no AI component to store, so this field is null and the eye
                // height is a fixed 0.5 instead of one read from an NPC.
                Assert.Null(asker.TargetAIComponent);
                Assert.Equal(0.5f, asker.targetEyeHeight);
                break;
            case "ally":
                Assert.Same(ally!.Transform, chosen);
                Assert.Same(ally, asker.TargetAIComponent);
                break;
            default:
                Assert.Null(chosen);
                Assert.Null(asker.target);
                break;
        }
    }

    [Fact]
    public void WithoutThePlayersCapsuleTheRosterNeverChoosesThePlayer()
    {
        AI asker = Still("Walker", Vector3.Zero, 2);
        Arena.Player.Position = new Vector3(0f, 0f, 3f);
        // At distance 3 and hostile to faction 2, the standing player would otherwise be chosen;
        // the missing capsule alone rules it out.
        Arena.Motor.capsule = null;
        Step();
        Assert.Null(Query(asker));
    }

    [Fact]
    public void TheGridFindsTheSameNearestHostileAsAFullScan()
    {
        Arena.Motor.capsule = null; // NPCs only
        // A fixed seed gives the same crowd and the same ranges on each run, so a failure can be
        // repeated.
        Rng.Seed(7);
        var npcs = new List<AI>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(Rng.Range(-29f, 29f), Rng.Range(0f, 0.5f), Rng.Range(-29f, 29f));
            npcs.Add(Still("NPC " + i, p, Rng.Range(0, 5)));
        }
        Step();

        int checkedQueries = 0;
        foreach (AI asker in npcs.Take(120))
        {
            float range = Rng.Range(3f, 40f);
            AI? expected = null;
            // Starting at the range with a strict comparison means that an NPC exactly at the
            // range does not count, and that no hostile within it leaves expected null.
            float best = range;
            foreach (AI other in npcs)
            {
                if (other == asker || !NpcRoster.IsHostile(asker.factionNum, other.factionNum)) continue;
                float d = Vector3.Distance(asker.Transform.Position, other.Transform.Position);
                if (d < best)
                {
                    best = d;
                    expected = other;
                }
            }
            // Cleared so that the query does not start from a target picked earlier.
            asker.TargetAIComponent = null;
            Transform? chosen = Query(asker, range);
            Assert.Equal(expected?.Transform, chosen);
            if (expected != null) checkedQueries++;
        }
        // Null matches null, so the comparison proves little unless over half of the 120 askers
        // really had someone to find.
        Assert.True(checkedQueries > 60);
    }

    /// <summary>
    /// Three NPCs of the player's faction separate the conditions: one follows, one follows but
    /// also leads, one does neither. Only the first is given the place as its new start position
    /// along with the order flags.
    /// </summary>
    [Fact]
    public void FollowersAreSentRunningToAPlaceUnlessTheyLeadThePlayer()
    {
        AI follower = Still("Follower", Vector3.Zero, 1);
        AI leader = Still("Leader", new Vector3(2f, 0f, 0f), 1);
        AI idle = Still("Idle", new Vector3(4f, 0f, 0f), 1);
        follower.followPlayer = true;
        leader.followPlayer = true;
        leader.leadPlayer = true;
        Step();
        var place = new Vector3(10f, 0f, -10f);

        Arena.Roster.MoveFollowersTo(place);

        Assert.Equal(place, follower.startPosition);
        Assert.True(follower.orderedMove);
        Assert.True(follower.cancelRotate);
        Assert.False(leader.orderedMove);
        Assert.NotEqual(place, idle.startPosition);
    }
}
