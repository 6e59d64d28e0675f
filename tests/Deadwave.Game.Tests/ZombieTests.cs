namespace Deadwave.Game.Tests;

/// <summary>
/// The five zombie templates as shipped, in <see cref="ZombieArena"/> with the kit player: they spawn, chase,
/// bite and spit, take the kit's shots by body part, and die, pay and disappear as a level needs them to.
/// </summary>
public sealed class ZombieTests : GameTest
{
    private const int ScarL = 15;

    private void Open(params string[] objects)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(ScarL);
        LoadSceneFromString(ZombieArena.Scene(objects), "Zombie Arena");
    }

    /// <summary>Nothing went wrong: no errors, and no warnings either.</summary>
    private void AssertQuietLog() => Assert.Empty(LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text));

    private static AI Brain(string name) => SceneObject.Find(name)!.GetComponent<AI>()!;

    private static PlayerAvatar Avatar => GameManager.instance!.playerAvatar!;

    private static HitZone Zone(AI npc, ZombieBone bone) =>
        npc.GetComponentInChildren<ZombieRig>()!.Bones[bone].SceneObject.GetComponent<HitZone>()!;

    /// <summary>Steps until the zombie's senses work, then stops its brain so it stands where it is.</summary>
    private void Freeze(AI npc)
    {
        StepUntil(() => npc.spawnTime > 0f && Time.time > npc.spawnTime + 0.2f, 5f);
        npc.StopAllRoutines();
        npc.agent!.Stop();
    }

    /// <summary>Turns the player's view onto a point straight ahead (the player faces +Z).</summary>
    private static void LookAt(Vector3 point)
    {
        PlayerMotor motor = Avatar.GetComponent<PlayerMotor>()!;
        Vector3 eye = Avatar.Transform.Position + new Vector3(0f, ZombieArena.PlayerEye, 0f);
        motor.pitch = MathF.Atan2(eye.Y - point.Y, point.Z - eye.Z) * Mathf.Rad2Deg;
    }

    private void Shoot()
    {
        Keys.Tap(KeyCode.Mouse0);
        Step();
        StepSeconds(0.3f); // the ScarL fires 7 a second
    }

    [Theory]
    [InlineData("Walker", 100f, 10, 1f, 3.5f)]
    [InlineData("Runner", 70f, 15, 1.5f, 6f)]
    [InlineData("Brute", 300f, 40, 0.8f, 3f)]
    [InlineData("Spitter", 90f, 25, 1f, 3f)]
    [InlineData("Hunter", 120f, 30, 1f, 6.5f)]
    public void EachKindSpawnsOntoTheGridWithItsBodyHitBoxesAndHealthBar(string kind, float hitPoints, int coins, float walk, float run)
    {
        Open(ZombieArena.Zombie(kind, "Zombie", 0f, 20f));
        AI npc = Brain("Zombie");
        StepSeconds(0.5f);

        Assert.True(npc.spawnTime > 0f);
        Assert.True(npc.agent!.IsOnNavMesh);
        Assert.Equal(2, npc.factionNum);
        Assert.Equal((walk, run), (npc.walkSpeed, npc.runSpeed));
        CharacterDamage health = npc.CharacterDamageComponent!;
        Assert.Equal((hitPoints, coins), (health.hitPoints, health.Coins));
        Assert.Equal(hitPoints, health.slider!.MaxValue);
        Assert.Equal(hitPoints, health.slider.Value);

        // Six boxes on the NPC layer, relaying to this zombie: head x3, torso x1, four limbs x0.6.
        ZombieHitBoxes boxes = npc.GetComponentInChildren<ZombieHitBoxes>()!;
        Assert.Equal(6, boxes.Boxes.Count);
        Assert.All(boxes.Boxes, b => Assert.Equal(GameLayers.Npc, b.SceneObject.Layer));
        Assert.All(boxes.Boxes, b => Assert.Same(health, b.GetComponent<HitZone>()!.characterDamage));
        Assert.Equal([0.6f, 0.6f, 0.6f, 0.6f, 1f, 3f], boxes.Boxes.Select(b => b.GetComponent<HitZone>()!.damageMultiplier).Order());
        Assert.NotNull(Zone(npc, ZombieBone.Head).headShotSound);
        Assert.Contains(npc.colliders, c => c == boxes.Boxes[0]);

        // The eyes sit in the head, and the head box stands above the torso box.
        Bounds head = Zone(npc, ZombieBone.Head).GetComponent<BoxCollider>()!.Bounds;
        Bounds torso = Zone(npc, ZombieBone.Spine).GetComponent<BoxCollider>()!.Bounds;
        float eye = npc.Transform.Position.Y + npc.eyeHeight;
        Assert.InRange(eye, head.Min.Y, head.Max.Y);
        Assert.True(head.Min.Y > torso.Center.Y);
        AssertQuietLog();
    }

    [Fact]
    public void AWalkerNoticesThePlayerChasesAndBites()
    {
        Open(ZombieArena.Zombie("Walker", "Walker", 3f, 14f));
        AI walker = Brain("Walker");
        var running = false;
        StepUntil(() =>
        {
            running |= walker.AnimatorComponent!.GetInteger("AnimState") == 2;
            return Avatar.hitPoints < 100f;
        }, 15f);

        Step(); // the voice follows the strike in the next frame
        Assert.True(running, "the walker did not run at the player");
        Assert.InRange(100f - Avatar.hitPoints, 4.5f, 9f);
        Assert.True(Vector3.Distance(walker.Transform.Position, Avatar.Transform.Position) < 1.9f);
        Assert.True(Plays("zombie_walker_attack_1") + Plays("zombie_walker_attack_2") >= 1);
        AssertQuietLog();
    }

    [Fact]
    public void ASpitterFiresBurstsOfThreeFromRange()
    {
        Open(ZombieArena.Zombie("Spitter", "Spitter", 0f, 26f));
        AI spitter = Brain("Spitter");
        NPCAttack attack = spitter.NPCAttackComponent!;
        Renderer glob = attack.muzzleFlash!;
        var shots = new List<(float Time, float Distance)>();
        float lastShot = attack.shootStartTime;
        var globShown = false;
        StepUntil(() =>
        {
            globShown |= glob.Enabled;
            if (attack.shootStartTime != lastShot)
            {
                lastShot = attack.shootStartTime;
                shots.Add((Time.time, Vector3.Distance(spitter.Transform.Position, Avatar.Transform.Position)));
            }
            return shots.Count >= 3;
        }, 20f);

        Assert.All(shots, s => Assert.InRange(s.Distance, 10f, 14f));
        Assert.All(shots.Zip(shots.Skip(1)), p => Assert.InRange(p.Second.Time - p.First.Time, 0.4f, 0.5f));
        Assert.True(globShown, "no spit showed");
        Assert.Same(spitter.GetComponentInChildren<ZombieRig>()!.Bones[ZombieBone.Head], glob.Transform.Parent); // at the mouth
        AssertQuietLog();
    }

    [Fact]
    public void AHunterComesStraightAcrossTheArena()
    {
        Open("""
            { "name": "Hunter Spawner", "position": [-24, 0, 26], "components": [
              { "type": "NpcSpawnPoint", "npcTemplate": "template:Zombie Hunter", "huntPlayer": true, "spawnCount": 1 } ] }
            """);
        Avatar.Transform.Position = new Vector3(20f, 0f, -24f);
        Step();
        NpcSpawnPoint spawner = SceneObject.Find("Hunter Spawner")!.GetComponent<NpcSpawnPoint>()!;
        AI hunter = Assert.Single(spawner.NPCs);
        Vector3 start = hunter.Transform.Position;
        Vector3 goal = Avatar.Transform.Position;
        float straight = Vector3.Distance(start, goal);
        float widest = 0f;
        float seconds = SecondsUntil(() =>
        {
            Vector3 p = hunter.Transform.Position;
            Vector3 along = Vector3.Normalize(goal - start);
            widest = MathF.Max(widest, (p - start - along * Vector3.Dot(p - start, along)).Horizontal.Length());
            return Avatar.hitPoints < 100f;
        }, 20f);

        Assert.True(widest < 1.5f, $"the hunter strayed {widest:0.0} m off the straight line");
        Assert.True(seconds < straight / hunter.runSpeed + 2.5f, $"{straight:0} m took {seconds:0.0} s");

        // Having bitten it is an ordinary zombie, but one that keeps after the player wherever it goes.
        Assert.False(hunter.huntPlayer);
        float bitten = Avatar.hitPoints;
        Avatar.Transform.Position = new Vector3(-20f, 0f, -24f);
        StepUntil(() => Avatar.hitPoints < bitten, 12f);
        AssertQuietLog();
    }

    /// <summary>A closed hut of four walls round (-20, -20): no way in, no sight in.</summary>
    private const string Hut = """
        { "name": "Hut", "children": [
          { "name": "North", "position": [-20, 2, -17.5], "components": [ { "type": "BoxCollider", "Size": [5.5, 4, 0.5] } ] },
          { "name": "South", "position": [-20, 2, -22.5], "components": [ { "type": "BoxCollider", "Size": [5.5, 4, 0.5] } ] },
          { "name": "East", "position": [-17.5, 2, -20], "components": [ { "type": "BoxCollider", "Size": [0.5, 4, 5.5] } ] },
          { "name": "West", "position": [-22.5, 2, -20], "components": [ { "type": "BoxCollider", "Size": [0.5, 4, 5.5] } ] } ] }
        """;

    private static readonly Vector3 OutsideTheHut = new(-20f, 0f, -10f);

    /// <summary>
    /// The hut and a gate that sends one zombie of <paramref name="kind"/> hunting, as a level's spawners do; returns
    /// it once it has bitten the player (who has health enough to stand any number of bites).
    /// </summary>
    private AI HuntingZombieThatBit(string kind)
    {
        Open(Hut, $$"""
            { "name": "Gate", "position": [0, 0, 22], "components": [
              { "type": "NpcSpawnPoint", "npcTemplate": "template:Zombie {{kind}}", "huntPlayer": true, "spawnCount": 1 } ] }
            """);
        Avatar.hitPoints = 10000f;
        Step();
        AI zombie = Assert.Single(SceneObject.Find("Gate")!.GetComponent<NpcSpawnPoint>()!.NPCs);
        StepUntil(() => Avatar.hitPoints < 10000f, 20f);
        Assert.False(zombie.huntPlayer);
        return zombie;
    }

    /// <summary>
    /// A level's zombie comes from a spawner hunting the player and bites; then the player gets away — runs far
    /// out of its range, or hides in the hut until the zombie has given up searching and then steps out. Either
    /// way the zombie must take up the hunt again and bite once more: a mission needs every kill.
    /// </summary>
    [Theory]
    [InlineData("Walker", "far")]
    [InlineData("Runner", "far")]
    [InlineData("Brute", "far")]
    [InlineData("Spitter", "far")]
    [InlineData("Hunter", "far")]
    [InlineData("Walker", "hidden")]
    [InlineData("Runner", "hidden")]
    [InlineData("Brute", "hidden")]
    [InlineData("Spitter", "hidden")]
    [InlineData("Hunter", "hidden")]
    public void AZombieThatLostThePlayerAfterABiteHuntsItDownAgain(string kind, string escape)
    {
        AI zombie = HuntingZombieThatBit(kind);

        if (escape == "far")
        {
            Avatar.Transform.Position = new Vector3(26f, 0f, -26f);
            Assert.True(Vector3.Distance(zombie.Transform.Position, Avatar.Transform.Position) > zombie.attackRangeAmt || kind == "Hunter");
        }
        else
        {
            // Inside the hut until the search is over and the zombie has stood a while.
            Avatar.Transform.Position = new Vector3(-20f, 0f, -20f);
            StepUntil(() => !zombie.target.Exists(), 20f);
            StepSeconds(5f);
            Avatar.Transform.Position = OutsideTheHut;
        }
        BitesAgainWithin(40f);
        Assert.Empty(LoggedErrors);
    }

    /// <summary>Steps until the player is bitten once more.</summary>
    private void BitesAgainWithin(float seconds)
    {
        float bitten = Avatar.hitPoints;
        StepUntil(() => Avatar.hitPoints < bitten, seconds);
    }

    /// <summary>
    /// The player backs off in plain sight and the zombie follows; then the player is suddenly far off, out of sight
    /// in the hut. Returns where the player was last.
    /// </summary>
    private Vector3 LoseThePlayerFarOff(AI zombie)
    {
        Vector3 lastSeen = new(25f, 0f, 10f);
        Avatar.Transform.Position = lastSeen;
        StepSeconds(4f);
        Assert.Same(Avatar.Transform, zombie.target);
        Avatar.Transform.Position = new Vector3(-20f, 0f, -20f);
        StepUntil(() => zombie.huntLost, 2f);
        Assert.Equal(0f, Vector3.Distance(lastSeen, zombie.startPosition), 0.5f);
        return lastSeen;
    }

    [Fact]
    public void AWalkerThatLostThePlayerLooksWhereItWasLastThenHuntsItAgain()
    {
        AI walker = HuntingZombieThatBit("Walker");
        Vector3 lastSeen = LoseThePlayerFarOff(walker);

        // It runs to where it lost the player, and only there takes up the hunt again.
        float closest = float.MaxValue;
        var ran = false;
        StepUntil(() =>
        {
            closest = MathF.Min(closest, Vector3.Distance(walker.Transform.Position, lastSeen));
            ran |= walker.AnimatorComponent!.GetInteger("AnimState") == 2;
            return walker.huntPlayer;
        }, 15f);
        Assert.True(ran, "the walker did not run to the place");
        Assert.True(closest <= walker.pickNextDestDist, $"the walker hunted again {closest:0.0} m from the place");

        // Hunting, it waits at the hut's wall for the player to come out.
        StepSeconds(10f);
        Avatar.Transform.Position = OutsideTheHut;
        BitesAgainWithin(20f);
        AssertQuietLog();
    }

    [Fact]
    public void AZombieKeptFromThePlaceWhereItLostThePlayerHuntsAnywayInTheEnd()
    {
        AI walker = HuntingZombieThatBit("Walker");
        LoseThePlayerFarOff(walker);
        // Held where it stands, as a crowd at the place would hold it.
        walker.agent!.UpdatePosition = false;
        float lost = Time.time;
        StepUntil(() => walker.huntPlayer, 30f);
        Assert.True(Time.time - lost > 6f, "it gave the place up at once");

        walker.agent.UpdatePosition = true;
        Avatar.Transform.Position = OutsideTheHut;
        BitesAgainWithin(40f);
        AssertQuietLog();
    }

    [Fact]
    public void TheHealthBarShowsOnceHurtShrinksWithTheHealthAndFacesTheCamera()
    {
        Open(ZombieArena.Zombie("Walker", "Walker", 0f, 6f, yaw: 0f));
        AI walker = Brain("Walker");
        Freeze(walker);
        ZombieHealthBar bar = walker.GetComponentInChildren<ZombieHealthBar>()!;
        Assert.False(bar.background!.Enabled);
        Assert.False(bar.fill!.Enabled);
        Assert.False(bar.Enabled, "a hidden bar sleeps");

        walker.CharacterDamageComponent!.ApplyDamage(25f, Vector3.UnitZ, Avatar.Transform.Position, Avatar.Transform, true, false);
        Step();
        Assert.True(bar.Enabled, "the hit woke it");
        Assert.True(bar.background.Enabled);
        Assert.True(bar.fill.Enabled);
        float inner = bar.width - bar.height * (1f - bar.fillHeight);
        Assert.Equal(0.75f * inner, bar.fill.Transform.LossyScale.X, 3);
        // The fill keeps its left end: its left edge is the card's left edge less the rim.
        float left = bar.fill.Transform.LocalPosition.X - bar.fill.Transform.LocalScale.X * 0.5f;
        Assert.Equal(-inner * 0.5f, left, 3);
        Camera camera = Camera.Main!;
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, bar.Transform.Rotation) > 0.9999f);
        AssertQuietLog();
    }

    [Fact]
    public void AZombieGroansWhileItLivesGruntsWhenHurtAndIsSilentFarAway()
    {
        Open(ZombieArena.Zombie("Runner", "Near", 0f, 8f, yaw: 0f), ZombieArena.Zombie("Brute", "Far", 0f, 29f, yaw: 0f));
        AI near = Brain("Near"), far = Brain("Far");
        Freeze(near);
        Freeze(far);
        far.Transform.Position = new Vector3(0f, 0f, 29f) + new Vector3(25f, 0f, 0f); // 38 m from the player
        StepSeconds(30f);
        int groans = Enumerable.Range(1, 3).Sum(i => Plays($"zombie_runner_groan_{i}"));
        Assert.InRange(groans, 3, 8);
        Assert.Equal(0, Enumerable.Range(1, 3).Sum(i => Plays($"zombie_brute_groan_{i}")));

        near.CharacterDamageComponent!.ApplyDamage(10f, Vector3.UnitZ, Avatar.Transform.Position, Avatar.Transform, true, false);
        Step();
        near.CharacterDamageComponent.ApplyDamage(10f, Vector3.UnitZ, Avatar.Transform.Position, Avatar.Transform, true, false);
        Step();
        Assert.Equal(1, Enumerable.Range(1, 3).Sum(i => Plays($"zombie_runner_hit_{i}"))); // one grunt for two quick hits
        AssertQuietLog();
    }

    [Fact]
    public void KitShotsToTheHeadDoThreeTimesTheTorsoDamageAndLimbsLess()
    {
        Open(ZombieArena.Zombie("Brute", "Brute", 0f, 5f, yaw: 0f));
        AI brute = Brain("Brute");
        Freeze(brute);
        CharacterDamage health = brute.CharacterDamageComponent!;
        List<KitZombieHit> hits = KitRig.RecordZombieHits();
        // Each shot goes exactly where it is aimed, at the middle of the zone straight ahead (the zombie steps sideways to
        // put it there), so which zone it meets does not hang on the gun's random spread.
        foreach (HitscanWeapon gun in SceneObject.FindObjectsOfType<HitscanWeapon>()) gun.spread = 0f;

        float Hit(ZombieBone bone)
        {
            BoxCollider box = Zone(brute, bone).GetComponent<BoxCollider>()!;
            brute.Transform.Position += new Vector3(Avatar.Transform.Position.X - box.Bounds.Center.X, 0f, 0f);
            Physics.SyncTransforms();
            LookAt(box.Bounds.Center);
            float before = health.hitPoints;
            hits.Clear();
            Shoot();
            Assert.Same(box.GetComponent<HitZone>(), Assert.Single(hits).Target);
            return before - health.hitPoints;
        }

        float torso = Hit(ZombieBone.Spine);
        float head = Hit(ZombieBone.Head);
        float leg = Hit(ZombieBone.LeftThigh);
        Assert.Equal(45f, torso, 3);
        Assert.Equal(3f * torso, head, 3);
        Assert.Equal(0.6f * torso, leg, 3);
        AssertQuietLog();
    }

    [Fact]
    public void AKillFallsDissolvesCountsAndPaysOnceAndIsGoneNineSecondsLater()
    {
        Open(ZombieArena.Zombie("Walker", "Walker", 0f, 6f, yaw: 0f));
        AI walker = Brain("Walker");
        Freeze(walker);
        CharacterDamage health = walker.CharacterDamageComponent!;
        Material skin = walker.GetComponentInChildren<DissolveMaterial>()!.rend!.Material;
        float intact = skin.GetFloat("_Progress");
        LookAt(Zone(walker, ZombieBone.Spine).GetComponent<BoxCollider>()!.Bounds.Center);

        Keys.Hold(KeyCode.Mouse0);
        StepUntil(() => health.hitPoints <= 0f, 3f);
        float died = Time.time;
        StepSeconds(0.5f); // more shots land on the falling body
        Keys.Release(KeyCode.Mouse0);
        StepSeconds(2.5f);

        Assert.True(walker.AnimatorComponent!.GetBool("death"));
        Assert.Equal(ZombieRigState.Dead, walker.GetComponentInChildren<ZombieRig>()!.State);
        Assert.True(intact <= 0f, "the body starts dissolved");
        Assert.True(skin.GetFloat("_Progress") > intact, "the body does not dissolve");
        Assert.Equal(1, GameManager.instance!.currentZombie);
        Assert.Equal(10, ScoreScript.coins);
        Assert.Equal(1, Plays("zombie_walker_death_1") + Plays("zombie_walker_death_2"));
        Assert.False(health.slider!.SceneObject.ActiveSelf);

        StepUntil(() => Time.time > died + 8.8f, 10f);
        Assert.True(walker.Exists());
        Assert.InRange(skin.GetFloat("_Progress"), 0.8f, 1f);
        StepSeconds(0.4f);
        Assert.False(walker.Exists());
        Assert.Equal(1, GameManager.instance.currentZombie);
        Assert.Equal(10, ScoreScript.coins);
        AssertQuietLog();
    }

    [Fact]
    public void TheArenaShowcaseBuildsAndPlaysOutQuietly()
    {
        // A player further on in the missions: the arena's stand-in level answers for any of them.
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(3);
        SceneManager.LoadNow(ZombieArenaScene.SceneName);
        StepSeconds(3f);
        CharacterDamage[] zombies = SceneObject.FindObjectsOfType<CharacterDamage>();
        Assert.Equal(8, zombies.Length);
        Assert.Equal(2, zombies.Count(z => z.hitPoints <= 0f));
        Assert.Equal(2, GameManager.instance!.currentZombie);
        Assert.True(Avatar.hitPoints < 100f, "the walker at the player's side did not bite");
        AssertQuietLog();
    }
}
