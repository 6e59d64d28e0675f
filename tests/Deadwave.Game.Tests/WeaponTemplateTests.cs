/*
 * Loads the weapon, projectile and effect templates by name, puts copies in a scene and checks the
 * behaviour their stored settings produce. Unlike tests that configure a gun by hand, these leave
 * the weapon's fields alone, so changing a number in the content can fail them. RailGun builds the
 * scene the rail gun needs and ChargedShot fires it; the tests then read hits, ammunition, bullet
 * holes and the log.
 */
namespace Deadwave.Game.Tests;

/// <summary>The weapon, projectile, bullet-hole and effect templates in content: they load and work as shipped.</summary>
public sealed class WeaponTemplateTests : GameTest
{
    private readonly List<ZombieHit> zombieHits = [];

    public WeaponTemplateTests() => ShotDamage.Landed += zombieHits.Add;

    [Theory]
    [InlineData("Rail Gun")]
    [InlineData("Beam Gun")]
    [InlineData("Flame Gun")]
    [InlineData("FlameBlob")]
    [InlineData("BulletHole Default")]
    [InlineData("BulletHole Pool")]
    [InlineData("BulletHole Metal")]
    [InlineData("BulletHole Pool Metal")]
    [InlineData("BulletHole Wood")]
    [InlineData("BulletHole Pool Wood")]
    [InlineData("Muzzle Flash")]
    [InlineData("Muzzle Flame")]
    [InlineData("Beam Spark")]
    [InlineData("Hit Sparks")]
    public void TheTemplateLoadsAndItsCopyLivesWithoutErrors(string name)
    {
        SceneObject? template = Templates.Get(name);
        Assert.NotNull(template);
        SceneObject.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        // Two seconds let the copy start, run and, if it is short-lived, remove itself, so errors
        // from any of these stages are caught.
        StepSeconds(2f);
        Assert.Empty(LoggedErrors);
    }

    private static readonly string[] PoolNames = ["BulletHole Pool", "BulletHole Pool Metal", "BulletHole Pool Wood"];

    /// <summary>The three pools a scene with the rail gun places, then the gun at (0, 1, 0) aiming along +Z.</summary>
    private static Weapon RailGun()
    {
        // The pools are placed first, so they are already in the scene when the gun arrives.
        foreach (string pool in PoolNames) SceneObject.Instantiate(Templates.Get(pool)!);
        return SceneObject.Instantiate(Templates.Get("Rail Gun")!, new Vector3(0, 1, 0), Quaternion.Identity).GetComponent<Weapon>()!;
    }

    /// <summary>Holds the trigger for <paramref name="seconds"/> and lets go; returns the charge the shot carried.</summary>
    private float ChargedShot(Weapon gun, float seconds)
    {
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(seconds);
        // The charge must be read before the release, because the shot sets heat back to 0.
        float charge = gun.heat;
        Keys.Release(KeyCode.Mouse0);
        Step(2);
        return charge;
    }

    [Fact]
    public void TheRailGunsChargedShotHitsAtOnceForItsChargeAndAFullChargeStopsAtTwoSeconds()
    {
        var zombie = new SceneObject("Head") { Layer = GameLayers.Npc };
        zombie.Transform.Position = new Vector3(0, 1, 12);
        zombie.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        zombie.AddComponent<HitZone>();
        Weapon rail = RailGun();
        StepSeconds(0.6f); // the gun is ready half a second after it is drawn

        float charge = ChargedShot(rail, 1f);
        // The hit has landed within the two frames ChargedShot steps after the release, although
        // the target is 12 m away, so nothing travels there.
        ZombieHit hit = Assert.Single(zombieHits);
        // Damage grows in step with the charge, which gains about 1 per second: one second gives
        // about 150.
        Assert.Equal(150f * charge, hit.Damage, 1e-3f);
        Assert.InRange(charge, 0.95f, 1.05f);
        Assert.Equal(4, rail.currentAmmo);
        Assert.Equal(0f, rail.heat);

        // The gun needs its pause again before the next charge can begin.
        StepSeconds(0.6f);
        charge = ChargedShot(rail, 3f);
        // Three seconds of holding still give a charge of 2. The margin of 0.02 allows the last
        // frame to overshoot the limit slightly, and the damage below is 150 · 2 = 300, give or
        // take 3.
        Assert.InRange(charge, 2f, 2.02f);
        Assert.Equal(300f, zombieHits[1].Damage, 3f);
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData("Metal", "BulletHole Pool Metal")]
    [InlineData("ContainerBlue", "BulletHole Pool Metal")]
    [InlineData("Crate", "BulletHole Pool Wood")]
    [InlineData("Brick", "BulletHole Pool")]
    [InlineData("Sandbag", "BulletHole Pool")] // no rule: the default pool
    [InlineData("Grass", null)] // an exception: no hole
    public void TheRailGunsHoleFollowsTheMaterialOfTheSurfaceItHits(string material, string? pool)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0, 1, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        // The hole is chosen by the material on the renderer, so the wall needs one besides its
        // collider.
        wall.AddComponent<MeshRenderer>().SharedMaterial = MaterialLibrary.Get(material);
        Weapon rail = RailGun();
        StepSeconds(0.6f);

        ChargedShot(rail, 0.5f);

        BulletHole[] holes = SceneObject.FindObjectsOfType<BulletHole>();
        if (pool == null)
        {
            Assert.Empty(holes);
        }
        else
        {
            BulletHole hole = Assert.Single(holes);
            // The hole hangs on the surface it marks, so it would move along with it.
            Assert.Same(wall.Transform, hole.Transform.Parent);
            // The wall's near face is at 20 − 0.1 = 19.9.
            Assert.Equal(19.9f, hole.Transform.Position.Z, 0.01f);
            BulletHolePool owner = SceneObject.Find(pool)!.GetComponent<BulletHolePool>()!;
            // The pool that lists the hole is the one that supplied it, which shows which material
            // rule was applied.
            Assert.Contains(hole.SceneObject, owner.bulletHoles);
        }
        // Every shot throws sparks off the surface, hole or not.
        Assert.Single(SceneObject.FindObjectsOfType<EffectLifetime>());
        // Stricter than the other tests here: a warning fails it too, not just an error.
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheBeamGunHeatsUpInThreeSecondsAndTheFlameGunPoursFifteenBlobsASecond()
    {
        SceneObject beam = SceneObject.Instantiate(Templates.Get("Beam Gun")!);
        SceneObject flame = SceneObject.Instantiate(Templates.Get("Flame Gun")!);
        var beamGun = beam.GetComponent<Weapon>()!;
        var flameGun = flame.GetComponent<Weapon>()!;

        // Both guns listen to the same key, so one hold drives the two at once.
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(1f);
        Assert.Equal(1f, beamGun.beamHeat, 0.05f);
        // Each blob uses one of the 100 rounds, so the rounds missing after a second are the blobs
        // fired: 15, give or take one for frame timing.
        Assert.InRange(100 - flameGun.currentAmmo, 14, 16);
        Assert.StartsWith("Beam", beamGun.beamGO!.GetComponent<LineRenderer>()!.Material.Name);

        StepSeconds(2.1f);
        // Heat rises by 1 per second, so after 3.1 s in all the beam has passed its limit and is
        // cooling.
        Assert.True(beamGun.coolingDown);
        Assert.Empty(LoggedErrors);
    }
}
