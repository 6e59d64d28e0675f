/*
 * Runs the real Outskirts scene headless to check that the player starts with the rig and gun held
 * in the progress store. The constructor sets the mode and level, a test adds its weapon choice
 * where it needs one, and only then is the scene loaded, because the choice has to be stored
 * before the player starts. From there simulated keys and mouse drive the game, stepped time lets
 * it react, and the results are read back from scene objects and HUD texts. The store and the key
 * state are shared with the game, so the order of set, load and step matters.
 */
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The arena's one player body with both rigs, as the shop's stored choice starts it.</summary>
public sealed class LevelPlayerTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this setup precedes every load. Level 2
    /// supplies the single grenade that the kit rig test throws.
    /// </summary>
    public LevelPlayerTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(2);
    }

    /// <summary>
    /// Throws with the path in the message, so a missing object is reported by name instead of as a
    /// null reference.
    /// </summary>
    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no active {path}");

    /// <summary>
    /// False both for an object that is not found and for one that is inactive, so a mistyped path
    /// would satisfy an Assert.False.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void TheOwnRigTakesOverWithItsWeaponItsReadoutAndTheFlameStream()
    {
        ProgressStore.Weapons.Set(ProgressStore.WeaponsExective);
        ProgressStore.AssaultWeapon.Set(2);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);

        Assert.True(Shown("/Player/GunlineControl"));
        Assert.False(Shown("/Player/KestrelControl"));
        Assert.True(Shown("/HUD/Own Controls"));
        Assert.False(Shown("/HUD/Kit Controls"));
        Assert.Contains(LogSink.Entries, e => e.Text == "ExectiveWeapon");
        Assert.True(Shown("/Player/GunlineControl/Flame Gun"));
        Assert.False(Shown("/Player/GunlineControl/Rail Gun"));
        Assert.Equal(("100", "AMMO"), (Find("/HUD/Own Controls/Rounds").GetComponent<Text>()!.Content,
            Find("/HUD/Own Controls/Rounds Label").GetComponent<Text>()!.Content));

        // The fire button's press and release switch the flame stream; the gun burns its tank.
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(0.5f);
        Assert.True(Shown("/Player/GunlineControl/Flame Gun/Flame Stream"));
        // Half a second of fire takes about 10 of the 100 rounds; the range leaves room for frame
        // timing.
        Assert.InRange(int.Parse(Find("/HUD/Own Controls/Rounds").GetComponent<Text>()!.Content), 85, 95);
        Keys.Release(KeyCode.Mouse0);
        Step(2);
        Assert.False(Shown("/Player/GunlineControl/Flame Gun/Flame Stream"));

        // The body walks and the own rig's view tilts with the mouse.
        Transform body = Find("/Player").Transform;
        Vector3 start = body.Position;
        // The motion has no sideways part, so the body keeps its heading and the walk can be
        // measured along Z alone.
        Keys.MoveMouse(new Vector2(0f, 200f));
        Keys.Hold(KeyCode.W);
        StepSeconds(1f);
        Keys.Release(KeyCode.W);
        Assert.True(body.Position.Z - start.Z > 2.5f, $"walked {body.Position.Z - start.Z:0.00} m");
        float pitch = Find("/Player/GunlineControl").Transform.LocalEulerAngles.X;
        // Euler angles may read as 0 to 360, so an upward tilt of 330 is turned into 330 - 360 =
        // -30 before comparing. The 200 units of mouse motion thus give 30 degrees, 0.15 per unit.
        Assert.Equal(-30f, pitch > 180f ? pitch - 360f : pitch, 0.5f);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheBeamGunsReadoutShowsItsHeat()
    {
        ProgressStore.Weapons.Set(ProgressStore.WeaponsExective);
        ProgressStore.AssaultWeapon.Set(1);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        Assert.True(Shown("/Player/GunlineControl/Beam Gun"));
        Keys.Hold(KeyCode.Mouse0);
        StepSeconds(1.5f);
        // Half of its 3 s of firing, in hundredths of a second against its limit.
        string[] heat = Find("/HUD/Own Controls/Rounds").GetComponent<Text>()!.Content.Split('/');
        Assert.InRange(int.Parse(heat[0]), 135, 165);
        Assert.Equal("300", heat[1]);
        Assert.Equal("HEAT", Find("/HUD/Own Controls/Rounds Label").GetComponent<Text>()!.Content);
        // The trigger is still held, so firing time reaches 3.5 s, past the 3 s limit, and the
        // label changes.
        StepSeconds(2f);
        Assert.Equal("COOLING", Find("/HUD/Own Controls/Rounds Label").GetComponent<Text>()!.Content);
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(5, "AK47")]
    [InlineData(3, "Shotgun")]
    public void TheKitRigStartsWithTheChosenGunAndTheHudShowsItsRounds(int slot, string gun)
    {
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(slot);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);

        Assert.True(Shown("/Player/KestrelControl/Weapons/" + gun));
        Assert.False(Shown("/Player/GunlineControl"));
        Assert.True(Shown("/HUD/Kit Controls"));
        Assert.False(Shown("/HUD/Own Controls"));
        KitWeapon weapon = Find("/Player/KestrelControl/Weapons/" + gun).GetComponent<KitWeapon>()!;
        // Compared with the weapon's own readout strings, so the same check serves both guns
        // whatever their magazine sizes.
        Assert.Equal(weapon.MagazineReadout, Find("/HUD/Kit Controls/Magazine").GetComponent<Text>()!.Content);
        Assert.Equal(weapon.AmmoReadout, Find("/HUD/Kit Controls/Ammo").GetComponent<Text>()!.Content);
        Assert.Equal("100", Find("/HUD/Health Panel/Health").GetComponent<Text>()!.Content);

        // G presses the on-screen grenade button: level 2's one grenade flies and the count drops to 0.
        Keys.Hold(KeyCode.G);
        StepSeconds(0.2f);
        Keys.Release(KeyCode.G);
        Assert.Single(SceneObject.FindObjectsOfType<ThrownGrenade>());
        Assert.Equal("0", Find("/HUD/Kit Controls/Grenade-Button/Count").GetComponent<Text>()!.Content);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AnAmmoBoxGivesItsRoundsToThePlayerWhoPicksItUp()
    {
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.2f);
        ArsenalWeapon mp5 = Find("/Player/KestrelControl/Weapons/MP5").GetComponent<ArsenalWeapon>()!;
        Assert.Equal(480, mp5.ammo);
        // Lowered from 480 to a known figure, so the box's gift shows as 100 + 120 = 220.
        mp5.ammo = 100;
        // Step up to the box by the crossroads and press E.
        SceneObject box = Find("/Ammo Box 2");
        // Move takes a displacement, hence the target point, 1.2 m to the box's -X side, minus the
        // player's present position.
        Find("/Player").GetComponent<CharacterController>()!.Move(box.Transform.Position + new Vector3(-1.2f, 0f, 0f) - Find("/Player").Transform.Position);
        Keys.Tap(KeyCode.E);
        Step(2);
        Assert.Equal(220, mp5.ammo);
        Assert.False(box.Exists());
        Assert.Empty(LoggedErrors);
    }
}
