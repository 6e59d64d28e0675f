/*
 * Checks single menu components built from bare scene objects, with their public fields filled and
 * the stored progress set by hand. Where a component uses its fields as it wakes, the test adds it
 * to an inactive object, fills the fields and only then activates the object, so that order has to
 * be kept. Progress goes in through ProgressStore or Preferences before the component reads it.
 * Results come out as button states, active objects, recorded presses or logged lines, after
 * stepping frames where the component needs them.
 */
namespace Deadwave.Game.Tests;

/// <summary>The menu's components on small fixtures: the rules that tables of cases show best.</summary>
public sealed class MenuComponentTests : GameTest
{
    /// <summary>
    /// Callers rely on the name: ClickButton's and the trainer's tests record it on each press to
    /// tell which button was clicked, so it has to be unique within a test.
    /// </summary>
    private static Button NewButton(string name, bool interactable = true, Transform? parent = null)
    {
        Button b = Create<Button>(name, parent);
        b.SceneObject.AddComponent<RectTransform>();
        b.Interactable = interactable;
        return b;
    }

    /// <summary>A menu manager with that many panels, woken after they are set.</summary>
    private static MenuManager NewMenu(int panels)
    {
        var holder = new SceneObject("Menu");
        // Kept inactive while the component is added, so that waking waits for SetActive(true)
        // below, when the panel list is full.
        holder.SetActive(false);
        MenuManager menu = holder.AddComponent<MenuManager>();
        menu.Refrences = Enumerable.Range(0, panels).Select(i => (SceneObject?)new SceneObject("Panel " + i)).ToList();
        holder.SetActive(true);
        return menu;
    }

    /// <summary>
    /// The result is a zero-based index: "TTTTTF" gives 4, the fifth button. An open button after a
    /// gap doesn't count, so "TFT" gives 0. An empty list and a locked first button also give 0, so
    /// 0 alone doesn't prove that the first level is open.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("TTTTTF", 4)]
    [InlineData("TFT", 0)]
    [InlineData("FTT", 0)]
    [InlineData("TTT", 2)]
    public void TheLatestOpenLevelIsTheEndOfTheLeadingRunOfOpenButtons(string open, int latest)
    {
        LevelMapScroll map = Create<LevelMapScroll>();
        map.arrayOfLevelButtons = open.Select((c, i) => (Button?)NewButton(i.ToString(), c == 'T')).ToList();
        Assert.Equal(latest, map.GetLatestUnlockedLevel());
    }

    /// <summary>
    /// In the three modes that work the index is the offset plus one: 1 gives 2 and 3 gives 4.
    /// Survival reaches the same index as Mission but logs other digits. An unknown mode leaves the
    /// index at 0 and logs no such line.
    /// </summary>
    [Theory]
    [InlineData("Mission", 1, 2, "SceneIndex2")]
    [InlineData("Survival", 1, 2, "SceneIndex112")]
    [InlineData("MissionSurvival", 3, 4, "SceneIndex4")]
    [InlineData("Chess", 1, 0, null)]
    public void TheSceneToLoadFollowsTheMode(string mode, int offset, int index, string? line)
    {
        ProgressStore.Mode.Set(mode);
        MainMenu menu = Create<MainMenu>();
        menu.SetSceneLoad(offset);
        Assert.Equal(index, menu.SceneIndex);
        // SingleOrDefault gives null when no line matches and throws when two do, so this also
        // proves that the line is logged at most once.
        Assert.Equal(line, LogSink.Entries.Select(e => e.Text).SingleOrDefault(t => t.StartsWith("SceneIndex", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Levels 2 to 5 share build index 2 and level 6 moves on to 3. For level 26 no scene exists;
    /// its build index of -1 is never compared, as the test returns after checking the error.
    /// </summary>
    [Theory]
    [InlineData(2, "Outskirts", 2)]
    [InlineData(3, "Outskirts", 2)] // the arena carries missions 1 to 5
    [InlineData(5, "Outskirts", 2)]
    [InlineData(6, "Downtown", 3)]
    [InlineData(25, "Base", 6)]
    [InlineData(26, null, -1)]
    public void StartingALevelLoadsTheSceneThatCarriesIt(int level, string? scene, int buildIndex)
    {
        MenuManager menu = NewMenu(8);
        menu.CurrentSelectedLevel = level;
        menu.SelectLevel();
        // The level is stored at once, before a frame runs, and even when no scene carries it. The
        // scene change is looked for only after two steps.
        Assert.Equal(level, ProgressStore.CurrentLevel.Get());
        Step(2);
        if (scene == null)
        {
            Assert.Contains(LoggedErrors, e => e.Text.Contains($"no scene of the build list carries mission level {level}", StringComparison.Ordinal));
            return;
        }
        Assert.Equal((scene, buildIndex), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));
    }

    [Fact]
    public void MenuManagerStepsBackOnePanelPerPressAndNeverQuits()
    {
        // Starting at panel 2, the five-frame hold reaches panel 1 and the first tap panel 0. The
        // second tap has nowhere to go, and as this bare menu has no exit dialog set, it only logs
        // that.
        MenuManager menu = NewMenu(4);
        menu.CurrentActivePanel = 2;
        Keys.Hold(KeyCode.Escape);
        Step(5);
        Assert.Equal(1, menu.CurrentActivePanel);
        Assert.True(menu.Refrences[1]!.ActiveSelf);
        Keys.Release(KeyCode.Escape);
        // A frame has to pass with the key up, so that the tap after it counts as a new press.
        Step();
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.Equal(0, menu.CurrentActivePanel);
        Assert.False(App.QuitRequested);
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("no exit dialog", StringComparison.Ordinal));
    }

    /// <summary>
    /// A count of n opens the first n + 1 levels: 0 opens one and 2 opens three. The stored
    /// "Unlock" opens all four even with a count of 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, "TFFF")]
    [InlineData(2, false, "TTTF")]
    [InlineData(0, true, "TTTT")]
    public void MenuManagerOpensTheLevelsTheUnlockCountOpens(int unlocked, bool all, string open)
    {
        ProgressStore.UnlockLevels.Set(unlocked);
        if (all) ProgressStore.LevelUnlock.Set("Unlock");
        var menuObject = new SceneObject("Menu");
        menuObject.SetActive(false);
        MenuManager menu = menuObject.AddComponent<MenuManager>();
        menu.Refrences = [new SceneObject("Panel 0")];
        // The buttons start locked, so each 'T' in the result is the menu's own doing.
        menu.Levels = Enumerable.Range(0, 4).Select(i => (SceneObject?)NewButton((i + 1).ToString(), false).SceneObject).ToList();
        menu.LockLevel = true;
        menuObject.SetActive(true);
        Assert.Equal(open, string.Concat(menu.Levels.Select(l => l!.GetComponent<Button>()!.Interactable ? 'T' : 'F')));
    }

    /// <summary>
    /// The stored level serves as a zero-based index, which lands on the next level's button: 1
    /// picks button "2". Only "1" and "2" are open, so a stored 2 finds "3" locked and falls back
    /// to "2".
    /// </summary>
    [Theory]
    [InlineData(false, 0, "1")] // no stored level: the first button
    [InlineData(true, 1, "2")] // the level after the stored one
    [InlineData(true, 2, "2")] // ... or the stored one when the next is locked
    public void ClickButtonPressesTheStoredLevelsButton(bool stored, int level, string pressed)
    {
        if (stored) ProgressStore.Level.Set(level);
        Create<EventSystem>();
        var presses = new List<string>();
        List<Button?> buttons = Enumerable.Range(1, 4).Select(n =>
        {
            Button b = NewButton(n.ToString(), n <= 2);
            b.onClick.AddListener(() => presses.Add(b.SceneObject.Name));
            return (Button?)b;
        }).ToList();
        ClickButton click = Create<ClickButton>();
        click.button = buttons;
        Step();
        // Comparing the whole list also proves that there was just one press.
        Assert.Equal([pressed], presses);
    }

    [Fact]
    public void ACloseButtonShowsOneAndAHalfSecondsAfterEachShowing()
    {
        var panel = new SceneObject("Panel");
        panel.SetActive(false);
        var close = new SceneObject("Close");
        close.Transform.SetParent(panel.Transform);
        panel.AddComponent<CloseButton>().Ref = close;
        // The second round proves that reopening the panel hides the button, left visible by the
        // first round, and starts the wait afresh.
        for (int round = 0; round < 2; round++)
        {
            panel.SetActive(true);
            Assert.False(close.ActiveSelf);
            StepSeconds(1.4f);
            Assert.False(close.ActiveSelf);
            // 1.4 s falls just short of the delay; 0.15 s more makes 1.55 s, just past it.
            StepSeconds(0.15f);
            Assert.True(close.ActiveSelf);
            panel.SetActive(false);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void PlayerSelectShowsTheMenuAtOnceOnceChosenAndTwoSecondsAfterTheFirstChoice(bool chosen, bool selectingAtStart)
    {
        if (chosen) ProgressStore.SelectPlayer.Set("Select");
        SceneObject[] parts = [new("Select"), new("Menu"), new("Badge")];
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        PlayerSelect select = holder.AddComponent<PlayerSelect>();
        select.Refernce = [.. parts];
        holder.SetActive(true);
        // The component goes by position: entry 0 is the selection, and entries 1 and 2 are shown
        // whenever it is hidden.
        Assert.Equal((selectingAtStart, !selectingAtStart, !selectingAtStart), (parts[0].ActiveSelf, parts[1].ActiveSelf, parts[2].ActiveSelf));
        if (chosen) return;
        select.SelectPlayer();
        Assert.Equal("Select", ProgressStore.SelectPlayer.Get());
        // The choice is stored at once, but the parts swap late: still unchanged at 1.95 s,
        // swapped by 2.05 s.
        StepSeconds(1.95f);
        Assert.True(parts[0].ActiveSelf);
        StepSeconds(0.1f);
        Assert.Equal((false, true, true), (parts[0].ActiveSelf, parts[1].ActiveSelf, parts[2].ActiveSelf));
    }

    /// <summary>Keys stored → hints shown per step (1–5 as 0/1), the visible panel, the guns pressed, the mission button.</summary>
    [Theory]
    [InlineData("", true, false, "10000", 0, "", true)]
    [InlineData("", false, false, "00000", 0, "", true)]
    [InlineData("FirstTimeDone", true, true, "01000", 0, "6", true)]
    [InlineData("FirstTimeDone SecondTimeDone", true, true, "00000", 0, "", true)]
    [InlineData("PlayChallengeMode", false, false, "00100", 1, "", false)]
    [InlineData("BuySniper", false, false, "00010", 7, "3", true)]
    [InlineData("ShowGeneric", false, false, "00001", 2, "", true)]
    [InlineData("PlayChallengeMode ShowGeneric", false, false, "00101", 2, "", false)]
    [InlineData("TrainingDone FirstTimeDone PlayChallengeMode", true, true, "00000", 0, "", true)]
    public void TheTrainersStepsFollowTheKeys(string keys, bool show1, bool show2, string hints, int panel, string pressed, bool missionOpen)
    {
        // An empty string stores no key, which is the first run. TrainingDone is stored as "Ok"
        // and overrules the other keys in its row.
        foreach (string key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Preferences.SetString(key, key == "TrainingDone" ? "Ok" : "1");
        Create<EventSystem>();
        // Panel 7 is the highest that a row expects, so eight are needed.
        MenuManager menu = NewMenu(8);
        var trainerObject = new SceneObject("Trainer");
        trainerObject.SetActive(false);
        TrainerMainMenu trainer = trainerObject.AddComponent<TrainerMainMenu>();
        // These are the trainer's own lists, not copies, so adding a hint here fills the trainer.
        // Their order gives the digits of the hints string.
        List<SceneObject?>[] steps = [trainer.ObjectsToEnable_01, trainer.ObjectsToEnable_02, trainer.ObjectsToEnable_03, trainer.ObjectsToEnable_04, trainer.Generic_Missions_05];
        for (int i = 0; i < steps.Length; i++) steps[i].Add(new SceneObject("Hint " + (i + 1)));
        var presses = new List<string>();
        // Seven guns make index 6 exist, the one that the second step presses.
        for (int g = 0; g < 7; g++)
        {
            Button gun = NewButton(g.ToString());
            gun.onClick.AddListener(() => presses.Add(gun.SceneObject.Name));
            trainer.Guns.Add(gun);
        }
        trainer.MissionButton = NewButton("Mission");
        trainer.BgImage = Create<Image>("Background");
        trainer.DisbaleColor = new Color(0.3f, 0.3f, 0.3f);
        trainer.Show_01 = show1;
        trainer.Show_02 = show2;
        trainerObject.SetActive(true);
        Step();

        // With both PlayChallengeMode and ShowGeneric stored, both hints show, ShowGeneric decides
        // the panel (2, not 1), and the mission button stays closed.
        Assert.Equal(hints, string.Concat(steps.Select(s => s[0]!.ActiveSelf ? '1' : '0')));
        Assert.Equal(panel, menu.Refrences.FindIndex(p => p!.ActiveSelf));
        Assert.Equal(pressed, string.Concat(presses));
        Assert.Equal(missionOpen, trainer.MissionButton.Interactable);
        Assert.Equal(missionOpen ? Color.White : trainer.DisbaleColor, trainer.BgImage.Color);
        // The sniper step leaves only gun 3 open, the same one it presses.
        if (keys.Contains("BuySniper", StringComparison.Ordinal))
            Assert.Equal("0001000", string.Concat(trainer.Guns.Select(b => b!.Interactable ? '1' : '0')));
        if (keys.Contains("ShowGeneric", StringComparison.Ordinal)) Assert.Equal(2, menu.CurrentActivePanel);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void BuyingTheTrainersGunEndsTheSecondStep()
    {
        Preferences.SetInt("FirstTimeDone", 1);
        TrainerMainMenu trainer = Create<TrainerMainMenu>();
        trainer.Show_02 = true;
        trainer.ObjectsToEnable_02.Add(new SceneObject("Hint 2"));
        // Called by hand, because the fields are filled only after Create.
        trainer.CheckStatus();
        Assert.True(trainer.ObjectsToEnable_02[0]!.ActiveSelf);
        // Guns is empty here: the missing button is logged, yet the hint still shows.
        Assert.Contains(LoggedErrors, e => e.Text.Contains("TrainerMainMenu.Guns has no button 6", StringComparison.Ordinal));
        trainer.GunBought();
        Assert.Equal(1, ProgressStore.SecondTimeDone.Get());
        Assert.False(trainer.ObjectsToEnable_02[0]!.ActiveSelf);
    }
}
