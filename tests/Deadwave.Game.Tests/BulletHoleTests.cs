/*
 * Tests the pools that place bullet holes and the rules by which a gun picks a pool. The first
 * tests call PlaceBulletHole directly; the later ones fire a raycast gun and read each pool's
 * currentIndex, which moves on by one for each hole placed and wraps at the pool's size. A hole
 * hangs on the surface it is placed against and is destroyed if there is none. A gun looks at its
 * exceptions first, then at its rules, and takes one of its default pools when no rule matches.
 */
namespace Deadwave.Game.Tests;

/// <summary>Bullet holes: the ring pools, holes that attach to their surface, and the surface rules that choose a pool.</summary>
public sealed class BulletHoleTests : GameTest
{
    /// <summary>
    /// Holes look back along -Z, away from the face of the wall ahead. The tests place them at z =
    /// 9.9 to lie on that face.
    /// </summary>
    private static readonly Quaternion OnWallFace = WeaponTestScene.Facing(-Vector3.UnitZ);

    public BulletHoleTests() => WeaponTestScene.RegisterTemplates();

    [Fact]
    public void AFiveSlotRingMovesItsFirstHoleForTheSixthPlacement()
    {
        BoxCollider wall = WeaponTestScene.WallAhead();
        BulletHolePool pool = WeaponTestScene.Pool("Holes", 5);
        Step();

        pool.PlaceBulletHole(new Vector3(0, 0, 9.9f), OnWallFace);
        SceneObject first = pool.bulletHoles[0]!;
        // Together with the first call this makes six placements in five slots, so the last one,
        // at x = 5, comes round to slot 0.
        for (int i = 1; i < 6; i++) pool.PlaceBulletHole(new Vector3(i, 0, 9.9f), OnWallFace);
        Step();

        // The first hole is moved and not replaced: it is the same object at the new place, and
        // the number of holes stays at five.
        Assert.Same(first, pool.bulletHoles[0]);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 9.9f), first.Transform.Position) < 1e-4f);
        Assert.Same(wall.Transform, first.Transform.Parent);
        Assert.Equal(5, SceneObject.FindObjectsOfType<BulletHole>().Length);
        // Six placements modulo five slots leave the ring at slot 1, the next one to be used.
        Assert.Equal(1, pool.currentIndex);
    }

    [Fact]
    public void AHoleWithNoSurfaceUnderItIsDestroyedAndItsSlotRefilledOnTheNextPass()
    {
        BoxCollider wall = WeaponTestScene.WallAhead();
        BulletHolePool pool = WeaponTestScene.Pool("Holes", 1);
        Step();

        // At z = 3 the hole is in open air, well in front of the wall, so it has nothing to hang
        // on.
        pool.PlaceBulletHole(new Vector3(0, 0, 3f), OnWallFace);
        SceneObject floating = pool.bulletHoles[0]!;
        Step();
        Assert.False(floating.Exists());

        // With a single slot this placement comes back to the one whose object is gone. It must
        // make a new hole there and not move the destroyed one.
        pool.PlaceBulletHole(new Vector3(0, 0, 9.9f), OnWallFace);
        Step();
        SceneObject refill = pool.bulletHoles[0]!;
        Assert.NotSame(floating, refill);
        Assert.True(refill.Exists());
        Assert.Same(wall.Transform, refill.Transform.Parent);
    }

    [Fact]
    public void APlacedHoleRidesAlongWithTheObjectItHangsOn()
    {
        BoxCollider wall = WeaponTestScene.WallAhead();
        BulletHolePool pool = WeaponTestScene.Pool("Holes", 1);
        Step();
        pool.PlaceBulletHole(new Vector3(2, 0, 9.9f), OnWallFace);

        // The wall moves before another frame runs, so the hole must already be its child when
        // PlaceBulletHole returns; otherwise it would stay at height 0.
        wall.Transform.Position += new Vector3(0, 3, 0);
        Step();

        Assert.True(Vector3.Distance(new Vector3(2, 3, 9.9f), pool.bulletHoles[0]!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void AnUnpooledHoleFadesItsOwnDecalAndGoesAtTheEndOfItsLifetime()
    {
        var shared = new Material("Hole") { Color = new Color(0.1f, 0.1f, 0.1f, 1f) };
        // The material goes on the template before the pool is made, so both holes share it. Only
        // then can the checks below show that a fade leaves the shared material alone.
        Templates.Get(WeaponTestScene.HoleTemplate)!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial = shared;
        WeaponTestScene.WallAhead();
        BulletHolePool pool = WeaponTestScene.Pool("Holes", 2);
        Step();
        pool.PlaceBulletHole(new Vector3(0, 0, 9.9f), OnWallFace);
        pool.PlaceBulletHole(new Vector3(1, 0, 9.9f), OnWallFace);
        SceneObject hole = pool.bulletHoles[0]!;
        var marker = hole.GetComponent<BulletHole>()!;
        // Only this hole leaves the pooling, and that after it was placed; its neighbour keeps the
        // normal behaviour for comparison.
        marker.usePooling = false;
        marker.startFadeTime = 0.5f;
        marker.lifetime = 2f;
        marker.fadeRate = 1f;
        Renderer decal = hole.GetComponentInChildren<MeshRenderer>()!;
        Renderer other = pool.bulletHoles[1]!.GetComponentInChildren<MeshRenderer>()!;

        StepSeconds(1.5f);
        Assert.True(hole.Exists());
        // After 1.5 s the fade, which starts at 0.5 s, must be under way but not complete, while
        // the end of life at 2 s is still to come.
        Assert.InRange(decal.Material.Color.A, 0.01f, 0.9f);
        // The fade works on the decal's own copy of the material. If it changed the shared one,
        // the other hole would fade as well.
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(1f, other.SharedMaterial!.Color.A);

        // This brings the time to 2.5 s, past the lifetime of 2 s.
        StepSeconds(1f);
        Assert.False(hole.Exists());
        Assert.True(pool.bulletHoles[1].Exists());
    }

    [Fact]
    public void APoolWithoutAReplacementWarnsAndUsesAnEmptyObject()
    {
        WeaponTestScene.WallAhead();
        var pool = new SceneObject("Bare Pool").AddComponent<BulletHolePool>();
        // One empty slot and no replacement template: the first frame has to warn about it, and
        // the pool must still be able to fill the slot.
        pool.bulletHoles.Add(null);
        Step();

        Assert.True(LogSink.Contains("The Replacement Bullet Hole for Bare Pool is null.  Please set this variable in the inspector.", LogLevel.Warning));
        pool.PlaceBulletHole(new Vector3(0, 0, 9.9f), OnWallFace);
        Assert.NotNull(pool.bulletHoles[0]!.GetComponent<BulletHole>());
    }

    [Fact]
    public void PoolNamesFillTheRulesAndDefaultsAndMissingPoolsAreReported()
    {
        BulletHolePool a = WeaponTestScene.Pool("Pool A", 1);
        BulletHolePool b = WeaponTestScene.Pool("Pool B", 1);
        new SceneObject("Not A Pool");
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        // Names and rules are paired by position: the first name fills the first rule, and the
        // default names fill the default list in the same way.
        gun.bulletHoleGroups = [new SmartBulletHoleGroup(), new SmartBulletHoleGroup()];
        gun.bulletHolePoolNames = ["Pool A", "Not A Pool"];
        gun.defaultBulletHoles = [null, null];
        gun.defaultBulletHolePoolNames = ["Nowhere", "Pool B"];
        // The names are looked up when the gun starts, so they have to be set before this frame.
        Step();

        Assert.Same(a, gun.bulletHoleGroups[0].bulletHole);
        Assert.Null(gun.bulletHoleGroups[1].bulletHole);
        Assert.Null(gun.defaultBulletHoles[0]);
        Assert.Same(b, gun.defaultBulletHoles[1]);
        // "Not A Pool" is an object without the pool component and "Nowhere" is no object at all.
        // Both leave their entry null, and each list reports its own warning once.
        Assert.Equal(1, LogSink.Count(Weapon.PoolWarning));
        Assert.Equal(1, LogSink.Count(Weapon.DefaultPoolWarning));
        Assert.StartsWith("Bullet Hole Pool does not exist or does not have a BulletHolePool component.  ", Weapon.PoolWarning);
        Assert.StartsWith("Default Bullet Hole Pool does not have a BulletHolePool component.  ", Weapon.DefaultPoolWarning);
    }

    [Fact]
    public void AnExceptedSurfaceGetsHitEffectsAndPushButNoHole()
    {
        BulletHolePool rulePool = WeaponTestScene.Pool("Glass Holes", 4);
        BulletHolePool fallback = WeaponTestScene.Pool("Holes", 4);
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.bulletHoleExceptions = [new SmartBulletHoleGroup("Glass", null, null, null)];
        // The rule matches the pane as well as the exception does, so an untouched rule pool shows
        // that the exception comes first.
        gun.bulletHoleGroups = [new SmartBulletHoleGroup("Glass", null, null, rulePool)];
        gun.defaultBulletHoles = [fallback];
        gun.hitEffects = [WeaponTestScene.Marker];
        var pane = new SceneObject("Pane") { Tag = "Glass" };
        pane.Transform.Position = new Vector3(0, 0, 5);
        pane.AddComponent<BoxCollider>();
        var body = pane.AddComponent<Rigidbody>();
        // Without gravity a speed along Z can only come from the shot's push.
        body.UseGravity = false;

        Keys.Tap(KeyCode.Mouse0);
        Step(3);

        Assert.Single(WeaponTestScene.Markers);
        Assert.True(body.Velocity.Z > 0f);
        // Neither the matching rule nor the default pool may be used: an exception means no hole
        // at all, not a hole from elsewhere.
        Assert.Equal(0, rulePool.currentIndex);
        Assert.Equal(0, fallback.currentIndex);
        Assert.Empty(SceneObject.FindObjectsOfType<BulletHole>());
    }

    [Fact]
    public void WithNoMatchingRuleEachDefaultPoolIsEquallyLikely()
    {
        // Each pool has 400 slots for 300 shots, so its index cannot wrap and equals the number of
        // holes it got.
        BulletHolePool[] pools = Enumerable.Range(0, 3).Select(i => WeaponTestScene.Pool("Pool " + i, 400)).ToArray();
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.defaultBulletHoles = [.. pools];
        // The wall is not metal, so this rule is there only to be passed over.
        gun.bulletHoleGroups = [new SmartBulletHoleGroup("Metal", null, null, WeaponTestScene.Pool("Metal", 4))];
        gun.shotPerRound = 300;
        WeaponTestScene.WallAhead();

        Keys.Tap(KeyCode.Mouse0);
        Step();

        Assert.Equal(300, pools.Sum(p => p.currentIndex));
        // The average is 100 per pool with a spread of about 8, so a range of 30 either way leaves
        // ample room for chance and still catches a pool that is favoured.
        Assert.All(pools, p => Assert.InRange(p.currentIndex, 70, 130));
    }

    /// <summary>
    /// Each row gives the way of matching, the surface of the wall, the rule and whether they
    /// match. The surface and rule texts are only labels, which the test turns into objects.
    /// </summary>
    public static TheoryData<BulletHoleSystem, string, string, bool> SurfaceRules => new()
    {
        // Tags are compared exactly; "Everything" is just a tag.
        { BulletHoleSystem.Tag, "tag Metal", "tag Metal", true },
        { BulletHoleSystem.Tag, "tag Metal", "tag metal", false },
        { BulletHoleSystem.Tag, "tag Metal", "tag Everything", false },
        // Render materials: the very material, found on the object, a child or a parent; never a copy.
        { BulletHoleSystem.Material, "mesh M", "material M", true },
        { BulletHoleSystem.Material, "mesh M", "material copy of M", false },
        { BulletHoleSystem.Material, "mesh M", "no material", false },
        { BulletHoleSystem.Material, "child mesh M", "material M", true },
        { BulletHoleSystem.Material, "parent mesh M", "material M", true },
        { BulletHoleSystem.Material, "skinned M", "material M", false },
        // Physics materials: the very material; a collider without one matches a rule without one.
        { BulletHoleSystem.Physic_Material, "physic P", "physic P", true },
        { BulletHoleSystem.Physic_Material, "physic P", "physic copy of P", false },
        { BulletHoleSystem.Physic_Material, "physic P", "no physic", false },
        { BulletHoleSystem.Physic_Material, "no physic", "no physic", true },
        { BulletHoleSystem.Physic_Material, "no physic", "physic P", false },
    };

    [Theory]
    [MemberData(nameof(SurfaceRules))]
    public void ASurfaceRuleChoosesItsPoolOnlyWhenItMatches(BulletHoleSystem system, string surface, string rule, bool matches)
    {
        // The surface and the rule have to use these same two objects, since a match depends on
        // identity. The copy rows build a new object with equal content for the rule.
        var m = new Material("M");
        var p = new PhysicMaterial { Name = "P" };
        BulletHolePool rulePool = WeaponTestScene.Pool("Rule Holes", 4);
        BulletHolePool fallback = WeaponTestScene.Pool("Holes", 4);

        // The wall hangs under a parent in all rows, so the parent row only has to add a renderer
        // there.
        var parent = new SceneObject("Parent");
        var wall = WeaponTestScene.WallAhead();
        wall.Transform.SetParent(parent.Transform);
        // "no physic" has no case here: the wall's collider simply stays without a physics
        // material.
        switch (surface)
        {
            case "tag Metal": wall.SceneObject.Tag = "Metal"; break;
            case "mesh M": wall.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = m; break;
            case "child mesh M":
                var child = new SceneObject("Skin");
                child.Transform.SetParent(wall.Transform);
                child.AddComponent<MeshRenderer>().SharedMaterial = m;
                break;
            case "parent mesh M": parent.AddComponent<MeshRenderer>().SharedMaterial = m; break;
            case "skinned M": wall.SceneObject.AddComponent<SkinnedMeshRenderer>().SharedMaterial = m; break;
            case "physic P": wall.SharedMaterial = p; break;
        }
        // "no material" and "no physic" both end in the last arm, a rule with neither material
        // set. Which of its fields counts depends on the system given to the gun.
        SmartBulletHoleGroup group = rule switch
        {
            "tag Metal" => new("Metal", null, null, rulePool),
            "tag metal" => new("metal", null, null, rulePool),
            "tag Everything" => new() { bulletHole = rulePool },
            "material M" => new("Default", m, null, rulePool),
            "material copy of M" => new("Default", new Material(m), null, rulePool),
            "physic P" => new("Default", null, p, rulePool),
            "physic copy of P" => new("Default", null, new PhysicMaterial { Name = "P" }, rulePool),
            _ => new("Default", null, null, rulePool),
        };

        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.bhSystem = system;
        gun.bulletHoleGroups = [group];
        gun.defaultBulletHoles = [fallback];
        Keys.Tap(KeyCode.Mouse0);
        Step();

        // One shot makes one hole, and it must land in exactly one of the two pools. Checking both
        // indexes also catches a hole that is lost or placed twice.
        Assert.Equal(matches ? 1 : 0, rulePool.currentIndex);
        Assert.Equal(matches ? 0 : 1, fallback.currentIndex);
    }
}
