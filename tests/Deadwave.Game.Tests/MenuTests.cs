/*
 * Drives the shipped MainMenu scene the way a player does and checks which panels, texts and
 * stored values follow. A test usually writes progress to ProgressStore, calls OpenMenu, then
 * presses buttons by path or sends keys, stepping frames in between so that the menu can react.
 * Objects are found by their scene paths, so renaming one in the scene breaks the tests that use
 * it. Delayed changes are checked just before and just after they fall due.
 */
using System.Globalization;

namespace Deadwave.Game.Tests;

/// <summary>The menu scene as shipped: panels, the back key, the exit dialog, level locks, rewards and the sound switches.</summary>
public sealed class MenuTests : GameTest
{
    private const string Panels = "/Canvas/Front/Menu/Panels";
    private const string Map = Panels + "/Mission List/Map/Content";

    /// <summary>
    /// The survivor's choice is stored before the load, since without it the scene opens on the
    /// character selection and hides the front menu. The load must log no error, so a test that
    /// counts errors afterwards starts from zero.
    /// </summary>
    private void OpenMenu(bool chosenSurvivor = true)
    {
        if (chosenSurvivor) ProgressStore.SelectPlayer.Set("Select");
        SceneManager.LoadNow("MainMenu");
        Step();
        Assert.True(LoggedErrors.Count == 0, string.Join("; ", LoggedErrors.Select(e => e.Text)));
    }

    /// <summary>
    /// A path that finds nothing counts as not shown, just like a hidden object, whereas TextOf,
    /// Open and Press throw on it.
    /// </summary>
    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;

    private static bool Open(int level) => SceneObject.Find($"{Map}/{level}")!.GetComponent<Button>()!.IsInteractable;

    /// <summary>
    /// Clicks the button directly, without going through the selection or the keys.
    /// </summary>
    private static void Press(string path) => SceneObject.Find(path)!.GetComponent<Button>()!.Click();

    /// <summary>
    /// Joins the names of all listed panels that are visible, so comparing the result with one name
    /// also proves that the others are hidden.
    /// </summary>
    private static string ShownPanel()
    {
        string[] names = ["First Panel", "Modes", "Mission List", "Level Info", "Survival Info", "Loading", "Controls", "Weapon", "Training"];
        return string.Join(",", names.Where(n => Shown($"{Panels}/{n}")));
    }

    /// <summary>
    /// A count of n opens levels 1 to n + 1: 3 opens four, and 24 opens all 25. The stored "Unlock"
    /// opens all 25 with a count of 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 2)]
    [InlineData(3, false, 4)]
    [InlineData(24, false, 25)]
    [InlineData(0, true, 25)]
    public void TheMapOpensTheEarnedLevelsOfTheArenasThatExist(int unlocked, bool allUnlocked, int open)
    {
        ProgressStore.UnlockLevels.Set(unlocked);
        if (allUnlocked) ProgressStore.LevelUnlock.Set("Unlock");
        // This key makes the menu start on the mission list instead of the first panel. It works
        // once: the menu removes it, as checked at the end.
        ProgressStore.LevelSelection.Set("Shown");
        OpenMenu();
        Step();

        Assert.Equal("Mission List", ShownPanel());
        Assert.Equal(Enumerable.Range(1, 25).Select(n => n <= open), Enumerable.Range(1, 25).Select(Open));
        // Every arena is in the build list, so no level shows "Coming soon".
        Assert.All(Enumerable.Range(1, 25), n => Assert.False(Shown($"{Map}/{n}/Coming Soon"), $"level {n}"));
        // The "Open" mark follows the same rule, checked from level 2 on: with a count of 3 it
        // shows on levels 2 to 4.
        Assert.Equal(Enumerable.Range(2, 24).Select(n => n <= unlocked + 1 || allUnlocked),
            Enumerable.Range(2, 24).Select(n => Shown($"{Map}/{n}/Open")));
        Assert.Equal(open.ToString(CultureInfo.InvariantCulture), EventSystem.Current!.SelectedObject!.Name); // the latest open level
        Assert.False(ProgressStore.LevelSelection.IsPresent);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheLatestOpenLevelIsScrolledIntoView()
    {
        // A count of 4 makes level 5 the latest open one, the pin looked for below.
        ProgressStore.UnlockLevels.Set(4);
        ProgressStore.LevelSelection.Set("Shown");
        OpenMenu();
        Step();
        Rect view = SceneObject.Find(Panels + "/Mission List/Map")!.GetComponent<RectTransform>()!.ScreenRect;
        Rect pin = SceneObject.Find($"{Map}/5")!.GetComponent<RectTransform>()!.ScreenRect;
        // The pin has to lie wholly within the map's left and right edges; its height isn't
        // checked.
        Assert.True(pin.X >= view.X && pin.XMax <= view.XMax, $"level 5 at {pin}, the map shows {view}");
    }

    [Fact]
    public void TheBackKeyStepsBackOnePanelPerPressAndTogglesTheExitDialogOnTheFirst()
    {
        OpenMenu();
        // The exit button belongs to the first panel, so it must be gone once Level Info is open.
        Assert.True(Shown(Panels + "/First Panel/Exit"));
        Press(Panels + "/First Panel/Play");
        Step();
        Press(Panels + "/Modes/Mission");
        Step();
        Press($"{Map}/1");
        Step();
        Assert.Equal("Level Info", ShownPanel());
        Assert.False(Shown(Panels + "/First Panel/Exit"));

        // The way back retraces the presses above, from Level Info through the map and the modes.
        string[] expected = ["Mission List", "Modes", "First Panel"];
        foreach (string panel in expected)
        {
            Keys.Hold(KeyCode.Escape); // held for many frames, it counts once
            Step(8);
            Keys.Release(KeyCode.Escape);
            // A frame with the key up lets the next hold count as a new press.
            Step();
            Assert.Equal(panel, ShownPanel());
        }
        // On the first panel there is nothing to step back to, so the press swaps the menu for the
        // exit dialog and the next one swaps it back. Neither asks to quit.
        Keys.Tap(KeyCode.GamepadEast); // the pad's back button
        Step(2);
        Assert.True(Shown("/Canvas/Front/Exit Dialog"));
        Assert.False(Shown("/Canvas/Front/Menu"));
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.False(Shown("/Canvas/Front/Exit Dialog"));
        Assert.Equal("First Panel", ShownPanel());
        Assert.False(App.QuitRequested);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void ThePadAndTabMoveTheSelectionAndTheFrameFollowsIt()
    {
        OpenMenu();
        string Selected() => EventSystem.Current!.SelectedObject!.Name;
        Keys.Tap(KeyCode.GamepadSouth); // Play is the panel's default
        Step(2);
        Assert.Equal("Modes", ShownPanel());
        // Opening a panel also moves the selection to that panel's own default.
        Assert.Equal("Mission", Selected());
        Keys.Tap(KeyCode.GamepadDpadDown);
        Step(2);
        Assert.Equal("Survival", Selected());
        // A positive LeftY means up, so the selection goes from Survival back to Mission.
        Keys.SetGamepadAxis(GamepadAxis.LeftY, 0.9f); // the stick, held: one step, then repeats after a pause
        Step();
        Assert.Equal("Mission", Selected());
        Step(10);
        Assert.Equal("Mission", Selected());
        // The stick is centred first, so that only Tab moves the selection from here. Tab goes
        // forward: Mission, Survival, Back.
        Keys.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        Step();
        Keys.Tap(KeyCode.Tab);
        Step(2);
        Assert.Equal("Survival", Selected());
        Keys.Tap(KeyCode.Tab);
        Step(2);
        Assert.Equal("Back", Selected());

        Rect frame = SceneObject.Find("/Canvas/Highlight")!.GetComponent<RectTransform>()!.ScreenRect;
        Rect back = SceneObject.Find(Panels + "/Modes/Back")!.GetComponent<RectTransform>()!.ScreenRect;
        // The frame has to reach beyond the selected button on all four sides, so equal edges
        // fail.
        Assert.True(frame.X < back.X && frame.XMax > back.XMax && frame.Y < back.Y && frame.YMax > back.YMax, $"frame {frame} around {back}");
        Keys.Tap(KeyCode.GamepadSouth);
        Step(2);
        Assert.Equal("First Panel", ShownPanel());
    }

    [Fact]
    public void ALevelShowsItsGrenadesAndCashAndStartsItsSceneASecondLater()
    {
        // Level 5 needs a count of 4 to be open.
        ProgressStore.UnlockLevels.Set(4);
        OpenMenu();
        Press(Panels + "/First Panel/Play");
        Step();
        Press(Panels + "/Modes/Mission");
        Step();
        Press($"{Map}/5");
        Step();
        Assert.Equal(("LEVEL 5", "3"), (TextOf(Panels + "/Level Info/Title"), TextOf(Panels + "/Level Info/Grenades/Count")));
        // The cash is compared with the catalog and follows changes there; the grenade count and
        // the 26 zombies are written out here and have to be changed by hand.
        Assert.Equal(MissionCatalog.Find(5)!.Value.Cash.ToString(CultureInfo.InvariantCulture), TextOf(Panels + "/Level Info/Cash/Count"));
        Assert.Equal("Outskirts · kill 26 zombies", TextOf(Panels + "/Level Info/Details"));
        // Choosing a level already stores the mode and the level and sets the scene index, before
        // Start is pressed. Index 2 is Outskirts, the scene loaded below.
        Assert.Equal(("Mission", 5, 2), (ProgressStore.Mode.Get(), ProgressStore.Level.Get(), MainMenu.instance!.SceneIndex));

        Press(Panels + "/Level Info/Start");
        // At 0.9 s the menu still shows its loading panel; by 1.1 s the level's scene has replaced
        // it.
        StepSeconds(0.9f);
        Assert.Equal(("MainMenu", "Loading"), (SceneManager.ActiveScene.Name, ShownPanel()));
        StepSeconds(0.2f);
        Assert.Equal("Outskirts", SceneManager.ActiveScene.Name);
        Assert.Contains(LogSink.Entries, e => e.Text == "SceneLoad2");
        Assert.Contains(LogSink.Entries, e => e.Text == "CurrentModeMission");
    }

    [Theory]
    [InlineData("Proving Ground", "Proving Ground")]
    [InlineData("Flatland", "Flatland")]
    public void TrainingOpensFromTheFirstPanelAndLoadsItsGroundASecondLater(string button, string scene)
    {
        OpenMenu();
        Press(Panels + "/First Panel/Training");
        Step();
        Assert.Equal("Training", ShownPanel());
        // The first visit only proves that the back key leads out of the training panel; the
        // second goes on to load.
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.Equal("First Panel", ShownPanel());

        Press(Panels + "/First Panel/Training");
        Step();
        Press($"{Panels}/Training/{button}");
        StepSeconds(0.9f);
        Assert.Equal(("MainMenu", "Loading"), (SceneManager.ActiveScene.Name, ShownPanel()));
        StepSeconds(0.2f);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.True(LoggedErrors.Count == 0, string.Join("; ", LoggedErrors.Select(e => e.Text)));
    }

    [Fact]
    public void RewardListsWithoutAnEntryForTheLevelLogWhichAndTheMenuGoesOn()
    {
        OpenMenu();
        UIManager ui = UIManager.instance!;
        // Level 30 lies past the end of both reward lists. Each logs its own error, grenades
        // first, and neither stops the other.
        MainMenu.instance!.levels(30);
        Assert.Equal(2, LoggedErrors.Count);
        Assert.Contains("UIManager.Grenadetext has no entry for level 30", LoggedErrors[0].Text);
        Assert.Contains("UIManager.Cashtext has no entry for level 30", LoggedErrors[1].Text);

        // A count of 30 also runs past the end of LevelsText. That is logged too, and pressing
        // Play afterwards shows that the menu still answers.
        ProgressStore.UnlockLevels.Set(30);
        ui.lockLevels();
        Assert.Contains(LoggedErrors, e => e.Text.Contains("UIManager.LevelsText has no entry 24", StringComparison.Ordinal));
        Press(Panels + "/First Panel/Play");
        Step();
        Assert.Equal("Modes", ShownPanel());
    }

    [Fact]
    public void TheSoundSwitchesMuteTheMixersChannelsAndAreRememberedInTheLevels()
    {
        ProgressStore.Audio.Set(5); // anything but 1 is off
        OpenMenu();
        string switches = Panels + "/First Panel/Sound Switches";
        // Each switch is a pair of objects of which one shows. Effects is off because of the
        // stored 5, while music has no stored value and counts as on.
        Assert.Equal((false, true, true, false), (Shown(switches + "/Effects On"), Shown(switches + "/Effects Off"), Shown(switches + "/Music On"), Shown(switches + "/Music Off")));
        Assert.True(Audio.IsMuted(AudioChannel.Effects));
        Assert.False(Audio.IsMuted(AudioChannel.Music));
        AudioSource music = SceneObject.Find("/Music")!.GetComponent<AudioSource>()!;
        Assert.True(music.EffectiveVolume(null) > 0f);

        // The name tells the state shown, not what a press does: pressing "Music On" turns music
        // off, and "Effects Off" turns effects on. The store then holds 0 for music and 1 for
        // effects.
        Press(switches + "/Music On");
        Press(switches + "/Effects Off");
        Step();
        Assert.Equal((1, 0), (ProgressStore.Audio.Get(), ProgressStore.Music.Get()));
        Assert.Equal((true, false), (Audio.IsMuted(AudioChannel.Music), Audio.IsMuted(AudioChannel.Effects)));
        Assert.Equal(0f, music.EffectiveVolume(null));
        Assert.True(Shown(switches + "/Music Off"));

        // A level starts with the stored switches, whatever the mixer held before.
        Audio.SetMuted(AudioChannel.Music, false);
        Audio.SetMuted(AudioChannel.Effects, true);
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        SceneManager.LoadNow("Outskirts");
        // The mixer was set to the opposite of the store, so these values come from the scene's
        // start.
        Assert.Equal((true, false), (Audio.IsMuted(AudioChannel.Music), Audio.IsMuted(AudioChannel.Effects)));
        Assert.Equal(0f, SceneObject.Find("/Ambience")!.GetComponent<AudioSource>()!.EffectiveVolume(null));
    }

    [Fact]
    public void TheSoundSwitchesSurviveARestart()
    {
        string folder = NewTempDirectory();
        // Leaving this block closes the store, so the second opening has to read what was saved in
        // the folder.
        using (SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(folder))
        {
            Preferences.Store = store;
            OpenMenu();
            Press(Panels + "/First Panel/Sound Switches/Effects On");
            Press(Panels + "/First Panel/Sound Switches/Music On");
        }
        Runtime.Reset();
        GameStatics.Reset();
        // The reset clears the mixer's mutes, so the ones found after the menu reopens must come
        // from the saved values.
        Assert.False(Audio.IsMuted(AudioChannel.Effects));
        using (SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(folder))
        {
            Preferences.Store = store;
            OpenMenu();
            Assert.True(Shown(Panels + "/First Panel/Sound Switches/Effects Off"));
            Assert.True(Shown(Panels + "/First Panel/Sound Switches/Music Off"));
            Assert.True(Audio.IsMuted(AudioChannel.Effects) && Audio.IsMuted(AudioChannel.Music));
            // The test's usual store goes back before the block closes this one, so that nothing
            // later uses a closed store.
            Preferences.Store = Prefs;
        }
    }

    [Fact]
    public void TheFirstRunAsksForASurvivorAndShowsTheChoiceFromThenOn()
    {
        OpenMenu(chosenSurvivor: false);
        Assert.True(Shown("/Canvas/Character Select"));
        Assert.False(Shown("/Canvas/Front"));
        Keys.Tap(KeyCode.Escape); // the menu behind the selection takes no back key
        Step(2);
        Press("/Canvas/Character Select/Survivor 3");
        // "Ready" shows while the selection is still up; by 2.1 s the menu has taken its place.
        StepSeconds(1.9f);
        Assert.True(Shown("/Canvas/Character Select/Ready"));
        StepSeconds(0.2f);
        Assert.False(Shown("/Canvas/Character Select"));
        // Had the earlier Escape reached the hidden menu, its exit dialog would show now.
        Assert.False(Shown("/Canvas/Front/Exit Dialog"));
        Assert.True(Shown(Panels + "/First Panel/Survivor"));
        Assert.Equal("Ilse", TextOf(Panels + "/First Panel/Survivor/Name"));
        Assert.True(Shown(Panels + "/First Panel/Trainer Hint"));

        // The hints lead the way into the first level; the first start ends them.
        Press(Panels + "/First Panel/Play");
        Step();
        Assert.True(Shown(Panels + "/Modes/Trainer Hint"));
        Press(Panels + "/Modes/Mission");
        Step();
        Assert.True(Shown(Panels + "/Mission List/Trainer Hint"));
        Press($"{Map}/1");
        Step();
        Assert.True(Shown(Panels + "/Level Info/Trainer Hint"));
        Press(Panels + "/Level Info/Start");
        // The key is stored by the press itself, without waiting for the level to load.
        Assert.Equal(1, ProgressStore.FirstTimeDone.Get());
        // Loaded at once, with no time stepped since Start. The stored choice now skips the
        // selection and FirstTimeDone hides the hint, while the survivor stays the chosen one.
        SceneManager.LoadNow("MainMenu");
        Step();
        Assert.False(Shown("/Canvas/Character Select"));
        Assert.False(Shown(Panels + "/First Panel/Trainer Hint"));
        Assert.Equal("Ilse", TextOf(Panels + "/First Panel/Survivor/Name"));
        Assert.Equal("survivor_3", SceneObject.Find(Panels + "/First Panel/Survivor/Portrait")!.GetComponent<Image>()!.Sprite!.Texture.Name);
        Assert.Empty(LoggedErrors);
    }
}
