using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The zombies of the later arenas as their scenes send them: watchers keep their posts until they see the player,
/// hear a shot or have waited long enough, patrols walk their routes, survivors follow and stay on the use key and
/// fight beside the player, hunters stream out of a door, and a brute's body stays where it fell.
/// </summary>
public sealed class LivingZombieTests : EngineTest
{
    public LivingZombieTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private PlayerAvatar StartLevel(string arena, int level)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(level);
        SceneManager.LoadNow(arena);
        Step();
        PlayerAvatar avatar = GameManager.instance!.playerAvatar!;
        avatar.hitPoints = 1e6f; // it stands and takes every bite
        return avatar;
    }

    /// <summary>An object of the scene by its path, active or not.</summary>
    private static SceneObject Named(string path) =>
        SceneManager.ActiveScene.RootObjects.SelectMany(r => r.EnumerateTree()).Single(o => o.Path == path);

    /// <summary>Calls off the level's waves and takes away the zombies already out: a quiet level for the survivor alone.</summary>
    private void CallOffTheWaves(int level)
    {
        StepSeconds(0.5f); // the first wave is out by now
        foreach (SceneObject? wave in Named($"/Level {level}").GetComponent<LevelsManager>()!.EnemyWaves) wave?.SetActive(false);
        foreach (AI npc in SceneObject.FindObjectsOfType<AI>())
            if (npc.factionNum != 1) SceneObject.Destroy(npc.SceneObject);
        Step();
    }

    /// <summary>The living NPCs a spawn point of the level has let out so far, once it has let out <paramref name="count"/>.</summary>
    private List<AI> SpawnedBy(string path, int count)
    {
        NpcSpawnPoint spawner = Named(path).GetComponent<NpcSpawnPoint>()!;
        StepUntil(() => spawner.NPCs.Count == count && spawner.NPCs.All(n => n.agent.Exists() && n.agent.IsOnNavMesh), 30f);
        return [.. spawner.NPCs];
    }

    /// <summary>Moves the player's feet (the body follows on the next physics step).</summary>
    private void PutPlayer(PlayerAvatar avatar, Vector3 at)
    {
        avatar.Transform.Position = at;
        Physics.SyncTransforms();
        Step();
    }

    /// <summary>Turns the player's view, by mouse motion as a hand would, until it looks at a point.</summary>
    private void LookAt(Vector3 point)
    {
        PlayerMotor motor = SceneObject.FindObjectOfType<PlayerMotor>()!;
        for (int frame = 0; frame < 240; frame++)
        {
            Vector3 from = Camera.Main!.Transform.Position;
            Vector3 to = point - from;
            float yawError = Mathf.DeltaAngle(motor.Transform.EulerAngles.Y, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI);
            float pitchError = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI - motor.pitch;
            if (MathF.Abs(yawError) < 1f && MathF.Abs(pitchError) < 1f) return;
            Keys.MoveMouse(new Vector2(yawError * 0.5f / 0.15f, -pitchError * 0.5f / 0.15f));
            Step();
        }
        Assert.Fail($"The view did not come round to {point}.");
    }

    private void PressUse()
    {
        Keys.Tap(KeyCode.E);
        Step(2);
    }

    private static float Farthest(IEnumerable<AI> npcs, Func<AI, Vector3> from) =>
        npcs.Max(n => Vector3.Distance(n.Transform.Position, from(n)));

    public static TheoryData<string, Vector3, float> WatchEnds => new()
    {
        // Seen: the player walks into the lot the walkers watch, 12 m in front of them.
        { "sight", new Vector3(-23f, 0f, 22f), 10f },
        // Heard: the player fires on the street behind the shops, 28 m away and out of their sight.
        { "shot", new Vector3(-31f, 0f, 2.5f), 20f },
        // The same with each of the own rig's guns: the rail gun's charged shot, the beam and the flame.
        { "rail shot", new Vector3(-31f, 0f, 2.5f), 20f },
        { "beam shot", new Vector3(-31f, 0f, 2.5f), 20f },
        { "flame shot", new Vector3(-31f, 0f, 2.5f), 20f },
        // Neither: the player stays at the crossing, 44 m away; they come once they have waited their 30 s.
        { "wait", new Vector3(0f, 0f, 0f), 60f },
    };

    [Theory]
    [MemberData(nameof(WatchEnds))]
    public void WatchersKeepTheirPostUntilTheySeeOrHearThePlayerOrHaveWaitedTheirTime(string how, Vector3 playerAt, float within)
    {
        int ownGun = Array.IndexOf(["rail shot", "beam shot", "flame shot"], how);
        if (ownGun >= 0)
        {
            ProgressStore.OwnedWeapons[4 + ownGun].Set(1);
            ProgressStore.Weapons.Set(ProgressStore.WeaponsExective);
            ProgressStore.AssaultWeapon.Set(ownGun);
        }
        PlayerAvatar avatar = StartLevel("Downtown", 6);
        List<AI> guards = SpawnedBy("/Level 6/Wave 1/North-West Lot Walkers", 2);
        Assert.All(guards, g => Assert.False(g.huntPlayer));

        // Out of sight and hearing at the crossing, they keep their post.
        StepSeconds(10f);
        Assert.True(Farthest(guards, g => g.startPosition) < 1.5f, $"A watcher left its post: {Farthest(guards, g => g.startPosition):0.0} m.");
        Assert.All(guards, g => Assert.False(g.huntPlayer));

        if (how == "wait")
        {
            StepSeconds(14f);
            Assert.True(Farthest(guards, g => g.startPosition) < 1.5f, "A watcher left its post before its time.");
        }
        PutPlayer(avatar, playerAt);
        if (how.EndsWith("shot", StringComparison.Ordinal))
        {
            LookAt(playerAt + new Vector3(0f, 1.7f, -10f)); // down the street, at nothing
            Keys.Hold(KeyCode.Mouse0);
            StepSeconds(0.3f);
            Keys.Release(KeyCode.Mouse0);
        }
        // They come for the player and crowd round it.
        try
        {
            StepUntil(() => Farthest(guards, _ => avatar.Transform.Position) < 3f, within);
        }
        catch (TimeoutException)
        {
            Assert.Fail("The watchers did not come: " + string.Join("; ", guards.Select(g =>
                $"{Vector3.Distance(g.Transform.Position, avatar.Transform.Position):0.0} m off, target {g.target?.Name ?? "none"}, hunting {g.huntPlayer}")));
        }

        // Once roused they do not give up: the player runs to the far corner of the town, and they follow.
        PutPlayer(avatar, new Vector3(31f, 0f, -31f));
        StepUntil(() => Farthest(guards, _ => avatar.Transform.Position) < 3f, 60f);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void APatrolWalksItsRouteBackAndForthWhileThePlayerIsFarAway()
    {
        PlayerAvatar avatar = StartLevel("Downtown", 6);
        // The player waits in the far north-east lot, out of the patrol's sight and hearing.
        PutPlayer(avatar, new Vector3(31f, 0f, 31f));
        List<AI> patrol = SpawnedBy("/Level 6/Wave 1/South Street Walkers", 3);
        WaypointRoute route = SceneObject.Find("/Patrol Routes/South Street")!.GetComponent<WaypointRoute>()!;
        AI walker = patrol[0];
        var visited = new List<int>();
        StepUntil(() =>
        {
            int n = walker.curWayPoint.Exists() ? route.IndexOf(walker.curWayPoint) : -1;
            if (visited.Count == 0 || visited[^1] != n) visited.Add(n);
            return visited.Count >= 5;
        }, 40f);
        // It appears at its first waypoint and heads on from there.
        Assert.Equal([1, 2, 1, 0, 1], visited);
        Assert.All(patrol, p => Assert.False(p.huntPlayer));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheSurvivorFollowsOnTheUseKeyStaysOnItAgainAndCountsForNothingWhenItFalls()
    {
        PlayerAvatar avatar = StartLevel("Harbour", 12);
        CallOffTheWaves(12);
        AI survivor = SceneObject.Find("/Level 12/Survivor")!.GetComponent<AI>()!;
        TextMesh prompt = survivor.Transform.Find("Prompt")!.GetComponent<TextMesh>()!;
        StepSeconds(1f);
        Assert.Equal((1, false, "E: follow me"), (survivor.factionNum, survivor.followPlayer, prompt.Text));

        LookAt(survivor.Transform.Position + Vector3.UnitY * 1.3f);
        PressUse();
        Assert.True(survivor.followPlayer);
        Assert.Equal("E: stay here", prompt.Text);
        // The player walks off along the quay; the survivor comes along.
        Vector3 away = new(-14f, 0f, 6f);
        PutPlayer(avatar, away);
        try
        {
            StepUntil(() => Vector3.Distance(survivor.Transform.Position, avatar.Transform.Position) < 4f, 20f);
        }
        catch (TimeoutException)
        {
            Assert.Fail($"The survivor did not follow: at {survivor.Transform.Position}, player at {avatar.Transform.Position}, following {survivor.followPlayer}, " +
                        $"target {survivor.target?.Name ?? "none"}, agent on {survivor.agent?.IsOnNavMesh}, path {survivor.agent?.HasPath}.");
        }

        StepSeconds(2.5f); // a use within 0.5 s of the last one is not taken
        LookAt(survivor.Transform.Position + Vector3.UnitY * 1.3f);
        PressUse();
        Assert.False(survivor.followPlayer);
        Vector3 post = survivor.Transform.Position;
        PutPlayer(avatar, new Vector3(14f, 0f, 6f));
        StepSeconds(6f);
        Assert.True(Vector3.Distance(survivor.Transform.Position, post) < 3f, "The survivor did not stay where it was told.");
        Assert.Equal("", prompt.Text); // the player is too far off for a word

        // Its fall is no kill, pays nothing and leaves its body.
        int kills = GameManager.instance!.x, coins = ScoreScript.coins;
        survivor.GetComponent<CharacterDamage>()!.ApplyDamage(1e4f, Vector3.Zero, avatar.Transform.Position, avatar.Transform, true, false, null, 0f);
        StepSeconds(10f);
        Assert.Equal((kills, coins), (GameManager.instance.x, ScoreScript.coins));
        Assert.False(survivor.Exists());
        Assert.Single(SceneObject.FindObjectsOfType<FallenBody>());
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheSurvivorsRoundsPassThePlayerWhoStepsIntoItsLineOfFire()
    {
        PlayerAvatar avatar = StartLevel("Harbour", 12);
        CallOffTheWaves(12);
        AI survivor = SceneObject.Find("/Level 12/Survivor")!.GetComponent<AI>()!;
        NPCAttack gun = survivor.GetComponent<NPCAttack>()!;
        // The player stands 3 m in front of the survivor, who shoots at a point straight through the player's chest.
        Vector3 feet = survivor.Transform.Position + survivor.Transform.Forward * 3f;
        PutPlayer(avatar, feet);
        Vector3 eye = survivor.Transform.Position + Vector3.UnitY * survivor.eyeHeight;
        Vector3 chest = avatar.Transform.Position + Vector3.UnitY * 1.3f;
        survivor.target = avatar.Transform;
        survivor.targetEyeHeight = 0f;
        survivor.lastVisibleTargetPosition = eye + (chest - eye).Normalized * 8f;
        gun.inaccuracy = 0f;
        float health = avatar.hitPoints;
        for (int shot = 0; shot < 10; shot++)
        {
            gun.FireOneShot();
            Step();
        }
        Assert.Equal(health, avatar.hitPoints);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheSurvivorShootsZombiesThatComeAndTheyGoForIt()
    {
        StartLevel("Harbour", 12);
        AI survivor = SceneObject.Find("/Level 12/Survivor")!.GetComponent<AI>()!;
        survivor.GetComponent<CharacterDamage>()!.hitPoints = 1e6f;
        GameManager manager = GameManager.instance!;
        bool targeted = false;
        // The player never fires: every kill is the survivor's.
        StepUntil(() =>
        {
            targeted |= SceneObject.FindObjectsOfType<AI>().Any(z => z != survivor && z.TargetAIComponent == survivor);
            return targeted && manager.x >= 3;
        }, 150f);
        Assert.Equal(0, SceneObject.FindObjectsOfType<ArsenalWeapon>().Count(w => w.lastShotTime > 0f));
        Assert.True(survivor.Exists() && survivor.factionNum == 1);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheHospitalsStreamLetsOutAHunterEveryNineSeconds()
    {
        PlayerAvatar avatar = StartLevel("Hospital", 18);
        CallOffTheWaves(18);
        // The stream of the last wave, taken out of its wave so that it runs alone.
        Spawner stream = Named("/Level 18/Wave 4/North Entrance Stream").GetComponent<Spawner>()!;
        Assert.Equal((9f, false), (stream.spawnFrequency, stream.spawnOnStart));
        var before = new HashSet<AI>(SceneObject.FindObjectsOfType<AI>());
        AI[] Streamed() => SceneObject.FindObjectsOfType<AI>()
            .Where(a => !before.Contains(a) && a.SceneObject.Name.StartsWith("Zombie Hunter", StringComparison.Ordinal)).ToArray();
        Vector3 door = stream.Transform.Position;
        stream.Transform.SetParent(null, worldPositionStays: true);
        StepSeconds(8.5f);
        Assert.Empty(Streamed());
        StepSeconds(19f);
        AI[] streamed = Streamed();
        Assert.Equal(3, streamed.Length); // at 9, 18 and 27 s
        Assert.All(streamed, h => Assert.Equal(2, h.factionNum));
        Assert.Equal(door, stream.Transform.Position); // it stands in the doorway
        // They hunt: even the last, out for a second, is on its way to the player.
        Assert.All(streamed, h => Assert.True(Vector3.Distance(h.Transform.Position, avatar.Transform.Position) < Vector3.Distance(door, avatar.Transform.Position) - 1f));
        Assert.Empty(LoggedErrors);
    }

    public static TheoryData<string, bool> Bodies => new() { { "Zombie Brute", true }, { "Zombie Walker", false } };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void ABruteLeavesItsBodyWhereItFellWhileAWalkerDissolves(string kind, bool leavesBody)
    {
        PlayerAvatar avatar = StartLevel("Downtown", 9);
        AI zombie = SceneObject.Instantiate(Templates.Get(kind)!, new Vector3(0f, 0f, -20f), Quaternion.Identity).GetComponent<AI>()!;
        StepSeconds(1f);
        Vector3 fell = zombie.Transform.Position;
        int kills = GameManager.instance!.x;
        zombie.GetComponent<CharacterDamage>()!.ApplyDamage(1e4f, Vector3.Zero, avatar.Transform.Position, avatar.Transform, true, false, null, 0f);
        Step();
        Assert.Equal(kills + 1, GameManager.instance.x);
        StepSeconds(30f);
        FallenBody[] bodies = SceneObject.FindObjectsOfType<FallenBody>();
        Assert.Equal(leavesBody ? 1 : 0, bodies.Length);
        Assert.False(zombie.Exists());
        if (leavesBody)
        {
            FallenBody body = bodies[0];
            Assert.True(Vector3.Distance(body.Transform.Position, fell) < 0.5f);
            Assert.Equal(ZombieRigState.Dead, body.GetComponentInChildren<ZombieRig>()!.State);
        }
        Assert.Empty(LoggedErrors);
    }
}
