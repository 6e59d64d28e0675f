/*
 * Follows projectiles from the trigger to their end: what the weapon writes into each copy, how
 * the copy flies, whom it hurts and when it disappears. Tests set up a gun, give it a template,
 * fire through Keys or a WeaponAiDriver, then find the live copies in the scene and read their
 * components. Hits on zombies arrive through ShotDamage.Landed, which the constructor subscribes
 * to. The later tests cover side effects of the shot on the weapon: the model's recoil and the
 * ejected shell.
 */
namespace Deadwave.Game.Tests;

/// <summary>Projectile shots: the warm-up factors sent to the copies, their flight and hits, burning blobs, and recoil.</summary>
public sealed class WeaponProjectileTests : GameTest
{
    private readonly List<ZombieHit> zombieHits = [];

    public WeaponProjectileTests()
    {
        WeaponTestScene.RegisterTemplates();
        ShotDamage.Landed += zombieHits.Add;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AChargedShotMultipliesItsFirstProjectileByTheChargeAndTheRestByNothing(bool multiplyPower, bool multiplyForce)
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Projectile);
        gun.projectile = Templates.Get(WeaponTestScene.SlugTemplate);
        gun.warmup = true;
        gun.multiplyPower = multiplyPower;
        gun.multiplyForce = multiplyForce;
        gun.powerMultiplier = 2f;
        gun.initialForceMultiplier = 3f;
        gun.shotPerRound = 3;

        Keys.Hold(KeyCode.Mouse0);
        Step(24);
        // Taken before the release, since firing resets heat to 0, as checked below.
        float charge = gun.heat;
        Keys.Release(KeyCode.Mouse0);
        Step();

        ProjectileDamage[] copies = SceneObject.FindObjectsOfType<ProjectileDamage>();
        Assert.Equal(3, copies.Length);
        Assert.Equal(0f, gun.heat);
        // The comparison below is by position, so it relies on the copies being found in the order
        // they were fired.
        float[] damage = copies.Select(c => c.damage).ToArray();
        float[] speed = copies.Select(c => c.GetComponent<ProjectileFlight>()!.initialSpeed).ToArray();
        // Without the power factor a charged projectile hits no harder; without the force factor it flies no faster.
        float[] expectedDamage = multiplyPower ? [20f * 2f * charge, 0f, 0f] : [20f, 20f, 20f];
        // With a charge of 0.4 the first copy gets damage 20 · 2 · 0.4 = 16 and speed 10 · 3 · 0.4
        // = 12. The charge is then spent, so a factor that is switched on multiplies the later
        // copies by 0, while one that is switched off leaves the base values 20 and 10 untouched.
        float[] expectedSpeed = multiplyForce ? [10f * 3f * charge, 0f, 0f] : [10f, 10f, 10f];
        Assert.Equal(expectedDamage, damage, new FloatNear());
        Assert.Equal(expectedSpeed, speed, new FloatNear());
    }

    [Fact]
    public void AProjectileShotWithoutATemplateReportsEachMissingCopyAndStillCountsAsAShot()
    {
        var hooks = new SceneObject("Rig").AddComponent<WeaponMessageProbe>();
        Weapon gun = WeaponTestScene.Gun(WeaponType.Projectile);
        // The probe sits on the parent because the weapon sends its hooks upwards.
        gun.Transform.SetParent(hooks.Transform);
        gun.playerWeapon = false;
        gun.shotPerRound = 2;
        var driver = Create<WeaponAiDriver>();
        driver.weapon = gun;
        // One frame of trigger means one shot, whatever the number of steps that follow.
        driver.frames = 1;

        Step(2);

        // One report for each of the two copies, yet only one round is used and one launch hook
        // sent.
        Assert.Equal(2, LogSink.Count(Weapon.NoProjectile));
        // The count above compares against the constant itself, so the wording is pinned
        // separately here.
        Assert.Equal("Projectile to be instantiated is null.  Make sure to set the Projectile field in the inspector.", Weapon.NoProjectile);
        Assert.Equal(11, gun.currentAmmo);
        Assert.Equal(["OnGunlinesLaunch"], hooks.hooks);
    }

    [Fact]
    public void AProjectileFliesToWhatItMeetsAndHurtsItAsThePlayersShot()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Projectile, new Vector3(0, 1, 0));
        gun.projectile = Templates.Get(WeaponTestScene.SlugTemplate);
        var zone = WeaponTestScene.Wall("Chest", new Vector3(0, 1, 8), new Vector3(1, 1, 0.4f)).SceneObject;
        zone.Layer = GameLayers.Npc;
        zone.AddComponent<HitZone>();
        var barrel = WeaponTestScene.Wall("Barrel", new Vector3(0, 1, -8), new Vector3(1, 1, 1)).SceneObject.AddComponent<ExplosiveObjectReceiver>();
        // A second gun at the same spot faces the other way. One tap fires both, so a zombie part
        // and an explosive prop are tested together.
        var backwards = WeaponTestScene.Gun(WeaponType.Projectile, new Vector3(0, 1, 0), Quaternion.Euler(0, 180, 0));
        backwards.projectile = gun.projectile;

        Keys.Tap(KeyCode.Mouse0);
        Step();
        // Picks the slug flying towards +Z, since the other gun's slug is in the scene as well.
        ProjectileFlight slug = SceneObject.FindObjectsOfType<ProjectileFlight>().Single(f => f.Transform.Forward.Z > 0f);
        Step(20);
        // 7.8 is the near face of the chest: its centre at 8 less half its depth of 0.4.
        Assert.True(slug.Transform.Position.Z is > 1f and < 7.8f, $"in flight at {slug.Transform.Position}");
        Assert.Empty(zombieHits);

        StepSeconds(1f);
        ZombieHit hit = Assert.Single(zombieHits);
        Assert.IsType<HitZone>(hit.Receiver);
        Assert.Equal(20f, hit.Damage);
        Assert.Equal(new Vector3(0, 0, 1), hit.AttackDir);
        Assert.Equal(new Vector3(0, 1, 0), hit.AttackerPos);
        Assert.False(slug.Exists());
        // A projectile takes its own damage of 20 from the prop, unlike a ray, which takes a flat
        // hundred.
        Assert.Equal(80f, barrel.hitPoints);
    }

    [Fact]
    public void AFlameBlobSticksToWhatItHitsBurnsTheZombiesNearbyAndFades()
    {
        WeaponTestScene.Wall("Wall", new Vector3(0, 1, 4), new Vector3(6, 4, 0.2f));
        // Beside the blob's path, close enough to the spot where it lands to be burnt.
        var zombie = WeaponTestScene.Wall("Zombie", new Vector3(0.55f, 1, 3.6f), new Vector3(0.4f, 1.8f, 0.4f)).SceneObject;
        // The zombie's box spans x 0.35 to 0.75, so a blob flying along x = 0 passes it and lands
        // on the wall's near face at z = 3.9.
        zombie.Layer = GameLayers.Npc;
        var body = zombie.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        zombie.AddComponent<CharacterDamage>();
        Weapon gun = WeaponTestScene.Gun(WeaponType.Projectile, new Vector3(0, 1, 0));
        gun.projectile = Templates.Get("FlameBlob");
        // Changed on the template before firing, so that the copy flies straight and the landing
        // spot is known.
        gun.projectile!.GetComponent<ProjectileFlight>()!.spreadAngle = 0f;

        Keys.Tap(KeyCode.Mouse0);
        Step();
        ProjectileDamage blob = SceneObject.FindObjectsOfType<ProjectileDamage>()[0];
        Assert.True(StepUntil(() => blob.burning, 2f) > 0);
        // Sticking means becoming a child of the surface that was hit.
        Assert.Equal("Wall", blob.Transform.Parent?.SceneObject.Name);
        Renderer glow = blob.GetComponentInChildren<MeshRenderer>()!;
        // The opacity at the start of the burn is the reference for the fading checked below.
        float alpha = glow.Material.Color.A;

        StepSeconds(0.6f);
        Assert.True(glow.Material.Color.A < alpha);
        Assert.True(blob.Transform.LocalScale.X < 1f);
        // The burn repeats while the blob lasts, at 4 damage each time, so more than one hit must
        // have landed by now.
        Assert.True(zombieHits.Count >= 2, $"{zombieHits.Count} burns");
        Assert.All(zombieHits, h => Assert.Equal(4f, h.Damage));

        StepSeconds(1f);
        Assert.False(blob.Exists());
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void RecoilKicksTheModelBackAndUpAndItDriftsBackToRest()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Projectile);
        gun.projectile = Templates.Get(WeaponTestScene.SlugTemplate);
        gun.recoil = true;
        gun.recoilRecoveryRate = 5f;
        var model = new SceneObject("Model");
        model.Transform.SetParent(gun.Transform, worldPositionStays: false);
        gun.weaponModel = model;

        Keys.Tap(KeyCode.Mouse0);
        Step();
        Vector3 kicked = model.Transform.LocalPosition;
        // The kick is at least 0.1 backwards; the factor 0.9 leaves room for recovery already made
        // within the same frame.
        Assert.InRange(-kicked.Z, 0.1f * 0.9f, 0.3f);
        // This dot product is the sine of the upward tilt, so it must be positive but stay below
        // about 0.6 degrees.
        Assert.InRange(Vector3.Dot(model.Transform.Forward, Vector3.UnitY), 0.0001f, 0.01f);

        StepSeconds(2f);
        Assert.True(model.Transform.LocalPosition.Length() < 0.01f * -kicked.Z);
    }

    [Fact]
    public void RecoilOfAPlayersWeaponWithoutAModelIsReported()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Projectile);
        gun.projectile = Templates.Get(WeaponTestScene.SlugTemplate);
        gun.recoil = true;
        // A frame runs before the model is taken away, so the null is met by the shot and not by
        // the weapon's set-up.
        Step();
        gun.weaponModel = null;

        Keys.Tap(KeyCode.Mouse0);
        Step();

        Assert.True(LogSink.Contains("Weapon Model is null.  Make sure to set the Weapon Model field in the inspector.", LogLevel.Warning));
    }

    [Fact]
    public void AShotThrowsAShellAlongTheShellsOwnSideAxis()
    {
        Templates.RegisterText("Test Shell", """
            { "name": "Test Shell", "components": [ { "type": "Rigidbody", "UseGravity": false }, { "type": "BoxCollider", "Size": [0.02, 0.02, 0.05] } ] }
            """);
        Weapon gun = WeaponTestScene.Gun(WeaponType.Projectile);
        gun.projectile = Templates.Get(WeaponTestScene.SlugTemplate);
        gun.spitShells = true;
        gun.shell = Templates.Get("Test Shell");
        gun.shellSpitForce = 2f;
        // With no random part and no gravity on the shell, its velocity can be compared exactly.
        gun.shellForceRandom = 0f;
        var port = new SceneObject("Ejection Port");
        port.Transform.Position = new Vector3(0.2f, 0, 0);
        // A quarter turn about Y points the port's right side along world −Z, so the expected
        // velocity is (0, 0, −2), which differs from the gun's own axes.
        port.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        gun.shellSpitPosition = port.Transform;

        Keys.Tap(KeyCode.Mouse0);
        Step();

        // Single also relies on the slug carrying no Rigidbody of its own.
        Rigidbody shell = Assert.Single(SceneObject.FindObjectsOfType<Rigidbody>());
        Assert.True(Vector3.Distance(port.Transform.Right * 2f, shell.Velocity) < 1e-3f, $"shell velocity {shell.Velocity}");
        Assert.True(shell.AngularVelocity.Length() > 0f);
    }

    /// <summary>Compares reals to a thousandth.</summary>
    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values that count as equal must share a hash code, and nearness within a tolerance gives
        /// no finer hash that would guarantee it, so all values share one.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
