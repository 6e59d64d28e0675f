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
    [InlineData("RailSlug")]
    [InlineData("FlameBlob")]
    [InlineData("BulletHole Default")]
    [InlineData("BulletHole Pool")]
    [InlineData("Muzzle Flash")]
    [InlineData("Muzzle Flame")]
    [InlineData("Beam Spark")]
    [InlineData("Hit Sparks")]
    public void TheTemplateLoadsAndItsCopyLivesWithoutErrors(string name)
    {
        SceneObject? template = Templates.Get(name);
        Assert.NotNull(template);
        SceneObject.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        StepSeconds(2f);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheRailGunFiresASlugWorthItsChargeAndLeavesAHoleInTheWallBehind()
    {
        SceneObject.Instantiate(Templates.Get("BulletHole Pool")!);
        var zombie = new SceneObject("Head") { Layer = GameLayers.Npc };
        zombie.Transform.Position = new Vector3(0, 1, 12);
        zombie.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        zombie.AddComponent<HitZone>();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3, 1, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        SceneObject gun = SceneObject.Instantiate(Templates.Get("Rail Gun")!, new Vector3(0, 1, 0), Quaternion.Identity);
        var rail = gun.GetComponent<Weapon>()!;
        Transform muzzle = rail.projectileSpawnSpot!;

        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(1f);
        float charge = rail.heat;
        Keys.Release(KeyCode.Mouse0);
        StepSeconds(0.5f);

        ZombieHit hit = Assert.Single(zombieHits);
        Assert.Equal(150f * charge, hit.Damage, 1e-3f);
        Assert.Equal(4, rail.currentAmmo);

        // A second, full charge aimed at the wall: the slug leaves a pooled hole on it.
        gun.Transform.Rotation = Quaternion.LookRotation(new Vector3(3, 1, 19.9f) - muzzle.Position);
        StepSeconds(0.5f);
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(2.2f);
        Keys.Release(KeyCode.Mouse0);
        StepSeconds(0.5f);
        BulletHole hole = Assert.Single(SceneObject.FindObjectsOfType<BulletHole>());
        Assert.Same(wall.Transform, hole.Transform.Parent);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheBeamGunHeatsUpInThreeSecondsAndTheFlameGunPoursFifteenBlobsASecond()
    {
        SceneObject beam = SceneObject.Instantiate(Templates.Get("Beam Gun")!);
        SceneObject flame = SceneObject.Instantiate(Templates.Get("Flame Gun")!);
        var beamGun = beam.GetComponent<Weapon>()!;
        var flameGun = flame.GetComponent<Weapon>()!;

        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(1f);
        Assert.Equal(1f, beamGun.beamHeat, 0.05f);
        Assert.InRange(100 - flameGun.currentAmmo, 14, 16);
        Assert.StartsWith("Beam", beamGun.beamGO!.GetComponent<LineRenderer>()!.Material.Name);

        StepSeconds(2.1f);
        Assert.True(beamGun.coolingDown);
        Assert.Empty(LoggedErrors);
    }
}
