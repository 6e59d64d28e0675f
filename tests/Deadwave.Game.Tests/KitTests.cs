/*
 * Exercises the services around the player one at a time: touch input, named sounds, the daily
 * reward, the game service with its database, the weapon hub and the easing curves. Tests usually
 * store progress or configure a component, call Step so that it starts and reads its input, and
 * then check the static front such as TouchInput or GameService. Much of the state is static, so
 * the order of setup matters: stored keys and the data folder have to be in place before the code
 * that reads them runs.
 */
namespace Deadwave.Game.Tests;

public sealed class KitTests : GameTest
{
    [Fact]
    public void ATouchButtonDrivesItsAxisOnTheSideItIsSetTo()
    {
        var touch = Create<TouchButton>("Grenade-Button");
        touch.key = KeyCode.G;
        // No side is given here, and the axis reads +1 below, so a new binding drives the positive
        // side.
        touch.pressBinding.axisBindings.Add(new TouchAxisBinding { axis = InputNames.Grenade });
        touch.pressBinding.button = "Throw";
        Step();
        Assert.Equal(0f, TouchInput.GetAxis(InputNames.Grenade));

        Keys.Hold(KeyCode.G);
        Step();
        Assert.Equal(1f, TouchInput.GetAxis(InputNames.Grenade));
        // The down state lasts for one step: it is true in the step that sees the key and gone in
        // the next, while GetButton stays true for as long as the key is held.
        Assert.True(TouchInput.GetButtonDown("Throw"));
        Step();
        Assert.True(TouchInput.GetButton("Throw"));
        Assert.False(TouchInput.GetButtonDown("Throw"));

        // The side is changed while the key is still held, and the axis flips without a step in
        // between. The value therefore has to follow the binding's current side, not the side at
        // the moment of the press.
        touch.SetFirstAxisSide(AxisSide.Negative);
        Assert.Equal(-1f, TouchInput.GetAxis(InputNames.Grenade));
        touch.SetFirstAxisSide(AxisSide.Positive);
        Assert.Equal(1f, TouchInput.GetAxis(InputNames.Grenade));

        // Disabling lets go of the axis and the button at once, although G is still held;
        // otherwise a hidden button would keep steering.
        touch.Enabled = false;
        Assert.Equal(0f, TouchInput.GetAxis(InputNames.Grenade));
        Assert.False(TouchInput.GetButton("Throw"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TouchButtonsAddToTheEngineInputAndThePressRelayRaisesItsEvents()
    {
        var left = Create<TouchButton>("Left");
        left.pressBinding.axisBindings.Add(new TouchAxisBinding { axis = InputNames.Horizontal, side = AxisSide.Negative });
        // Besides its axis, the binding can stand in for a keyboard key: pressing F1 makes
        // TouchInput report Escape as going down.
        left.pressBinding.key = KeyCode.Escape;
        left.key = KeyCode.F1;
        // The relay sits on the same object as the touch button and turns that button's presses
        // into events.
        var relay = left.SceneObject.AddComponent<TouchPressRelay>();
        int presses = 0, releases = 0;
        relay.onPress.AddListener(() => presses++);
        relay.onRelease.AddListener(() => releases++);
        Step();

        Keys.Hold(KeyCode.F1);
        Step();
        Assert.Equal(-1f, TouchInput.GetAxis(InputNames.Horizontal));
        Assert.True(TouchInput.GetKeyDown(KeyCode.Escape));
        Keys.Hold(KeyCode.D);
        // The engine's own axis needs time to build up, so 120 steps bring D close to +1. Added to
        // the touch button's -1 that gives 0, and once F1 is released only D's share remains.
        Step(120);
        Assert.Equal(0f, TouchInput.GetAxis(InputNames.Horizontal), 0.001f);
        Keys.Release(KeyCode.F1);
        Step();
        Assert.True(TouchInput.GetAxis(InputNames.Horizontal) > 0.9f);
        // F1 was held for more than 120 steps, yet it counts as one press and one release: the
        // events mark changes, not held frames.
        Assert.Equal((1, 1), (presses, releases));

        // With the relay disabled, a full tap of the same key raises neither event, so the counts
        // stay as they were.
        relay.Enabled = false;
        Keys.Tap(KeyCode.F1);
        Step(2);
        Assert.Equal((1, 1), (presses, releases));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void ThePointerPressesATouchButtonOnAnImageOrAButtonWhileTheCursorIsFree(bool withButton, bool cursorLocked, bool pressed)
    {
        Create<EventSystem>("EventSystem");
        var canvas = Create<Canvas>("Canvas");
        var rect = Create<RectTransform>("Fire", canvas.Transform);
        // The offset counts from the middle of the 1280 x 720 window, (640, 360), so the centre
        // lies at (240, 160), where the mouse is placed below.
        rect.AnchoredPosition = new Vector2(-400f, -200f);
        rect.SceneObject.AddComponent<Image>();
        if (withButton) rect.SceneObject.AddComponent<Button>();
        var touch = rect.SceneObject.AddComponent<TouchButton>();
        touch.pressBinding.button = "Shoot";
        // The lock alone decides the outcome: with a locked cursor the press is ignored whether or
        // not the object also carries a Button.
        App.CursorLocked = cursorLocked;
        Step();

        Keys.MousePosition = new Vector2(240f, 160f); // the button's centre on the 1280 x 720 window
        Keys.Hold(KeyCode.Mouse0);
        Step();
        // Down, held and up are read in successive steps, because the down and up states each show
        // in a single step. In the locked cases all three stay false.
        Assert.Equal(pressed, TouchInput.GetButtonDown("Shoot"));
        Step();
        Assert.Equal(pressed, TouchInput.GetButton("Shoot"));
        Keys.Release(KeyCode.Mouse0);
        Step();
        Assert.Equal(pressed, TouchInput.GetButtonUp("Shoot"));
        Assert.False(TouchInput.GetButton("Shoot"));
    }

    [Fact]
    public void TheSoundPlayerPlaysByNameAtTheEffectVolumeAndHonoursItsGuards()
    {
        var player = Create<NamedSoundPlayer>("Sounds");
        // Either clip may be played for "shot", so the events are later matched by the shared
        // prefix. The one second minimum drops the second call, and the third passes after 1.05 s,
        // which makes two events from three calls.
        player.sounds.Add(new AudioItem { name = "shot", volume = 0.5f, MinTimeBetweenCall = 1f, clip = [Clip("shot-a"), Clip("shot-b")] });
        player.sounds.Add(new AudioItem { name = "theme", volume = 0.5f, loop = true, clip = [Clip("theme")] });

        NamedSoundPlayer.Play("shot");
        NamedSoundPlayer.Play("shot");
        StepSeconds(1.05f);
        NamedSoundPlayer.Play("shot");
        // An empty name is skipped without an error, and an unknown name warns on its first use
        // only, so two "missing" calls leave a single warning.
        NamedSoundPlayer.Play("");
        NamedSoundPlayer.Play("missing");
        NamedSoundPlayer.Play("missing");
        player.PlayMusic("theme");

        AudioEvent[] shots = Audio.Events.Where(e => e.Clip.StartsWith("shot", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, shots.Length);
        // The played volume is the channel's volume times the item's: 0.9 x 0.5 = 0.45 for
        // effects, and 0.7 x 0.5 = 0.35 for music below.
        Assert.All(shots, e => Assert.Equal(0.9f * 0.5f, e.Volume, 0.0001f));
        Assert.Equal(0.7f * 0.5f, Audio.Events.Single(e => e.Clip == "theme").Volume, 0.0001f);
        Assert.Single(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"missing\""));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void StoredSoundSwitchesMuteTheVoices()
    {
        // The switch is stored before the player is created, and no step follows, so the mute has
        // to be applied while the component wakes. Only the effects voice is muted by this key.
        ProgressStore.Audio.Set(0);
        var player = Create<NamedSoundPlayer>("Sounds");

        Assert.True(player.effectsSource!.Mute);
        Assert.False(player.musicSource!.Mute);
    }

    [Fact]
    public void TheDailyCalendarPaysOneClaimPerCalendarDay()
    {
        var calendar = Create<DailyRewardCalendar>("Calendar");
        var claimed = new List<int>();
        // The event hands over the day number of the claim, not the amount, so the list below
        // reads as positions in the seven-day calendar.
        DailyRewardCalendar.OnClaimPrize += claimed.Add;
        Assert.Equal([100, 150, 200, 300, 400, 500, 700], Enumerable.Range(1, 7).Select(d => calendar.GetReward(d).reward));
        Assert.Equal("cash", calendar.GetReward(1).unit);

        Assert.True(calendar.Claim());
        // What counts is the calendar date, not the hours passed: 11 hours later is still the same
        // day and is refused, while 2 more hours cross midnight and are enough.
        Clock.Advance(TimeSpan.FromHours(11)); // 23:00 the same day
        Assert.False(calendar.Claim());
        Clock.Advance(TimeSpan.FromHours(2)); // 01:00 the next day
        Assert.True(calendar.Claim());
        Assert.False(calendar.CanClaimToday);
        // Days 1 and 2 are already claimed, so these six claims pay days 3 to 7 and then wrap
        // round to day 1.
        for (int day = 0; day < 6; day++)
        {
            Clock.Advance(TimeSpan.FromDays(1));
            calendar.Claim();
        }
        Clock.Advance(TimeSpan.FromDays(2)); // a missed day starts again at day 1
        calendar.Claim();

        // The two trailing ones have different causes: the first is the wrap after day 7, the
        // second the restart after the gap, where an unbroken run would have paid day 2.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1, 1], claimed);
        Assert.Equal(1, ProgressStore.DailyRewardDay.Get());
        Assert.Equal("2026-06-10T01:00:00", ProgressStore.DailyRewardClaimTime.Get());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SignedOutTheGameServiceReportsNothingAndShowsNothing(bool refused)
    {
        // A refused sign-in and an offline run behave alike: nothing reported, stored or shown.
        if (refused) GameService.SignInRefused = true;
        else GameService.Reachable = false;
        var outcomes = new List<bool>();
        var views = new List<GameServiceView>();
        GameService.ViewRequested += views.Add;

        GameService.Authenticate(outcomes.Add);
        GameService.ReportProgress(GPGSIds.achievement_beginner, 100.0, outcomes.Add);
        GameService.ReportScore(500, GPGSIds.leaderboard_career, outcomes.Add);
        GameService.ShowAchievementsUI();
        GameService.ShowLeaderboardUI();
        // SignInAs returns a message when it cannot sign in and null when it succeeds.
        Assert.NotNull(GameService.SignInAs("Mara"));

        // Authenticate and the two reports answer false through their callbacks; the two Show
        // calls have no callback and raise no view either.
        Assert.Equal([false, false, false], outcomes);
        Assert.False(GameService.IsSignedIn);
        Assert.Null(GameService.ProfileImage);
        Assert.Empty(views);
        // Both switches are put back whichever one was used. The empty results that follow show
        // that the earlier reports were dropped and not queued for later.
        GameService.SignInRefused = false;
        GameService.Reachable = true;
        Assert.Empty(GameService.Achievements());
        Assert.Null(GameService.BestScore(GPGSIds.leaderboard_career));
        Assert.Equal("", GameService.ProfileName);

        // The first sign-in asks for a name and waits for it.
        GameService.Authenticate(outcomes.Add);
        Assert.Equal([GameServiceView.SignIn], views);
        Assert.Equal([false, false, false], outcomes);
        Assert.Null(GameService.SignInAs("Mara"));
        GameService.ReportScore(500, GPGSIds.leaderboard_career, outcomes.Add);
        GameService.ShowLeaderboardUI();
        // The first true answers the Authenticate call that was waiting for a name, the second the
        // score report.
        Assert.Equal([false, false, false, true, true], outcomes);
        Assert.NotNull(GameService.ProfileImage);
        Assert.Equal(500, GameService.BestScore(GPGSIds.leaderboard_career));
        Assert.Equal([new LeaderboardEntry("Mara", 500, "2026-06-01T12:00:00")], GameService.Leaderboard(GPGSIds.leaderboard_career));
        Assert.Equal([GameServiceView.SignIn, GameServiceView.Leaderboards], views);
    }

    /// <summary>
    /// Length and printable characters decide, not punctuation: the name with DROP TABLE is 24
    /// characters long and refused, while "Robert'); --" has 12 and is accepted with its quote
    /// intact.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("A", true)]
    [InlineData("Sixteen chars ok", true)]
    [InlineData("Seventeen chars!!", false)]
    [InlineData("Tab\tname", false)]
    [InlineData("Line\nbreak", false)]
    [InlineData("Zoë-42 ä", true)]
    [InlineData("'; DROP TABLE profile;--", false)]
    [InlineData("Robert'); --", true)]
    public void AProfileNameIsOneToSixteenPrintableCharacters(string name, bool accepted)
    {
        var outcomes = new List<bool>();
        GameService.ViewRequested += _ => { };
        GameService.Authenticate(outcomes.Add);

        string? problem = GameService.SignInAs(name);

        Assert.Equal(accepted, problem == null);
        Assert.Equal(accepted, GameService.IsSignedIn);
        Assert.Equal(accepted ? name.Trim() : "", GameService.ProfileName);
        Assert.Equal(accepted ? [true] : [], outcomes);
        // A refused name leaves the sign-in waiting; giving up answers it once.
        GameService.CancelSignIn();
        // After a refusal the cancel delivers the pending false. After an accepted name the
        // callback has already had its true, and the cancel must not call it again.
        Assert.Equal([accepted], outcomes);
    }

    [Fact]
    public void ServiceDataOutlivesTheRunAndAProgressReset()
    {
        string folder = NewTempDirectory();
        // The folder is set before the reset, so that the database is next opened there.
        App.DataDirectory = folder;
        ServiceDatabase.Reset();
        GameService.SignInAs("Tester");
        GameService.ReportProgress(GPGSIds.achievement_zombie_killer, 100.0, null);
        Analytics.CustomEvent("Play");
        // Deleting the progress keys must leave the profile, the achievement and the events alone,
        // since those live in the service database.
        ProgressStore.DeleteAll();

        // Closing the database and resetting the service stands for the end of a run; what is read
        // afterwards has to come from the file.
        ServiceDatabase.Close();
        GameService.Reset();

        Assert.True(File.Exists(Path.Combine(folder, ServiceDatabase.FileName)));
        Assert.True(GameService.IsSignedIn);
        Assert.True(GameService.Achievements().Single().Unlocked);
        Assert.Equal([new AnalyticsEventRecord("2026-06-01T12:00:00", "Play")], Analytics.Events());
        ServiceDatabase.Close();
    }

    [Fact]
    public void AnUnreadableServiceDatabaseIsMovedAsideAndAFreshOneStarted()
    {
        string folder = NewTempDirectory();
        File.WriteAllText(Path.Combine(folder, ServiceDatabase.FileName), "this is not a database, it is a shopping list");
        App.DataDirectory = folder;
        ServiceDatabase.Reset();

        // The first use meets the unreadable file. It is renamed with a ".corrupt-" suffix, one
        // error is logged, and the event still lands in the new database.
        Analytics.CustomEvent("Shop");

        Assert.Single(Analytics.Events());
        Assert.Single(Directory.GetFiles(folder, ServiceDatabase.FileName + ".corrupt-*"));
        Assert.Single(LoggedErrors, e => e.Text.Contains("could not be read"));
        ServiceDatabase.Close();
    }

    [Fact]
    public void EveryHubSwitchActivatesTheStoredWeapon()
    {
        ProgressStore.AssaultWeapon.Set(2);
        var hub = Create<FlameWeaponHub>("Hub");
        SceneObject[] weapons = Enumerable.Range(0, 3).Select(i => new SceneObject("Weapon " + i)).ToArray();
        hub.weapons = [.. weapons];
        Step();
        Assert.Equal([false, false, true], weapons.Select(w => w.ActiveSelf));

        // Weapon 2 is the stored choice and no other gun has been bought, so both asking for index
        // 0 and moving on end at weapon 2 again.
        hub.SwitchWeapon(0);
        hub.NextWeapon();
        Assert.Equal([false, false, true], weapons.Select(w => w.ActiveSelf));

        // Index 5 lies outside the three weapons. The hub then reports -1 as its current index and
        // logs the error instead of throwing.
        ProgressStore.AssaultWeapon.Set(5);
        hub.SwitchWeapon(1);
        Assert.Equal(-1, hub.CurrentIndex);
        Assert.Single(LoggedErrors, e => e.Text.Contains("stored weapon index 5"));
    }

    [Fact]
    public void KeysAndTheWheelSwitchAmongTheOwnWeaponsThePlayerOwns()
    {
        // Chosen: the beam gun; bought: the flame gun; the rail gun's key is not exactly 1.
        ProgressStore.AssaultWeapon.Set(1);
        ProgressStore.FlameGun.Set(1);
        // Owned means a key of exactly 1, so the 2 leaves the rail gun, at index 0, out. The owned
        // list is the beam gun (1) and the flame gun (2), and the number keys count along that
        // list, not along the indices.
        ProgressStore.RailGun.Set(2);
        var hub = Create<FlameWeaponHub>("Hub");
        SceneObject[] weapons = Enumerable.Range(0, 3).Select(i => new SceneObject("Weapon " + i)).ToArray();
        weapons[0].AddComponent<Weapon>();
        Weapon flame = weapons[2].AddComponent<Weapon>();
        hub.weapons = [.. weapons];
        Step();
        bool[] Active() => weapons.Select(w => w.ActiveSelf).ToArray();
        Assert.Equal([false, true, false], Active());

        Keys.Tap(KeyCode.Alpha2); // the second owned weapon: the flame gun
        Step();
        Assert.Equal([false, false, true], Active());
        // Activating a gun also makes its Weapon component the current instance.
        Assert.Same(flame, Weapon.instance);
        Keys.Tap(KeyCode.Alpha3); // there is no third
        Step();
        Assert.Equal(2, hub.CurrentIndex);
        Keys.ScrollWheel(1f); // wraps past the rail gun, which is not owned
        Step();
        Assert.Equal(1, hub.CurrentIndex);
        // Scrolling back from index 1 skips the unowned 0 and wraps to 2.
        Keys.ScrollWheel(-1f);
        Step();
        Assert.Equal(2, hub.CurrentIndex);
        hub.SwitchWeapon(0); // not owned: the stored choice
        Assert.Equal([false, true, false], Active());
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// For InOutExpo at 0.25 the first half gives 0.5 x 2^(10 x (0.5 - 1)) = 0.5 / 32 = 0.015625;
    /// OutQuad at 0.5 gives 1 - 0.5 x 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.25f, 0.25f)]
    [InlineData(EaseType.InOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    public void EasingCurves(EaseType ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 0.0001f);

    [Fact]
    public void AUiTweenUsesTheDefaultEasingAndEndsOnItsTarget()
    {
        Easing.Default = EaseType.InOutExpo;
        var owner = Create<Canvas>("Canvas");
        var widget = Create<RectTransform>("Panel", owner.Transform);

        Easing.MoveAnchored(owner, widget, new Vector2(100f, 0f), 1f);
        StepSeconds(0.5f);
        Assert.Equal(50f, widget.AnchoredPosition.X, 3f);
        StepSeconds(0.25f);
        // At 0.75 s the exponential curve stands near 98.4, where a linear move would only be at
        // 75, so this check tells whether the default easing was used.
        Assert.True(widget.AnchoredPosition.X > 95f);
        // The total of 1.05 s runs just past the duration, and the widget must rest exactly on the
        // target without overshoot.
        StepSeconds(0.3f);
        Assert.Equal(new Vector2(100f, 0f), widget.AnchoredPosition);
    }
}
