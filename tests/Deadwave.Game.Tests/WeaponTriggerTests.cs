/*
 * Plays the trigger of a Weapon one simulated frame at a time and reads the outcome from its
 * public state, the sounds played, the messages received by probes and the GUI commands drawn.
 * Each test takes a gun from WeaponTestScene, overrides fields before the first Step, then presses
 * keys or attaches a WeaponAiDriver that stands in for the player. Key state persists between
 * steps, so the order of Hold, Step and Release is what each test is about. Expected ammunition is
 * counted down from a full magazine of 12 unless a test sets another capacity.
 */
namespace Deadwave.Game.Tests;

/// <summary>The trigger of the own weapon: rate of fire, trigger modes, bursts, warm-up, reload and the read-out.</summary>
public sealed class WeaponTriggerTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the templates are registered afresh
    /// before each one.
    /// </summary>
    public WeaponTriggerTests() => WeaponTestScene.RegisterTemplates();

    /// <summary>
    /// The interval is one second divided by the rate, so 4 shots a second give 0.25 s. A rate of
    /// zero gives 0.01 s instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(10f, 0.1f)]
    [InlineData(4f, 0.25f)]
    public void TheLeastIntervalComesFromTheRateOfFire(float rateOfFire, float interval)
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.rateOfFire = rateOfFire;
        Step();
        Assert.Equal(interval, gun.actualROF, 1e-6f);
    }

    [Theory]
    [InlineData(Auto.Full, 10)]
    [InlineData(Auto.Semi, 1)]
    public void HoldingTheTriggerFiresEveryFrameOrOncePerPress(Auto mode, int shots)
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.auto = mode;
        gun.rateOfFire = 100f;
        // A burst limit far above the ten shots fired here, so no burst pause cuts into the count.
        gun.burstRate = 100;

        Keys.Hold(KeyCode.Mouse0);
        Step(10);
        // Ten held frames leave 2 rounds in full automatic and 11 in semi-automatic.
        Assert.Equal(12 - shots, gun.currentAmmo);

        // Letting go and pressing again re-arms a semi-automatic trigger.
        Keys.Release(KeyCode.Mouse0);
        Step();
        Keys.Hold(KeyCode.Mouse0);
        Step();
        Assert.Equal(12 - shots - 1, gun.currentAmmo);
    }

    [Fact]
    public void ASemiAutomaticWeaponDrivenWithoutAPlayerFiresOnceAndStaysDisarmed()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.auto = Auto.Semi;
        gun.playerWeapon = false;
        gun.rateOfFire = 100f;
        Create<WeaponAiDriver>().weapon = gun;

        Step(60);
        Assert.Equal(11, gun.currentAmmo);
        // No key is released for this gun, so nothing re-arms the trigger after the first round.
        Assert.False(gun.canFire);
    }

    [Fact]
    public void AHitscanShotDrivenWithoutAPlayerCountsTwiceTowardTheBurstAndAnnouncesItself()
    {
        var rig = new SceneObject("Rig");
        var hooks = rig.AddComponent<WeaponMessageProbe>();
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        // The probe sits on the parent, so the message has to reach beyond the gun's own object.
        gun.Transform.SetParent(rig.Transform);
        gun.playerWeapon = false;
        gun.burstRate = 10;
        gun.burstPause = 5f;
        // The delay separates the two counts: the first comes in the frame of the trigger, with
        // all 12 rounds still there, the second when the round leaves 0.1 s later. A burst limit
        // of 10 keeps both counts inside one burst.
        gun.delayBeforeFire = 0.1f;
        var driver = Create<WeaponAiDriver>();
        driver.weapon = gun;
        driver.frames = 1;

        Step();
        Assert.Equal(1, gun.burstCounter);
        Assert.Equal(12, gun.currentAmmo);
        Assert.Equal(["OnGunlinesFire"], hooks.hooks);

        StepSeconds(0.3f);
        Assert.Equal(2, gun.burstCounter);
        Assert.Equal(11, gun.currentAmmo);
    }

    [Fact]
    public void AWarmUpChargesWhileHeldAndFiresTheChargeOnRelease()
    {
        Weapon gun = WarmUpGun();
        var wall = WeaponTestScene.WallAhead().SceneObject.AddComponent<WeaponMessageProbe>();

        Keys.Hold(KeyCode.Mouse0);
        Step(60);
        Assert.Equal(12, gun.currentAmmo);
        Assert.Empty(wall.healthChanges);
        // Charging stops once the charge reaches its limit, which it can pass by one frame at most.
        Assert.InRange(gun.heat, gun.maxWarmup, gun.maxWarmup + FrameTime + 1e-4f);

        // Read before the release, because the shot sets the heat back to zero.
        float charge = gun.heat;
        Keys.Release(KeyCode.Mouse0);
        Step();
        Assert.Equal(11, gun.currentAmmo);
        Assert.Equal(0f, gun.heat);
        // The hit takes power times charge: about 10 × 0.5 = 5 health, sent as a negative change.
        Assert.Equal(-gun.power * charge, Assert.Single(wall.healthChanges), 1e-4f);
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void HoldingCancelAtTheReleaseDiscardsTheChargeWhenCancellingIsAllowed(bool allowCancel, bool cancelHeld, bool fires)
    {
        Weapon gun = WarmUpGun();
        gun.allowCancel = allowCancel;
        // A shot spends the charge only when a ray hits something.
        WeaponTestScene.WallAhead();

        Keys.Hold(KeyCode.Mouse0);
        if (cancelHeld) Keys.Hold(KeyCode.Mouse1);
        Step(20);
        Keys.Release(KeyCode.Mouse0);
        Step();

        // The heat ends at zero in all three cases, so only the ammunition tells a fired charge
        // from a discarded one.
        Assert.Equal(0f, gun.heat);
        Assert.Equal(fires ? 11 : 12, gun.currentAmmo);
    }

    [Fact]
    public void AReleaseWhileTheGateIsClosedKeepsTheChargeForTheNextOpenRelease()
    {
        Weapon gun = WarmUpGun();
        gun.reloadTime = 0.5f;
        var wall = WeaponTestScene.WallAhead().SceneObject.AddComponent<WeaponMessageProbe>();

        Keys.Hold(KeyCode.Mouse0);
        Step(20);
        // Reloading with the trigger still held pushes fireTimer below zero, which closes the gate
        // before the release.
        Keys.Tap(KeyCode.R);
        Step();
        float charge = gun.heat;
        Assert.True(gun.fireTimer < 0f);

        Keys.Release(KeyCode.Mouse0);
        Step();
        Assert.Equal(charge, gun.heat);
        Assert.Empty(wall.healthChanges);

        // Outlasts the 0.5 s reload plus the 0.01 s firing interval, so the gate is open for the
        // tap.
        StepSeconds(0.6f);
        Keys.Tap(KeyCode.Mouse0);
        Step(2);
        // The held frame of the tap charges one more frame before the release spends it all.
        Assert.Equal(-gun.power * (charge + FrameTime), Assert.Single(wall.healthChanges), 1e-4f);
        Assert.Equal(0f, gun.heat);
    }

    [Fact]
    public void ReloadingAFullMagazineStillBlocksFiringForTheReloadTime()
    {
        var rig = new SceneObject("Rig");
        var hooks = rig.AddComponent<WeaponMessageProbe>();
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.Transform.SetParent(rig.Transform);
        gun.reloadSound = Clip("reload");
        Step();

        Keys.Tap(KeyCode.R);
        Step();
        Assert.Equal(1, Plays("reload"));
        Assert.Contains("OnGunlinesReload", hooks.hooks);

        Keys.Hold(KeyCode.Mouse0);
        float waited = SecondsUntil(() => gun.currentAmmo < 12);
        // The timer has to climb from below zero up to the firing interval, so the wait is the
        // reload time plus one interval, give or take two frames.
        Assert.InRange(waited, gun.reloadTime + gun.actualROF - 2 * FrameTime, gun.reloadTime + gun.actualROF + 2 * FrameTime);
    }

    [Fact]
    public void AnEmptyMagazineDryFiresAndReloadsItself()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.ammoCapacity = 1;
        gun.reloadAutomatically = false;
        gun.dryFireSound = Clip("click");
        gun.fireSound = Clip("bang");
        gun.rateOfFire = 100f;

        Keys.Hold(KeyCode.Mouse0);
        // The first frame fires the only round and the next two click.
        Step(3);
        Assert.Equal(0, gun.currentAmmo);
        Assert.Equal(1, Plays("bang"));
        Assert.Equal(2, Plays("click"));

        gun.reloadAutomatically = true;
        Step();
        // The refill shows within one frame, although the trigger is still held.
        Assert.Equal(1, gun.currentAmmo);
    }

    [Fact]
    public void TheCrosshairBarsSitAroundTheScreenCentreAndWidenWithLostAccuracy()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.accuracy = 80f;
        gun.crosshairTexture = Texture.White;
        Step();

        Rect[] bars = Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture).Select(c => c.Rect).ToArray();
        // On a 1280 × 720 screen the centre is (640, 360). Each bar is 10 long and 4 thick and
        // starts 10 from the centre, so the left one begins at 640 - 10 - 10 = 620.
        Assert.Equal([new Rect(620, 358, 10, 4), new Rect(650, 358, 10, 4), new Rect(638, 340, 4, 10), new Rect(638, 370, 4, 10)], bars);

        // With time frozen the accuracy stays at the 70 set next while the frame is drawn.
        Time.TimeScale = 0f;
        gun.currentAccuracy = 70f;
        Step();
        Rect left = Gui.Commands.First(c => c.Kind == GuiCommandKind.Texture).Rect;
        // Ten points below the resting 80 widen the gap by 0.8 each, from 10 to 18, which puts the
        // left bar at 612.
        Assert.Equal(640 - 10 - (10 + 10 * 0.8f), left.X, 1e-4f);

        gun.showCrosshair = false;
        Step();
        Assert.DoesNotContain(Gui.Commands, c => c.Kind == GuiCommandKind.Texture);
    }

    /// <summary>
    /// Heat reads in hundredths and is cut, not rounded: 1.239 shows as 123.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Raycast, 7, 0f, 1f, "Ammo: 7")]
    [InlineData(WeaponType.Projectile, 0, 0f, 1f, "Ammo: 0")]
    [InlineData(WeaponType.Beam, 12, 0.5f, 1f, "Heat: 50/100")]
    [InlineData(WeaponType.Beam, 12, 1.239f, 3f, "Heat: 123/300")]
    public void TheReadOutShowsTheRoundsLeftOrTheBeamHeat(WeaponType type, int ammo, float heat, float maxHeat, string text)
    {
        Weapon gun = WeaponTestScene.Gun(type);
        gun.maxBeamHeat = maxHeat;
        // Otherwise the case with no rounds would refill before its label is drawn.
        gun.reloadAutomatically = false;
        Step();

        // Frozen time, so the idle beam does not cool before the read-out is drawn.
        Time.TimeScale = 0f;
        gun.currentAmmo = ammo;
        gun.beamHeat = heat;
        Step();

        GuiCommand label = Assert.Single(Gui.Commands, c => c.Kind == GuiCommandKind.Label);
        Assert.Equal(text, label.Text);
        Assert.Equal(new Rect(10, 720 - 30, 100, 20), label.Rect);
    }

    /// <summary>
    /// A gun whose charge grows with the seconds held, up to 0.5. Callers that expect the charge to
    /// be spent must put a wall in the aim.
    /// </summary>
    private static Weapon WarmUpGun()
    {
        Weapon gun = WeaponTestScene.Gun(WeaponType.Raycast);
        gun.warmup = true;
        gun.maxWarmup = 0.5f;
        gun.power = 10f;
        gun.rateOfFire = 100f;
        return gun;
    }
}
