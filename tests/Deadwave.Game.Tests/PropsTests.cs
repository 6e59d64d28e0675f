/*
 * Covers the level's damageable props: barrels, mines, falling and breakable objects, and the
 * player's lean collider. KitRig supplies the player, zombies, boxes and a recorder of zombie
 * hits, while the helpers here add explosive settings to its props. A test calls ApplyDamage,
 * shoots or walks, then steps frames, since blasts and replacements are checked after stepping.
 * The blast figures follow one rule: 200 times (1 - distance / radius), and nothing beyond the
 * radius.
 */
namespace Deadwave.Game.Tests;

public sealed class PropsTests : GameTest
{
    /// <summary>
    /// The blast effect is looked up when the helper is called, so its template has to be
    /// registered by then.
    /// </summary>
    private static ExplosiveObjectReceiver Barrel(string name, Vector3 centre, float hitPoints = 100f)
    {
        var barrel = KitRig.Prop<ExplosiveObjectReceiver>(name, centre, hitPoints);
        barrel.explosionEffect = Templates.Get("Blast");
        barrel.explosionSound = Clip("explosion_barrel");
        return barrel;
    }

    // Zombies that outlive every blast here.
    private static CharacterDamage Tough(string name, Vector3 position, float? headMultiplier = null)
    {
        CharacterDamage zombie = KitRig.Zombie(name, position, headMultiplier);
        zombie.hitPoints = 1000f;
        return zombie;
    }

    /// <summary>
    /// With the first barrel's radius of 6 m, 1.5 m gives 200 * 0.75 = 150, 3 m gives 100 and 4 m
    /// gives 66.7. The last is enough for the second barrel's 50 hit points but not for the 100 of
    /// the barrel at 5 m, so the chain includes one and spares the other.
    /// </summary>
    [Fact]
    public void ABarrelBlastHurtsByDistanceOnceEachAndSetsOffBarrelsInReach()
    {
        KitRig kit = KitRig.Build();
        List<KitZombieHit> hits = KitRig.RecordZombieHits();
        // Distances are from a barrel's centre to the nearest point of each target.
        ExplosiveObjectReceiver first = Barrel("Barrel 1", new Vector3(0, 0.4f, 5));
        CharacterDamage near = Tough("Near", new Vector3(1.75f, 0, 5), headMultiplier: 3f); // 1.5 m: 150
        CharacterDamage middle = Tough("Middle", new Vector3(-3.25f, 0, 5));               // 3 m: 100
        CharacterDamage outside = Tough("Outside", new Vector3(-6.35f, 0, 5));             // 6.1 m: nothing
        ExplosiveObjectReceiver sturdy = Barrel("Barrel 3", new Vector3(5.4f, 0.4f, 5));    // 5 m: 33.3
        // A small barrel 4 m away (66.7 of its 50) goes off too; its 3 m blast reaches only the zombie beyond.
        ExplosiveObjectReceiver second = Barrel("Barrel 2", new Vector3(0, 0.4f, 9.4f), hitPoints: 50f);
        second.blastRadius = 3f;
        CharacterDamage beyond = Tough("Beyond", new Vector3(0, 0, 11.95f));               // 2.4 m of 3: 40
        Step();

        // 60 of 100 leaves 40, so half a second later the barrel must still stand. The next 60
        // uses up the rest and starts the chain.
        first.ApplyDamage(60f);
        StepSeconds(0.5f);
        Assert.True(first.Exists()); // not yet out of hit points
        first.ApplyDamage(60f);
        StepSeconds(0.5f);

        Assert.False(first.Exists());
        Assert.False(second.Exists()); // set off by the first
        // Each zombie once, on its health (not through the head zone), marked as an explosion, pushed away.
        Assert.Equal(3, hits.Count);
        // This zombie has a head zone with a multiplier of 3; a hit through it would not record
        // the plain 150.
        Assert.Equal(150f, hits.Single(h => h.Target == near).Damage, 1);
        Assert.Equal(100f, hits.Single(h => h.Target == middle).Damage, 1);
        Assert.Equal(40f, hits.Single(h => h.Target == beyond).Damage, 1);
        Assert.DoesNotContain(hits, h => h.Target == outside);
        Assert.All(hits, h => Assert.Equal((true, false), (h.IsExplosion, h.IsPlayer)));
        KitZombieHit fromFirst = hits.Single(h => h.Target == middle);
        Assert.Equal(new Vector3(0, 0.4f, 5), fromFirst.AttackerPos);
        // The direction is a unit vector from the blast's centre to the zombie's own position, not
        // to the nearest point that was used for the distance.
        Assert.Equal(Vector3.Normalize(middle.Transform.Position - fromFirst.AttackerPos), fromFirst.AttackDir);
        Assert.True(sturdy.Exists());
        Assert.Equal(100f - 200f / 6f, sturdy.hitPoints, 1);
        // The player stands 4.65 m from the first barrel's centre (the capsule's front at z 0.35).
        Assert.Equal(100f - 200f * (1f - 4.65f / 6f), kit.Avatar.hitPoints, 1);
        // Two effects and two sounds, one for each barrel that went off; the surviving barrel adds
        // none.
        Assert.Equal(2, KitRig.EffectsShown("Blast"));
        Assert.Equal(2, Plays("explosion_barrel"));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Two shots of 18 make 36, more than the barrel's 30. It is spent at once but remains in the
    /// scene until its fuse runs out, so the test looks both right after the shots and 0.2 seconds
    /// later.
    /// </summary>
    [Fact]
    public void ShootingABarrelSetsItOffAfterItsFuse()
    {
        KitRig.Build();
        ExplosiveObjectReceiver barrel = Barrel("Barrel", new Vector3(0, KitRig.EyeHeight, 8), hitPoints: 30f);
        Step();

        Keys.Hold(KeyCode.Mouse0);
        Step(6); // two shots of 18
        Keys.Release(KeyCode.Mouse0);
        Assert.True(barrel.spent);
        Assert.True(barrel.Exists());
        StepSeconds(0.2f);
        Assert.False(barrel.Exists());
    }

    /// <summary>
    /// A mine does not count hit points down: a hundredth of a point sets it off just as 1000 does,
    /// and the blast is the same each time.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(4.5f)]
    [InlineData(1000f)]
    public void AMineDetonatesOnAHitOfAnySize(float damage)
    {
        // This test does not build the kit, so it registers the effect template itself, before
        // Mine looks it up.
        Templates.RegisterText("Blast", """{ "name": "Blast" }""");
        MineReceiver mine = Mine(new Vector3(0, 0.05f, 0));
        List<KitZombieHit> hits = KitRig.RecordZombieHits();
        // By the same falloff, 200 * (1 - 2/5) = 120.
        Tough("Walker", new Vector3(2.25f, 0, 0)); // 2 m of 5: 120
        Step();

        mine.ApplyDamage(damage);
        Step();

        Assert.False(mine.Exists());
        KitZombieHit hit = Assert.Single(hits);
        Assert.Equal(120f, hit.Damage, 1);
        Assert.True(hit.IsExplosion);
        Assert.Equal(1, KitRig.EffectsShown("Blast"));
    }

    [Fact]
    public void AMineGoesOffUnderThePlayersFeet()
    {
        KitRig kit = KitRig.Build();
        MineReceiver mine = Mine(new Vector3(0, 0.05f, 3));
        Step();

        Keys.Hold(KeyCode.W);
        // Walks until the mine is gone, for 3 seconds at most. The position check then shows that
        // the player had come near it instead of setting it off from the start.
        StepUntil(() => !mine.Exists(), 3f);
        Keys.Release(KeyCode.W);

        Assert.True(kit.Player.Transform.Position.Z > 1.5f);
        Assert.True(kit.Avatar.hitPoints < 60f, $"hit points {kit.Avatar.hitPoints}");
        Assert.Equal(1, KitRig.EffectsShown("Blast"));
    }

    /// <summary>
    /// Builds a small solid box with a wider trigger around it. The sphere of 0.5 m reaches past
    /// the box's 0.15 m half width, so a walker enters the trigger before standing on the box.
    /// </summary>
    private static MineReceiver Mine(Vector3 position)
    {
        BoxCollider body = KitRig.Box("Mine", position, new Vector3(0.3f, 0.1f, 0.3f));
        var trigger = body.SceneObject.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var mine = body.SceneObject.AddComponent<MineReceiver>();
        mine.explosionEffect = Templates.Get("Blast");
        return mine;
    }

    /// <summary>
    /// Both props have 40 hit points, so the first 30 changes nothing and the second 30 exhausts
    /// them. The lamp then falls because its body stops being kinematic; the crate is switched off
    /// and its pieces appear at its position.
    /// </summary>
    [Fact]
    public void AFallingObjectIsReleasedAndABreakableOneReplacedByItsPieces()
    {
        Templates.RegisterText("Crate Pieces", """
            { "name": "Crate Pieces", "children": [
              { "name": "Plank", "position": [0.3, 0, 0], "components": [ { "type": "BoxCollider", "Size": [0.5, 0.1, 0.1] }, { "type": "Rigidbody" } ] } ] }
            """);
        BoxCollider lampBox = KitRig.Box("Lamp", new Vector3(0, 2, 0), new Vector3(0.3f, 4, 0.3f));
        var lampBody = lampBox.SceneObject.AddComponent<Rigidbody>();
        lampBody.IsKinematic = true;
        var lamp = lampBox.SceneObject.AddComponent<FallingObjectReceiver>();
        lamp.hitPoints = 40f;
        var crate = KitRig.Prop<BreakableObjectReceiver>("Crate", new Vector3(3, 0.4f, 0), hitPoints: 40f);
        crate.brokenTemplate = Templates.Get("Crate Pieces");
        Step();

        lamp.ApplyDamage(30f);
        crate.ApplyDamage(30f);
        Assert.True(lampBody.IsKinematic);
        Assert.True(crate.SceneObject.ActiveSelf);

        lamp.ApplyDamage(30f);
        crate.ApplyDamage(30f);
        Step();
        Assert.False(lampBody.IsKinematic);
        Assert.False(crate.SceneObject.ActiveSelf);
        SceneObject pieces = SceneObject.Find("Crate Pieces")!;
        Assert.Equal(new Vector3(3, 0.4f, 0), pieces.Transform.Position);
        // One frame of ordinary gravity gives far less than 0.5 m/s, so this speed shows that the
        // pieces are pushed apart, not just dropped.
        Assert.True(pieces.GetComponentInChildren<Rigidbody>()!.Velocity.Length() > 0.5f);
    }

    /// <summary>
    /// The damage reaches the avatar in full, 100 - 7 = 93, but no attacker is passed on, so the
    /// indicator has nothing to point at.
    /// </summary>
    [Fact]
    public void TheLeanColliderPassesDamageToThePlayerWithoutAnAttacker()
    {
        KitRig kit = KitRig.Build();
        var indicator = Create<IndicatorDamage>("Indicator");
        Step();

        kit.Player.GetComponentInChildren<LeanColliderReceiver>()!.ApplyDamage(7f);

        Assert.Equal(93f, kit.Avatar.hitPoints);
        Assert.Null(indicator.otherTransform);
    }
}
