/*
 * Fires weapons built by WeaponTestScene at simple boxes and checks what each ray does on arrival.
 * A test sets the gun's fields, presses the trigger through Keys and steps frames. It then reads
 * the outcome from the gun itself, from marker copies left at the impact points, from a
 * WeaponMessageProbe on the target, or from the hits that ShotDamage.Landed reports. The last test
 * runs the same check over beams and projectiles too, since they must report the same attack
 * direction.
 */
namespace Deadwave.Game.Tests;

/// <summary>Hitscan shots: spread and accuracy, the warm-up charge, what a hit does, and the attack direction handed to zombies.</summary>
public sealed class WeaponHitscanTests : GameTest
{
    /// <summary>
    /// Filled by the ShotDamage.Landed subscription in the constructor, in the order the hits land.
    /// </summary>
    private readonly List<ZombieHit> zombieHits = [];

    public WeaponHitscanTests()
    {
        // The templates come first because the tests use the marker and slug they provide.
        WeaponTestScene.RegisterTemplates();
        ShotDamage.Landed += zombieHits.Add;
    }

    [Theory]
    [InlineData(80f, 72f)]
    [InlineData(5f, 0f)]
    public void EightRaysTakeOneRoundAndEightTimesTheAccuracyDrop(float accuracy, float after)
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.accuracy = accuracy;
        gun.accuracyDropPerShot = 1f;
        gun.shotPerRound = 8;

        Keys.Tap(KeyCode.Mouse0);
        Step();

        Assert.Equal(11, gun.currentAmmo);
        // Accuracy drops once per ray, not per round: 80 − 8 · 1 = 72. From 5 the same drop would
        // give −3, and the result stops at 0.
        Assert.Equal(after, gun.currentAccuracy, 1e-3f);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(80f)]
    [InlineData(0f)]
    public void RaysSpreadByUpToATenthPerAxisAtNoAccuracyAndNotAtAllAtFull(float accuracy)
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.accuracy = accuracy;
        gun.shotPerRound = 60;
        // Each ray that hits leaves a marker, which makes the impact points readable afterwards.
        gun.hitEffects = [WeaponTestScene.Marker];
        WeaponTestScene.WallAhead();

        Keys.Tap(KeyCode.Mouse0);
        Step();

        // A deviation of v on each axis lands at most 9.9 · v / (1 − v) off centre on the wall 9.9 m ahead.
        float v = (100f - accuracy) / 1000f;
        // The divisor covers a deviation that shortens the forward part as well. Accuracy 80 gives
        // v = 0.02 and a bound of about 0.2; accuracy 0 gives v = 0.1 and a bound of 1.1; accuracy
        // 100 gives 0, so all rays must land dead centre.
        float bound = 9.9f * v / (1f - v);
        Vector3[] points = WeaponTestScene.Markers.Select(m => m.Transform.Position).ToArray();
        Assert.Equal(60, points.Length);
        Assert.All(points, p => Assert.Equal(9.9f, p.Z, 1e-3f));
        Assert.All(points, p => Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)), 0f, bound + 1e-4f));
        // The upper bound alone would also pass if nothing spread, so some ray must stray at least
        // a third of the way out on each axis.
        if (v > 0f)
        {
            Assert.True(points.Max(p => MathF.Abs(p.X)) > bound / 3f);
            Assert.True(points.Max(p => MathF.Abs(p.Y)) > bound / 3f);
        }
    }

    [Fact]
    public void TheWarmUpChargeGoesToTheFirstHittingRayAlone()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.warmup = true;
        gun.power = 10f;
        gun.powerMultiplier = 3f;
        gun.shotPerRound = 3;
        var wall = WeaponTestScene.WallAhead().SceneObject.AddComponent<WeaponMessageProbe>();

        Keys.Hold(KeyCode.Mouse0);
        Step(30);
        // Read while the trigger is still held, because the shot uses the charge up.
        float charge = gun.heat;
        Keys.Release(KeyCode.Mouse0);
        Step();

        Assert.Equal(3, wall.healthChanges.Count);
        // Damage is power times charge times multiplier: a charge of 0.5 would give −10 · 0.5 · 3
        // = −15. The first ray spends the charge, so the other two still send their message, but
        // with 0.
        Assert.Equal(-10f * charge * 3f, wall.healthChanges[0], 1e-4f);
        Assert.Equal([0f, 0f], wall.healthChanges.Skip(1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExplosivePropTakesAHundredFromEveryRayWhateverTheWeapon(bool warmup)
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.power = 7f;
        gun.warmup = warmup;
        gun.shotPerRound = 3;
        var barrel = WeaponTestScene.WallAhead("Barrel").SceneObject.AddComponent<ExplosiveObjectReceiver>();
        barrel.hitPoints = 1000f;

        Keys.Tap(KeyCode.Mouse0);
        // Two frames, because a warm-up weapon fires only when the trigger is let go.
        Step(2);

        // Three rays at 100 each take 300 from 1000. The gun's power of 7 and its empty charge
        // play no part.
        Assert.Equal(700f, barrel.hitPoints);
    }

    [Fact]
    public void AHitSendsHealthAndDamageMessagesUpAndPushesTheBodyAlongTheRay()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.power = 40f;
        gun.forceMultiplier = 2f;
        gun.shooterAIEnabled = true;
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0, 5);
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var above = crate.AddComponent<WeaponMessageProbe>();
        // The collider sits on a child while the body sits on the parent, so the two probes can
        // tell where each message starts.
        var part = new SceneObject("Lid");
        part.Transform.SetParent(crate.Transform, worldPositionStays: false);
        part.AddComponent<BoxCollider>();
        var hit = part.AddComponent<WeaponMessageProbe>();

        Keys.Tap(KeyCode.Mouse0);
        Step(3);

        Assert.Equal([-40f], hit.healthChanges);
        Assert.Equal([-40f], above.healthChanges);
        // "Damage" goes up from the body's object, so the part below it never hears it.
        Assert.Empty(hit.damages);
        // The "Damage" message carries a hundredth of the power: 40 becomes 0.4.
        Assert.Equal([0.4f], above.damages);
        Assert.True(body.Velocity.Z > 0f);
        // The gun aims straight along +Z, so a push along the ray leaves no sideways speed.
        Assert.Equal(0f, body.Velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData(WeaponType.Raycast, nameof(CharacterDamage))]
    [InlineData(WeaponType.Raycast, nameof(HitZone))]
    [InlineData(WeaponType.Beam, nameof(CharacterDamage))]
    [InlineData(WeaponType.Beam, nameof(HitZone))]
    [InlineData(WeaponType.Projectile, nameof(CharacterDamage))]
    [InlineData(WeaponType.Projectile, nameof(HitZone))]
    public void AZombieIsToldTheShotsUnitDirectionNotTheWeaponsAngles(WeaponType type, string receiver)
    {
        // Aimed up and to the right, so the weapon's Euler angles are nothing like its aim.
        Quaternion aim = Quaternion.Euler(-20f, 60f, 0f);
        Weapon gun = WeaponTestScene.Gun(type, new Vector3(1, 2, 3), aim);
        gun.projectile = Templates.Get(WeaponTestScene.SlugTemplate);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, aim);
        var zombie = new SceneObject("Zombie") { Layer = GameLayers.Npc };
        // Placed on the line of aim and turned to match it, so the shot meets the broad face of
        // the box.
        zombie.Transform.Position = new Vector3(1, 2, 3) + forward * 6f;
        zombie.Transform.Rotation = aim;
        zombie.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
        if (receiver == nameof(HitZone)) zombie.AddComponent<HitZone>();
        else zombie.AddComponent<CharacterDamage>();

        Keys.Tap(KeyCode.Mouse0);
        // Long enough for a projectile to cross the six metres; rays and beams land far sooner.
        StepSeconds(1f);

        // Only the first hit is examined, since a beam can land more than one.
        ZombieHit first = zombieHits[0];
        Assert.Equal(receiver, first.Receiver.GetType().Name);
        Assert.True(Vector3.Distance(forward, first.AttackDir) < 1e-3f, $"attack direction {first.AttackDir}, aim {forward}");
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), first.AttackerPos) < 1e-3f);
        Assert.True(LogSink.Contains(receiver == nameof(HitZone) ? "Location Damage" : "Character Damage", LogLevel.Info));
    }
}
