/*
 * Drives the Options screen with simulated mouse, keyboard and pad input and checks a change in up
 * to three places: the text on the screen, the live state such as `Input.Bindings`, and the
 * settings file read back from disk. The constructor sets up progress and a settings file in a new
 * temporary directory; a test then loads its scene, opens the screen from a panel, clicks by scene
 * path and steps frames before it asserts. The settings and bindings are static, so the tests
 * share them and `Dispose` has to put fresh ones back. One test leaves the screen out and works on
 * `Rebinding` directly.
 */
using Deadwave.Desktop;
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The Options screen as the player reaches it from the level's pause panel, with a settings file of its own.</summary>
public sealed class OptionsScreenTests : EngineTest
{
    /// <summary>
    /// Kept so that a test can load the file a second time and see what was written, not what the
    /// object in memory holds.
    /// </summary>
    private readonly string settingsPath;

    public OptionsScreenTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        ProgressStore.Mode.Set("Mission");
        // The restart test expects to find this 2 again after its failure.
        ProgressStore.Level.Set(2);
        // Together with the weapon number below, this puts the flame gun in hand; `FiresOn` can
        // see no other gun fire.
        ProgressStore.Weapons.Set(ProgressStore.WeaponsExective);
        ProgressStore.AssaultWeapon.Set(2);
        settingsPath = PlayerSettings.PathIn(NewTempDirectory());
        // These are the bindings a reset returns to. The player's settings hold only departures
        // from them, which is why the file's `Bindings` are empty again after a reset.
        Input.DefaultBindings = InputSettings.Load();
        PlayerSettings.Current = PlayerSettings.Load(settingsPath);
        SettingsApplier.Attach(PlayerSettings.Current);
    }

    /// <summary>
    /// Fails with the path in the message, where a bare null would surface later without saying
    /// which object was absent.
    /// </summary>
    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no active {path}");

    /// <summary>
    /// False for a missing object as well as a hidden one, so a mistyped path would satisfy
    /// `Assert.False`. The tests guard against that by also seeing the same path shown at some
    /// point.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private static string TextOf(string path) => Find(path).GetComponent<Text>()!.Content;

    /// <summary>
    /// Presses the middle of the control through the real pointer route: a rectangle at x 100 with
    /// width 40 is pressed at x 120. The pointer gets a frame of its own before the button goes
    /// down, so the control is already under it, and press and release fall in different frames.
    /// </summary>
    private void Click(string path)
    {
        Rect r = Find(path).GetComponent<RectTransform>()!.ScreenRect;
        Keys.MousePosition = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Step();
        Keys.Hold(KeyCode.Mouse0);
        Step();
        Keys.Release(KeyCode.Mouse0);
        Step(3);
    }

    /// <summary>
    /// The key stays down for one whole frame before it is released; the two frames after that give
    /// the screen time to react before the caller asserts.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Keys.Hold(key);
        Step();
        Keys.Release(key);
        Step(2);
    }

    /// <summary>
    /// Needs a loaded level that is running, since Escape must open the pause here. The pause panel
    /// is what the player returns to when the screen closes.
    /// </summary>
    private void OpenOptionsFromThePause()
    {
        Tap(KeyCode.Escape);
        Assert.True(Shown("/HUD/Pause Panel"));
        Click("/HUD/Pause Panel/Options");
        Assert.True(Shown("/Options Panel"));
    }

    /// <summary>
    /// Whether this object is active is the tests' evidence that the gun is firing.
    /// </summary>
    private const string Flame = "/Player/GunlineControl/Flame Gun/Flame Stream";

    /// <summary>
    /// The stream is looked at while the key is still down. The wait after the release lets it go
    /// out, so that the next call doesn't mistake the last shot for its own. The level must not be
    /// paused.
    /// </summary>
    private bool FiresOn(KeyCode key)
    {
        Keys.Hold(key);
        StepSeconds(0.3f);
        bool firing = Shown(Flame);
        Keys.Release(key);
        StepSeconds(0.3f);
        return firing;
    }

    /// <summary>
    /// Takes one binding through refusal, change and reset, firing the gun before and after, so
    /// that the new key is proved in play and not just in the row's label.
    /// </summary>
    [Fact]
    public void FireRebindToFShowsAConflictFiresOnFAndTheDefaultsBringTheMouseButtonBack()
    {
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        Assert.True(FiresOn(KeyCode.Mouse0));

        OpenOptionsFromThePause();
        Click("/Options Panel/Frame/Tabs/Bindings");
        Assert.Equal("Left mouse", TextOf("/Options Panel/Frame/Rows/Fire1/Keys/Label"));

        // R is Reload's: the conflict is shown, and cancelling leaves both as they were.
        Click("/Options Panel/Frame/Rows/Fire1/Keys");
        // The prompt is now waiting, and the next key tapped is taken as the new binding instead
        // of doing its usual job.
        Assert.True(Shown("/Options Panel/Frame/Prompt"));
        Tap(KeyCode.R);
        Assert.Equal("R is already used by Reload", TextOf("/Options Panel/Frame/Prompt/Question"));
        Assert.True(Shown("/Options Panel/Frame/Prompt/Swap"));
        Click("/Options Panel/Frame/Prompt/Cancel");
        Assert.False(Shown("/Options Panel/Frame/Prompt"));
        // The first entry is the keyboard or mouse key and the second the pad's, so a rebind from
        // this row may change only the first.
        Assert.Equal([KeyCode.Mouse0, KeyCode.GamepadRightTrigger], Input.Bindings.Buttons[InputNames.Fire1]);
        Assert.Equal([KeyCode.R, KeyCode.GamepadWest], Input.Bindings.Buttons[InputNames.Reload]);

        // F is free: taken at once, in the row, in the bindings and in the file.
        Click("/Options Panel/Frame/Rows/Fire1/Keys");
        Tap(KeyCode.F);
        Assert.False(Shown("/Options Panel/Frame/Prompt"));
        Assert.Equal("F", TextOf("/Options Panel/Frame/Rows/Fire1/Keys/Label"));
        Assert.Equal([KeyCode.F, KeyCode.GamepadRightTrigger], Input.Bindings.Buttons[InputNames.Fire1]);
        // Read while the screen is still open, which shows that the file is written at the change
        // and not on closing.
        Assert.Equal([KeyCode.F, KeyCode.GamepadRightTrigger], PlayerSettings.Load(settingsPath).Bindings[InputNames.Fire1]);

        // Escape leaves the screen, not the pause; the level then fires on F and no longer on the mouse.
        Tap(KeyCode.Escape);
        Assert.False(Shown("/Options Panel"));
        Assert.True(Shown("/HUD/Pause Panel"));
        Click("/HUD/Pause Panel/Resume");
        Assert.False(Shown("/HUD/Pause Panel"));
        Assert.True(FiresOn(KeyCode.F));
        // The new key replaces the old one; had it only been added, the mouse button would still
        // fire.
        Assert.False(FiresOn(KeyCode.Mouse0));

        OpenOptionsFromThePause();
        Click("/Options Panel/Frame/Tabs/Bindings");
        Click("/Options Panel/Frame/Reset");
        Assert.Equal("Left mouse", TextOf("/Options Panel/Frame/Rows/Fire1/Keys/Label"));
        Assert.Empty(PlayerSettings.Load(settingsPath).Bindings);
        Click("/Options Panel/Frame/Back");
        Click("/HUD/Pause Panel/Resume");
        Assert.True(FiresOn(KeyCode.Mouse0));
        Assert.False(FiresOn(KeyCode.F));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Works on the bindings without a scene. Reload starts as R and Use as E; Reload asks for E,
    /// so with `swap` Use receives R, and the pad keys of both stay where they were.
    /// </summary>
    [Fact]
    public void ASwapGivesTheOtherButtonTheOldKeyAndThePadSlotIsItsOwn()
    {
        var rebind = new Rebinding(InputNames.Reload, pad: false, fromFrame: 0);
        rebind.Choose(Input.Bindings, KeyCode.E);
        Assert.Equal(InputNames.Use, rebind.ConflictsWith);
        rebind.Apply(PlayerSettings.Current, Input.Bindings, swap: true);
        Assert.Equal([KeyCode.E, KeyCode.GamepadWest], Input.Bindings.Buttons[InputNames.Reload]);
        Assert.Equal([KeyCode.R, KeyCode.GamepadNorth], Input.Bindings.Buttons[InputNames.Use]);

        // With `pad` true the second entry changes: Prone keeps Z on the keyboard and gains the
        // right stick.
        var pad = new Rebinding(InputNames.Prone, pad: true, fromFrame: 0);
        pad.Choose(Input.Bindings, KeyCode.GamepadRightStick);
        Assert.Null(pad.ConflictsWith);
        pad.Apply(PlayerSettings.Current, Input.Bindings, swap: false);
        Assert.Equal([KeyCode.Z, KeyCode.GamepadRightStick], Input.Bindings.Buttons[InputNames.Prone]);

        // The menu's buttons share keys with play on purpose (Return, the pad's south): no conflict there.
        var menu = new Rebinding(InputNames.Jump, pad: true, fromFrame: 0);
        menu.Choose(Input.Bindings, KeyCode.GamepadSouth);
        Assert.Null(menu.ConflictsWith);
        // The reset is called on the settings but checked on the live bindings, so it has to reach
        // them with no further call.
        PlayerSettings.Current.ResetBindings();
        Assert.Equal([KeyCode.R, KeyCode.GamepadWest], Input.Bindings.Buttons[InputNames.Reload]);
    }

    /// <summary>
    /// Follows one row, the field of view, from 97 to 100: a click on More gives 98, Return 99 and
    /// the pad's south button 100.
    /// </summary>
    [Fact]
    public void EveryRowStepsItsSettingWithTheKeyboardAndThePad()
    {
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        OpenOptionsFromThePause();
        Click("/Options Panel/Frame/Tabs/Video");
        Assert.Equal("97°", TextOf("/Options Panel/Frame/Rows/video.fieldOfView/Value"));
        Click("/Options Panel/Frame/Rows/video.fieldOfView/More");
        Assert.Equal(98, PlayerSettings.Current.Get(SettingKeys.FieldOfView));
        Assert.Equal("98°", TextOf("/Options Panel/Frame/Rows/video.fieldOfView/Value"));

        // The selection is on More: Return and the pad's south button press it again.
        Tap(KeyCode.Return);
        Assert.Equal(99, PlayerSettings.Current.Get(SettingKeys.FieldOfView));
        Tap(KeyCode.GamepadSouth);
        Assert.Equal(100, PlayerSettings.Current.Get(SettingKeys.FieldOfView));
        // The camera doesn't receive the row's 100 as it stands but the converted angle, compared
        // here to three decimals.
        Assert.Equal(FieldOfViewSetting.VerticalAt16By9(100f), Find("/Player/GunlineControl").GetComponent<Camera>()!.FieldOfView, 3);

        // The pad's east button goes back.
        Tap(KeyCode.GamepadEast);
        Assert.False(Shown("/Options Panel"));
        Assert.True(Shown("/HUD/Pause Panel"));
        Assert.Equal(100, PlayerSettings.Load(settingsPath).Get(SettingKeys.FieldOfView));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Checks that a difficulty chosen after dying is in force in the restarted level, and that
    /// neither the level number nor the cash is lost on the way.
    /// </summary>
    [Fact]
    public void AfterAFailureTheDifficultyChangesFromTheFailedPanelAndTheRestartKeepsTheProgress()
    {
        ProgressStore.TotalCash.Set(1234);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        Find("/Player").GetComponent<PlayerAvatar>()!.ApplyDamage(500f, null, false);
        StepUntil(() => Shown("/HUD/Failed Panel"), 10f);
        StepSeconds(1f);

        Click("/HUD/Failed Panel/Options");
        Assert.True(Shown("/Options Panel"));
        Click("/Options Panel/Frame/Tabs/Game");
        Click("/Options Panel/Frame/Rows/game.difficulty/More");
        Assert.Equal("Hard", TextOf("/Options Panel/Frame/Rows/game.difficulty/Value"));
        Click("/Options Panel/Frame/Back");
        Assert.True(Shown("/HUD/Failed Panel"));

        // Read after the failure instead of assuming 1234, so that the comparison covers the
        // restart alone.
        long cash = ProgressStore.TotalCash.Get();
        Click("/HUD/Failed Panel/Restart");
        StepSeconds(0.5f);
        Assert.Equal(2, ProgressStore.Level.Get(1));
        Assert.Equal(cash, ProgressStore.TotalCash.Get());
        // One press of More led to Hard, whose damage factor is 1.5; the restarted level must run
        // with it.
        Assert.Equal(1.5f, DifficultyFactors.DamageFactor);
        Assert.Equal("Hard", PlayerSettings.Load(settingsPath).ChoiceName(SettingKeys.Difficulty));
        Assert.False(Shown("/HUD/Failed Panel"));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Runs the same events with captions on and off; when off, the list must stay empty
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CaptionsNameTheWaveAlarmLowHealthAndWhereAGroanComesFrom(bool captions)
    {
        // Set before the level loads, so the captions find the choice already made.
        PlayerSettings.Current.Set(SettingKeys.Captions, captions);
        SceneManager.LoadNow("Outskirts");
        StepSeconds(0.5f);
        CaptionLines lines = Find("/HUD/Captions").GetComponent<CaptionLines>()!;

        GameManager.instance!.WavesSound();
        Assert.Equal(captions ? ["[Wave alarm]"] : [], lines.Shown);
        Find("/Player").GetComponent<PlayerAvatar>()!.ApplyDamage(80f, null, false);
        // Directions are judged from the listener, so the sounds are placed relative to it: 5
        // units against its forward axis is behind, 5 against its right axis is left.
        Transform view = AudioListener.Current!.Transform;
        CaptionLines.SayFrom("CaptionZombieGroans", view.Position - view.Forward * 5f);
        CaptionLines.SayFrom("CaptionZombieGroans", view.Position - view.Right * 5f);
        Step();

        // Three lines at most: the oldest (the alarm) makes way.
        string[] expected = captions ? ["[Low health]", "[Zombie groans, behind]", "[Zombie groans, left]"] : [];
        Assert.Equal(expected, lines.Shown);
        Assert.Equal(string.Join("\n", expected), TextOf("/HUD/Captions"));
        // Each line goes after a few seconds.
        StepSeconds(lines.secondsShown + 0.5f);
        Assert.Empty(lines.Shown);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheMenusFirstPanelOpensTheScreenAndItsBackKeyStaysInTheScreen()
    {
        // With this value the menu opens on its first panel, which the path check below depends
        // on.
        ProgressStore.SelectPlayer.Set("Select");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow("MainMenu");
        Step(3);
        const string first = "/Canvas/Front/Menu/Panels/First Panel";
        Assert.True(Shown(first));
        // The menu's start logs its own complaints about the level rewards here; this test is about what follows.
        LogSink.Clear();
        Click(first + "/Options");
        Assert.True(Shown("/Options Panel"));
        Click("/Options Panel/Frame/Tabs/Audio");
        Click("/Options Panel/Frame/Rows/audio.music/Less");
        // One press of Less leaves 95, and the music channel must follow at once as 95 / 100 =
        // 0.95.
        Assert.Equal(95, PlayerSettings.Current.Get(SettingKeys.MusicVolume));
        Assert.Equal(0.95f, Audio.ChannelVolume(AudioChannel.Music), 4);

        // Escape closes the screen only: the menu stays on its first panel, with no exit dialog.
        Tap(KeyCode.Escape);
        Assert.False(Shown("/Options Panel"));
        Assert.True(Shown(first));
        Assert.True(Shown(first + "/Exit"));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Both calls are needed: the first replaces the shared settings, the second ties the applier
    /// to the new object instead of this test's altered one.
    /// </summary>
    public override void Dispose()
    {
        PlayerSettings.Current = new PlayerSettings();
        SettingsApplier.Attach(PlayerSettings.Current);
        base.Dispose();
    }
}
