/*
 * Checks how an NPC's attack is timed, aimed and turned into damage. Some tests let the brain
 * start the attack itself and watch its flags frame by frame. The others wake an NPC, set its aim
 * point by hand, and a target where the case needs one, then call Fire for a burst or FireOneShot
 * for a single shot on its NPCAttack. Results are read from what the shot leaves on that
 * component, such as targetPos, hits or damageAmt, and from the hit points lost by whatever it
 * struck.
 */
namespace Deadwave.Game.Tests;

public sealed class AiAttackTests : AiTest
{
    /// <summary>A walker 1.4 m from the player, facing it.</summary>
    private AI Biter(Action<AI>? setup = null) =>
        AiArena.Npc("Walker", new Vector3(0.05f, 0f, 8.6f), setup: b =>
        {
            // The reach exceeds the 1.4 m to the player, so the NPC can attack without walking.
            // These values are set before it wakes.
            b.shootRange = 1.8f;
            b.GetComponent<NPCAttack>()!.isMeleeAttack = true;
            setup?.Invoke(b);
        });

    [Fact]
    public void AnAttackStrikesOnce035SecondsInForFourAndAHalfToNineAndHoldsTheNpcForTheCoolDown()
    {
        AI npc = Biter();
        // attackFinished turning false marks the start of an attack; the times below are counted
        // from that frame.
        StepUntil(() => !npc.attackFinished, 4f);
        float windUp = Time.time;
        Assert.Equal(3, AnimState(npc));
        Assert.True(npc.AnimatorComponent!.GetTrigger("Attack"));
        Assert.True(npc.agent!.IsStopped);

        float strike = SecondsUntil(() => Arena.Avatar.hitPoints < 100f, 1f);
        // One frame of slack either way, since the strike can be noticed only on a frame boundary.
        Assert.InRange(strike, 0.35f - FrameTime, 0.35f + FrameTime);
        Assert.InRange(100f - Arena.Avatar.hitPoints, 4.5f, 9f);
        // The next attack time is set from the strike, not from the start of the wind-up: 2 s
        // after the hit landed.
        Assert.Equal(Time.time + 2f, npc.attackTime, 0.02f);

        float hp = Arena.Avatar.hitPoints;
        StepUntil(() => npc.attackFinished, 2f);
        // The end is measured from the start of the attack, so the 0.35 s before the strike is
        // included in the range.
        Assert.InRange(Time.time - windUp, 0.7f - FrameTime, 1.45f + FrameTime);
        Assert.Equal(hp, Arena.Avatar.hitPoints); // one shot per attack
    }

    /// <summary>
    /// Each row holds the aim point, the inaccuracy, the posture and whether the shot goes exactly
    /// to the aim point. The near rows carry an inaccuracy of 0.5 to show that it is ignored there;
    /// the second lies about 2.49 m from the NPC's position, just inside the 2.5 m limit. The far
    /// rows have no inaccuracy, so the raise is the one thing that can move the point.
    /// </summary>
    public static TheoryData<Vector3, float, string, bool> AimCases => new()
    {
        { new Vector3(0f, 0.5f, 2f), 0.5f, "standing", true }, // close: exact, no spread, no raise
        { new Vector3(0f, 0.5f, 2.44f), 0.5f, "standing", true },
        { new Vector3(0f, 0.5f, 6f), 0f, "standing", false },
        { new Vector3(0f, 0.5f, 6f), 0f, "crouched", true },
        { new Vector3(0f, 0.5f, 6f), 0f, "prone", true },
        { new Vector3(0f, 0.5f, 6f), 0f, "npc target", true },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void TheAimPointIsExactUpCloseAndRaisedAgainstAStandingPlayerOnly(Vector3 aim, float inaccuracy, string posture, bool atAim)
    {
        AI npc = AiArena.Npc("Walker", Vector3.Zero);
        AI other = AiArena.Npc("Other", new Vector3(5f, 0f, 5f), faction: 1, setup: b => b.spawned = true);
        Awake(npc);
        NPCAttack attack = npc.NPCAttackComponent!;
        attack.inaccuracy = inaccuracy;
        npc.TargetPlayer();
        // Assigned after TargetPlayer, so the last row ends up with another NPC as the target's
        // brain while the other rows have none.
        npc.TargetAIComponent = posture == "npc target" ? other : null;
        npc.lastVisibleTargetPosition = aim;
        Arena.Motor.crouched = posture == "crouched";
        Arena.Motor.prone = posture == "prone";

        attack.FireOneShot();

        // The raise is the target's eye height, added straight up; crouched, prone and NPC targets
        // do not get it.
        Vector3 expected = atAim ? aim : aim + new Vector3(0f, npc.targetEyeHeight, 0f);
        Assert.Equal(expected, attack.targetPos);
        Assert.Equal(new Vector3(0f, npc.eyeHeight, 0f), attack.rayOrigin);
    }

    [Fact]
    public void TheSpreadStaysWithinTheInaccuracyOnEachAxisBeyondTwoAndAHalfMetres()
    {
        AI npc = AiArena.Npc("Spitter", Vector3.Zero);
        Awake(npc);
        NPCAttack attack = npc.NPCAttackComponent!;
        attack.inaccuracy = 0.8f;
        npc.TargetPlayer();
        var aim = new Vector3(0f, 0.5f, 8f);
        npc.lastVisibleTargetPosition = aim;
        // A standing player adds a raise of 0.5, so offsets are taken from the raised point;
        // otherwise Y would be 0.5 off.
        Vector3 raised = aim + new Vector3(0f, 0.5f, 0f);

        var offsets = new List<Vector3>();
        for (int i = 0; i < 50; i++)
        {
            attack.FireOneShot();
            offsets.Add(attack.targetPos - raised);
        }
        // The limit holds per axis, so the whole offset may be longer than 0.8, up to about 1.39
        // in a corner of the cube.
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.8f && MathF.Abs(o.Y) <= 0.8f && MathF.Abs(o.Z) <= 0.8f, $"{o}"));
        // A few repeated draws are tolerated, but a spread that is stuck on one value fails.
        Assert.True(offsets.Distinct().Count() > 40);
        Assert.Equal(50, attack.shotsFired);
    }

    [Fact]
    public void ABurstOfThreeShotsIsSpacedByTheFireRate()
    {
        // Brings the player within 2.5 m, where shots go exactly to the aim point and each one of
        // the burst hits.
        Arena.Player.Position = new Vector3(0.05f, 0f, 2f);
        AI npc = AiArena.Npc("Spitter", Vector3.Zero, setup: b =>
        {
            var attack = b.GetComponent<NPCAttack>()!;
            attack.burstShots = 3;
            attack.fireRate = 0.2f;
            attack.inaccuracy = 0f;
        });
        Awake(npc);
        npc.TargetPlayer();
        npc.lastVisibleTargetPosition = Arena.Player.Position + new Vector3(0f, 0.5f, 0f);

        var shots = new List<float>();
        float hp = Arena.Avatar.hitPoints;
        npc.NPCAttackComponent!.Fire();
        for (int frame = 0; frame < 90; frame++)
        {
            // Checked before the step, so a shot that lands during the Fire call itself is
            // recorded as well.
            if (Arena.Avatar.hitPoints < hp) shots.Add(Time.time);
            hp = Arena.Avatar.hitPoints;
            Step();
        }

        Assert.Equal(3, shots.Count);
        // A shot may come up to two frames late, but not earlier than the fire rate allows.
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 0.2f, 0.2f + 2f * FrameTime);
        Assert.True(npc.NPCAttackComponent.doneShooting);
        // Finishing a burst sets the counter back to zero, ready for the next one.
        Assert.Equal(0, npc.NPCAttackComponent.shotsFired);
    }

    [Fact]
    public void ABurstStopsWhenTheBrainLosesItsTarget()
    {
        Arena.Player.Position = new Vector3(0.05f, 0f, 2f);
        AI npc = AiArena.Npc("Spitter", Vector3.Zero, setup: b =>
        {
            var attack = b.GetComponent<NPCAttack>()!;
            attack.burstShots = 5;
            // Five shots at least 0.2 s apart need 0.8 s from first to last, so the burst is still
            // running when the target is cleared after 0.3 s.
            attack.fireRate = 0.2f;
            attack.inaccuracy = 0f;
        });
        Awake(npc);
        npc.TargetPlayer();
        npc.lastVisibleTargetPosition = Arena.Player.Position + new Vector3(0f, 0.5f, 0f);
        npc.NPCAttackComponent!.Fire();
        StepSeconds(0.3f);
        npc.target = null;
        float hp = Arena.Avatar.hitPoints;
        // Long enough for the remaining shots to have landed if the burst had gone on.
        StepSeconds(1.5f);

        Assert.Equal(hp, Arena.Avatar.hitPoints);
        // A burst that is cut short still has to report that it is done.
        Assert.True(npc.NPCAttackComponent.doneShooting);
    }

    [Theory]
    [InlineData("mine", "mine")]
    [InlineData("breakable mine", "breakable")]
    [InlineData("falling breakable", "falling breakable")]
    [InlineData("falling explosive mine", "falling explosive")]
    public void AShotAtAPropDamagesItsReceivers(string receivers, string damaged)
    {
        SceneObject prop = AiArena.Wall(new Vector3(0f, 0.5f, 2f), new Vector3(1f, 1f, 1f)).SceneObject;
        var made = new Dictionary<string, PropDamageReceiver>();
        // The words name the receivers put on one prop. With "breakable mine" just the breakable
        // loses hit points: a mine reacts when it is alone, and keeps its 100 beside another
        // receiver.
        foreach (string kind in receivers.Split(' '))
        {
            made[kind] = kind switch
            {
                "mine" => prop.AddComponent<MineReceiver>(),
                "breakable" => prop.AddComponent<BreakableObjectReceiver>(),
                "explosive" => prop.AddComponent<ExplosiveObjectReceiver>(),
                _ => prop.AddComponent<FallingObjectReceiver>(),
            };
        }
        AI npc = AiArena.Npc("Walker", Vector3.Zero);
        Awake(npc);
        NPCAttack attack = npc.NPCAttackComponent!;
        npc.lastVisibleTargetPosition = new Vector3(0f, 0.4f, 2f); // close enough to be aimed at exactly

        attack.FireOneShot();

        Assert.True(attack.hitObject);
        foreach ((string kind, PropDamageReceiver receiver) in made)
        {
            // A mine goes off whatever the damage; the others lose the shot's 4.5 to 9.
            if (!damaged.Split(' ').Contains(kind)) Assert.Equal(100f, receiver.hitPoints);
            else if (kind == "mine") Assert.True(receiver.hitPoints < 100f);
            else Assert.InRange(100f - receiver.hitPoints, 4.5f, 9f);
        }
    }

    [Fact]
    public void AShotAtAnotherNpcHurtsItAsAnAttackFromThisNpc()
    {
        // Both aim points lie within 2.5 m, so the shots go exactly where aimed: the chest, then a hand held out in front.
        AI victim = AiArena.Npc("Survivor", new Vector3(0f, 0f, 1.6f), faction: 1, yaw: 180f, setup: b => b.spawned = true);
        var zone = new SceneObject("Hand") { Layer = GameLayers.Npc };
        zone.Transform.SetParent(victim.Transform, worldPositionStays: false);
        // The victim faces back towards the shooter, so 0.45 in front of it is z = 1.6 - 0.45 =
        // 1.15 in the world, the second aim point below.
        zone.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.45f);
        zone.AddComponent<SphereCollider>().Radius = 0.15f;
        zone.AddComponent<HitZone>().damageMultiplier = 3f;
        AI npc = AiArena.Npc("Walker", Vector3.Zero);
        Awake(npc);
        victim.CharacterDamageComponent!.hitPoints = 50f; // hurt enough to turn on its attacker
        NPCAttack attack = npc.NPCAttackComponent!;

        npc.lastVisibleTargetPosition = new Vector3(0f, 1.2f, 1.6f);
        attack.FireOneShot();
        float body = 50f - victim.CharacterDamageComponent.hitPoints;
        Assert.InRange(body, 4.5f, 9f);
        Assert.True(victim.damaged);
        Assert.Same(npc.Transform, victim.target);
        Assert.Same(npc, victim.TargetAIComponent);
        // The victim now aims at its attacker, so it takes over that NPC's eye height as the
        // height of its target.
        Assert.Equal(npc.eyeHeight, victim.targetEyeHeight);

        float before = victim.CharacterDamageComponent.hitPoints;
        npc.lastVisibleTargetPosition = new Vector3(0f, 0.6f, 1.15f);
        attack.FireOneShot();
        // The hits can include the shooter's own colliders, so the first one outside its hierarchy
        // is taken as the one struck.
        Assert.Same(zone, attack.hits.First(h => !h.Transform.IsChildOf(npc.Transform)).Collider.SceneObject);
        // With the zone's factor of 3 the loss would lie between 13.5 and 27.
        Assert.InRange(before - victim.CharacterDamageComponent.hitPoints, 4.5f, 9f); // an NPC's hit is not multiplied
    }

    [Fact]
    public void AHunterIsAnOrdinaryNpcFromItsFirstAttackOn()
    {
        AI hunter = Biter(b => b.huntPlayer = true);
        StepUntilSpawned(hunter);
        Step();
        // Spawning and a further frame leave the hunt on; the start of an attack is what ends it.
        Assert.True(hunter.huntPlayer);
        StepUntil(() => !hunter.attackFinished, 4f);
        Assert.False(hunter.huntPlayer);
        Assert.Equal(2, hunter.factionNum);
    }

    public static TheoryData<string, bool> DifficultyCases => new()
    {
        { "Easy", false }, { "Normal", false }, { "Hard", false },
        { "Easy", true }, { "Normal", true }, { "Hard", true },
    };

    [Theory]
    [MemberData(nameof(DifficultyCases))]
    public void AShotHurtsThePlayerByTheDifficultysFactorOnTheBodyAndOnTheLeanAlike(string difficulty, bool onLean)
    {
        // The setting is shared through Current, so the old choice is put back in the finally
        // block even when an assertion fails; otherwise it would carry over into other tests.
        string was = PlayerSettings.Current.ChoiceName(SettingKeys.Difficulty);
        PlayerSettings.Current.SetChoice(SettingKeys.Difficulty, difficulty);
        try
        {
            ShootThePlayer(onLean);
        }
        finally
        {
            PlayerSettings.Current.SetChoice(SettingKeys.Difficulty, was);
        }
    }

    private void ShootThePlayer(bool onLean)
    {
        // Leaning out, the lean object stands a metre in front of the body, where a shot at it meets it first.
        Arena.Lean.LocalPosition = new Vector3(0f, 1.6f, -1f);
        AI npc = AiArena.Npc("Spitter", Vector3.Zero);
        Awake(npc);
        NPCAttack attack = npc.NPCAttackComponent!;
        attack.inaccuracy = 0f;
        npc.TargetPlayer();
        // The player is standing and far away, where the aim is raised by this height; zero keeps
        // the shot on the chosen point.
        npc.targetEyeHeight = 0f;
        npc.lastVisibleTargetPosition = onLean ? Arena.Lean.Position : Arena.Player.Position + new Vector3(0f, 1f, 0f);

        float before = Arena.Avatar.hitPoints;
        attack.FireOneShot();

        // Without this check, a shot of zero damage would satisfy the comparison below at any
        // factor.
        Assert.True(attack.damageAmt > 0f);
        // damageAmt holds the shot's damage before the difficulty factor, which is applied on the
        // way to the player's hit points.
        Assert.Equal(attack.damageAmt * DifficultyFactors.DamageFactor, before - Arena.Avatar.hitPoints, 3);
    }
}
