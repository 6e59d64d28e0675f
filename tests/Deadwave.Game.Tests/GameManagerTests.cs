/*
 * Drives the level flow of GameManager on a scene rig built in code: kills, damage, button
 * commands and the back key go in, and panels, time scale, played clips, log lines and stored
 * progress are read back. Mode and level must be in ProgressStore before TestLevel.Build runs, and
 * one frame must be stepped before the first check; StartMission and StartSurvival keep that
 * order. Progress, the clock, the coins and the log are static state, which the base class makes
 * fresh before a test. Waits are checked from both sides: nothing has happened just before the due
 * time, and it has just after.
 */
namespace Deadwave.Game.Tests;

public sealed class GameManagerTests : GameTest
{
    /// <summary>The stand-in scenes some tests build in code must not outlive them: later tests load the real ones.</summary>
    public override void Dispose()
    {
        // xUnit disposes the class after each test case, so this also runs when no builder was
        // registered. The builders go before the base class cleans up the engine.
        foreach (string scene in new[] { "Splash", "MainMenu", "Arena" }) SceneManager.UnregisterBuilder(scene);
        base.Dispose();
    }

    /// <summary>
    /// Targets and grenades hold one entry per level, the first for level 1, so level 2 with
    /// targets [10, 14, 18] needs 14 kills. With null the rig's own defaults apply, and the tests
    /// that rely on them win at the tenth kill.
    /// </summary>
    private TestLevel StartMission(int level, int[]? targets = null, int[]? grenades = null)
    {
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(level);
        TestLevel rig = TestLevel.Build(targets, grenades);
        Step();
        return rig;
    }

    /// <summary>
    /// Takes neither targets nor a level: survival counts kills up from 0 instead of down to a win.
    /// </summary>
    private TestLevel StartSurvival()
    {
        ProgressStore.Mode.Set("Survival");
        TestLevel rig = TestLevel.Build();
        Step();
        return rig;
    }

    [Fact]
    public void LevelStartShowsTheChosenLevelItsTargetAndItsGrenades()
    {
        // Three different values per list make a wrong index visible: level 2 must pick 14 kills,
        // 2 grenades and the second content object.
        TestLevel rig = StartMission(2, targets: [10, 14, 18], grenades: [1, 2, 3]);

        Assert.Equal([false, true, false], rig.LevelContent.Select(c => c.ActiveSelf));
        Assert.Equal("14", rig.TotalZombie.Content);
        Assert.Equal(2, rig.GrenadeWeapon.ammo);
        Assert.Equal("2", rig.GrenadesLeft.Content);
        Assert.Equal("2", rig.GrenadesAtStart.Content);
        Assert.All(rig.Panels, p => Assert.False(p.ActiveSelf));
        Assert.Equal(1f, Time.TimeScale);
        // Brackets the wave sound: still silent at 1.9 s, played once by 2.05 s.
        StepSeconds(1.9f);
        Assert.Equal(0, Plays(TestLevel.WaveSound));
        StepSeconds(0.15f);
        Assert.Equal(1, Plays(TestLevel.WaveSound));
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Online the panel comes 8.5 s after the kill, offline 5.5 s; the log line tells which of the
    /// two waits ran. The banner comes after 2 s either way.
    /// </summary>
    [Theory]
    [InlineData(true, 8.5f, "4.0f")]
    [InlineData(false, 5.5f, "3.5f")]
    public void TheTenthKillShowsTheResultPanelAfterTheNetworkDependentWait(bool online, float seconds, string lastLine)
    {
        App.InternetReachable = online;
        TestLevel rig = StartMission(3);
        ScoreScript.coins = 40;
        ProgressStore.TotalCash.Set(100);

        // Nine kills leave the default target of ten one short. The tenth goes straight to
        // CheckZombie, without a frame step, so the time and the store are read at the very moment
        // of the decision.
        rig.Kill(Step, 9);
        Assert.False(rig.Manager.LevelDecided);
        // Read after the ninth kill, so only what the deciding kill writes is counted.
        int transactions = Prefs.TransactionCount;
        rig.Manager.CheckZombie();
        float killTime = Time.time;

        // The result is stored at the deciding kill, in one transaction: the unlock and the coins together.
        Assert.Equal((1, 140), (ProgressStore.UnlockLevels.Get(), ProgressStore.TotalCash.Get()));
        Assert.Equal(transactions + 1, Prefs.TransactionCount);
        ScoreScript.coins = 55; // a zombie that falls after the win still pays, when the panel shows

        float bannerAfter = SecondsUntil(() => rig.Banner.ActiveSelf);
        Assert.Equal(2f, bannerAfter, 0.05f);
        Assert.Equal(1, Plays(TestLevel.WinSound));
        // SecondsUntil counts from its own start, so the time already spent waiting for the banner
        // is added to get the wait since the kill.
        float panelAfter = Time.time - killTime + SecondsUntil(() => rig.Complete.ActiveSelf);

        Assert.Equal(seconds, panelAfter, 0.05f);
        Assert.True(LogSink.Contains(lastLine));
        Assert.False(rig.Banner.ActiveSelf);
        Assert.True(rig.Panels[0].ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The 40 coins paid at the kill are not paid again: 100 + 40 = 140 then, and the panel
        // adds only the 15 earned since, which makes 155.
        Assert.Equal(155, ProgressStore.TotalCash.Get());
        Assert.Equal(1, ProgressStore.UnlockLevels.Get());
        Assert.True(GameManager.isLevel);
    }

    [Fact]
    public void KillsAfterTheWinStillCountButDecideNothingAgain()
    {
        // The win on level 4 earns an achievement, and it is recorded only for a signed-in player.
        GameService.SignInAs("Tester");
        TestLevel rig = StartMission(4, targets: [10, 10, 10, 10]);
        ScoreScript.coins = 25;

        rig.Kill(Step, 13);
        // Longer than the 5.5 s offline wait, so a second win sequence would have shown up in the
        // counts below.
        StepSeconds(7f);

        // The countdown runs on below zero: 10 - 13 = -3.
        Assert.Equal("-3", rig.TotalZombie.Content);
        Assert.Equal("13", rig.TotalKill.Content);
        // The kill sound plays on every second kill, so 13 kills give 6 plays.
        Assert.Equal(6, Plays(TestLevel.KillSound));
        Assert.Equal(1, ProgressStore.UnlockLevels.Get());
        Assert.Equal(1, Plays(TestLevel.WinSound));
        Assert.Equal(1, LogSink.Count("3.5f"));
        Assert.Equal(25, ProgressStore.TotalCash.Get());
        Assert.Equal([GPGSIds.achievement_beginner], GameService.Achievements().Select(a => a.Id));
    }

    [Fact]
    public void ADeathAfterTheWinStartsNoFailure()
    {
        TestLevel rig = StartMission(1);
        ScoreScript.coins = 30;
        rig.Kill(Step, 10);
        // The death falls inside the win's wait, before the panel shows, which is when a failure
        // could still get in.
        StepSeconds(1f);

        rig.Avatar.ApplyDamage(500f, null, true);
        StepSeconds(6f);

        Assert.True(rig.Complete.ActiveSelf);
        Assert.False(rig.Failed.ActiveSelf);
        Assert.Equal(0, Plays(TestLevel.LoseSound));
        // The failure path logs this line when offline, so its absence shows that the path never
        // started.
        Assert.False(LogSink.Contains("InternetNotAvailable"));
        Assert.Equal(30, ProgressStore.TotalCash.Get());
    }

    [Fact]
    public void AKillAfterTheDeathStartsNoSuccess()
    {
        TestLevel rig = StartMission(1);
        ScoreScript.coins = 30;
        // One kill short of the target, so the first kill after the death would win if the level
        // were still open.
        rig.Kill(Step, 9);

        rig.Avatar.ApplyDamage(500f, null, true);
        Step();
        rig.Kill(Step, 3);
        // Outlasts even the longer, online wait of 8.5 s, so a win that had started would show its
        // panel by now.
        StepSeconds(10f);

        Assert.True(rig.Failed.ActiveSelf);
        Assert.False(rig.Complete.ActiveSelf);
        Assert.False(rig.Banner.ActiveSelf);
        // Kills after the death still count: 10 - 9 - 3 = -2.
        Assert.Equal("-2", rig.TotalZombie.Content);
        Assert.Equal(0, ProgressStore.UnlockLevels.Get());
        Assert.False(GameManager.isLevel);
        Assert.Equal(30, ProgressStore.TotalCash.Get());
    }

    /// <summary>
    /// The failed rows leave either just after the panel shows (0.55 s) or before it (0.05 s). The
    /// won rows leave before the banner (0.5 s) or between banner and panel (3 s).
    /// </summary>
    [Theory]
    [InlineData(false, "Restart", 0.55f)]
    [InlineData(false, "SkipLevel", 0.55f)]
    [InlineData(false, "Main", 0.55f)]
    [InlineData(false, "Main", 0.05f)]
    [InlineData(true, "Restart", 0.5f)]
    [InlineData(true, "Main", 3f)]
    public void LeavingTheLevelBeforeItsPanelPaysKeepsTheCoinsOfItsResult(bool win, string command, float after)
    {
        SceneManager.SetBuildList(["Splash", "MainMenu", "Arena"]);
        foreach (string scene in SceneManager.BuildList) SceneManager.RegisterBuilder(scene, _ => { });
        TestLevel rig = StartMission(1);
        // The scene the rig stands in gets an empty builder too, so that a command loading it by
        // name finds one.
        SceneManager.RegisterBuilder(SceneManager.ActiveScene.Name, _ => { });
        ProgressStore.TotalCash.Set(100);
        ScoreScript.coins = 30;
        if (win) rig.Kill(Step, 10);
        else rig.Avatar.ApplyDamage(500f, null, false);
        StepSeconds(after); // the failed panel shows after 0.5 s, 0.6 s before its sequence would pay
        ScoreScript.coins = 35; // one more fall before the button: paid as the level closes

        rig.Manager.buttons(command);
        Step();

        Assert.False(rig.Manager.Exists());
        // 100 stored, 30 paid when the result was decided and the 5 earned since paid on closing.
        // Paying the full 35 again would give 165, dropping the late coins 130.
        Assert.Equal(135, ProgressStore.TotalCash.Get());
        // A win unlocks at the deciding kill and SkipLevel unlocks by itself; a failure left by
        // Restart or Main unlocks nothing.
        Assert.Equal(win || command == "SkipLevel" ? 1 : 0, ProgressStore.UnlockLevels.Get());
    }

    [Theory]
    [InlineData(true, "Main")]
    [InlineData(false, "Restart")]
    [InlineData(true, "Next")]
    public void TheLevelStaysFrozenBehindItsResultUntilAResultButton(bool win, string command)
    {
        SceneManager.SetBuildList(["Splash", "MainMenu", "Arena"]);
        foreach (string scene in SceneManager.BuildList) SceneManager.RegisterBuilder(scene, _ => { });
        TestLevel rig = StartMission(1);
        if (win) rig.Kill(Step, 10);
        else rig.Avatar.ApplyDamage(500f, null, false);
        SceneObject result = win ? rig.Complete : rig.Failed;
        // After a death the clock already stands still here, yet frames go on and the panel still
        // comes; after a win the clock stops only with the panel.
        StepUntil(() => result.ActiveSelf);
        Step();

        float frozenAt = Time.time;
        // Thirty frames pass without moving the game clock, so nothing but a command can end the
        // freeze.
        Step(30);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(frozenAt, Time.time);
        Assert.True(result.ActiveSelf);

        rig.Manager.buttons(command);
        // Checked without a step in between: the command itself restores the time scale, not the
        // scene that loads next.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void FailureRunsInRealTimeAndPaysTheCoinsAtTheDeath()
    {
        App.InternetReachable = true;
        TestLevel rig = StartMission(2);
        ScoreScript.coins = 70;
        // Opens another panel first, to show that the failed panel closes it.
        rig.Panels[5].SetActive(true);
        int transactions = Prefs.TransactionCount;

        rig.Avatar.ApplyDamage(500f, null, false);

        // No frame has run since the damage: the payment, the freeze, the sound and the skip
        // button are all done within the ApplyDamage call.
        Assert.Equal(70, ProgressStore.TotalCash.Get());
        Assert.Equal(transactions + 1, Prefs.TransactionCount);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, Plays(TestLevel.LoseSound));
        Assert.False(rig.Avatar.crosshair!.ActiveSelf);
        Assert.True(rig.SkipButton.Interactable);
        Assert.True(LogSink.Contains("InternetAvailable"));
        // The time scale is 0 by now, so these are real seconds. A wait on the game clock would
        // never end; this one ends between 0.45 s and 0.55 s.
        StepSeconds(0.45f);
        Assert.False(rig.Failed.ActiveSelf);
        StepSeconds(0.1f);
        Assert.True(rig.Failed.ActiveSelf);
        Assert.False(rig.Panels[5].ActiveSelf);
        // Reaches 1.15 s, past the point where the failure sequence pays. No coins were added
        // since the death, so the total must stay at 70 instead of doubling.
        StepSeconds(0.6f);
        Assert.Equal(70, ProgressStore.TotalCash.Get());
        Assert.Equal("70", rig.Manager.RewardText[0]!.Content);
    }

    /// <summary>
    /// Only a mission with a network enables the button. The log line depends on the network alone,
    /// not on the mode.
    /// </summary>
    [Theory]
    [InlineData("Mission", true, true, "InternetAvailable")]
    [InlineData("Survival", true, false, "InternetAvailable")]
    [InlineData("Mission", false, false, "InternetNotAvailable")]
    [InlineData("Survival", false, false, "InternetNotAvailable")]
    public void TheSkipButtonNeedsANetworkAndAMission(string mode, bool online, bool interactable, string line)
    {
        App.InternetReachable = online;
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(1);
        TestLevel rig = TestLevel.Build();
        Step();
        // Starts the button in the opposite state, so the check passes only if levelfail really
        // sets it.
        rig.SkipButton.Interactable = !interactable;

        rig.Manager.levelfail();

        Assert.Equal(interactable, rig.SkipButton.Interactable);
        Assert.True(LogSink.Contains(line));
    }

    [Fact]
    public void SurvivalHealsEveryFifteenKillsAndShowsTheSignForFourSeconds()
    {
        TestLevel rig = StartSurvival();
        Assert.True(rig.SurvivalContent.ActiveSelf);
        Assert.Equal("0", rig.TotalZombie.Content);

        for (int heal = 1; heal <= 3; heal++)
        {
            // Health is set low by hand, so the heal to 100 stands out from a player who was never
            // hurt.
            rig.Avatar.hitPoints = 5f;
            rig.Kill(Step, 14);
            Assert.Equal(5f, rig.Avatar.hitPoints);
            // The fifteenth kill is made without a step: the heal and the reset of the counter x
            // happen at once, while the sign appears only on the next frame.
            rig.Manager.CheckZombie();
            Assert.Equal(100f, rig.Avatar.hitPoints);
            Assert.Equal(0, rig.Manager.x);
            Assert.False(rig.HealthSign.ActiveSelf);
            Step();
            Assert.True(rig.HealthSign.ActiveSelf);
            // Brackets the sign's four seconds: still shown after 3.9 s, gone after 4.05 s.
            StepSeconds(3.9f);
            Assert.True(rig.HealthSign.ActiveSelf);
            StepSeconds(0.15f);
            Assert.False(rig.HealthSign.ActiveSelf);
            Assert.Equal(heal, LogSink.Count("HealPlayer Health"));
        }
        // Three rounds of 15 kills. The heal resets x but not the total, and no number of kills
        // completes survival.
        Assert.Equal("45", rig.TotalZombie.Content);
        Assert.Equal("45", rig.TotalKill.Content);
        Assert.False(rig.Complete.ActiveSelf);
    }

    [Theory]
    [InlineData("Mission")]
    [InlineData("Survival")]
    public void TheKillSoundPlaysOnEverySecondKill(string mode)
    {
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(1);
        // A target of 100 keeps the mission from being won within the seven kills.
        TestLevel rig = TestLevel.Build(targets: [100]);
        Step();

        var plays = new List<int>();
        for (int kill = 1; kill <= 7; kill++)
        {
            rig.Kill(Step);
            plays.Add(Plays(TestLevel.KillSound));
        }

        // Running totals after each kill, the kill number halved and rounded down: silent on the
        // first, playing on the second.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3], plays);
    }

    [Fact]
    public void TheBackKeyPausesButIsIgnoredWhileAResultPanelShows()
    {
        TestLevel rig = StartMission(1);

        Keys.Tap(KeyCode.Escape);
        Step();
        Assert.True(rig.Manager.isPause);
        Assert.True(rig.Pause.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Step();
        Keys.Tap(KeyCode.Escape);
        Step();
        Assert.False(rig.Pause.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        rig.Avatar.ApplyDamage(500f, null, false);
        StepUntil(() => rig.Failed.ActiveSelf);
        Keys.Tap(KeyCode.Escape);
        Step();
        // Losing focus is the other way into the pause, and the result panel must block it as
        // well.
        Runtime.NotifyFocus(false);
        Step();

        Assert.False(rig.Manager.isPause);
        Assert.False(rig.Pause.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FocusLossPausesTheNextFrameUnlessThePlayerTurnedThatOff(bool pauseOnFocusLoss)
    {
        // The settings are static and outlive the rig, so the test starts from new ones and the
        // finally block puts new ones back even when a check fails.
        PlayerSettings.Current = new PlayerSettings();
        PlayerSettings.Current.Set(SettingKeys.PauseOnFocusLoss, pauseOnFocusLoss);
        try
        {
            TestLevel rig = StartMission(1);

            Runtime.NotifyFocus(false);
            // The notification alone pauses nothing that is checked here; the pause is looked for
            // after the next frame.
            Step();

            Assert.Equal(pauseOnFocusLoss, rig.Pause.ActiveSelf);
            Assert.Equal(pauseOnFocusLoss ? 0f : 1f, Time.TimeScale);
        }
        finally
        {
            PlayerSettings.Current = new PlayerSettings();
        }
    }

    [Fact]
    public void SkipLevelOnLevelSevenRaisesTheUnlocksByOneAndGoesToTheFirstScene()
    {
        SceneManager.SetBuildList(["Splash", "MainMenu", "Arena"]);
        SceneManager.RegisterBuilder("Splash", _ => { });
        // Starts at 3 while level 7 is played, so a rise to 4 shows that skipping adds one to the
        // stored count instead of storing the level's number.
        ProgressStore.UnlockLevels.Set(3);
        TestLevel rig = StartMission(7, targets: [10, 10, 10, 10, 10, 10, 10]);

        rig.Manager.buttons("SkipLevel");
        Step();

        Assert.Equal(4, ProgressStore.UnlockLevels.Get());
        Assert.Equal("Shown", ProgressStore.LevelSelection.Get());
        Assert.Equal("Splash", SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Level 2 gives three grenades in a mission. The fourth throw finds none and the display stays
    /// at 0 instead of going negative; in survival it reads 0 from the first throw.
    /// </summary>
    [Theory]
    [InlineData("Mission", new[] { "2", "1", "0", "0" })]
    [InlineData("Survival", new[] { "0", "0", "0", "0" })]
    public void ThrownGrenadesCountDownAndSwitchTheGrenadeButtonOff(string mode, string[] shown)
    {
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(2);
        TestLevel rig = TestLevel.Build(grenades: [1, 3, 5]);
        Step();

        var seen = new List<string>();
        // The expected list serves only as the number of throws here, so its values are not used.
        foreach (string _ in shown)
        {
            rig.Manager._TotalGrenade();
            seen.Add(rig.GrenadesLeft.Content);
        }

        Assert.Equal(shown, seen);
        Assert.False(rig.GrenadeRelay.Enabled);
        Assert.False(rig.GrenadeTouch.Enabled);
        Assert.Equal(AxisSide.Negative, rig.GrenadeTouch.FirstAxisSide);
    }

    [Fact]
    public void ThrowGateCountsAThrowAndBlocksForTwoSeconds()
    {
        TestLevel rig = StartMission(1, grenades: [4]);
        var gate = rig.GrenadeButton.AddComponent<IsTrue>();
        gate.touchButton = rig.GrenadeTouch;

        // CanTrow is the call that takes a grenade off the count, from 4 to 3.
        gate.CanTrow();
        Assert.Equal("3", rig.GrenadesLeft.Content);

        // Set to Positive first, so that both the block by DontTrow and the return to Positive
        // about two seconds later can be seen.
        rig.GrenadeTouch.SetFirstAxisSide(AxisSide.Positive);
        gate.DontTrow();
        Assert.Equal(AxisSide.Negative, rig.GrenadeTouch.FirstAxisSide);
        StepSeconds(1.95f);
        Assert.Equal(AxisSide.Negative, rig.GrenadeTouch.FirstAxisSide);
        StepSeconds(0.1f);
        Assert.Equal(AxisSide.Positive, rig.GrenadeTouch.FirstAxisSide);
    }

    [Fact]
    public void AchievementsAreDroppedWhileSignedOutAndNotQueued()
    {
        GameService.SignInAs("Tester");
        // Refusing after the sign-in leaves a known player whose achievements cannot be delivered.
        // With a target of 1, the first kill wins level 4, which earns an achievement when signed
        // in.
        GameService.SignInRefused = true;
        TestLevel rig = StartMission(4, targets: [1, 1, 1, 1]);

        rig.Kill(Step);

        Assert.Empty(GameService.Achievements());
        GameService.SignInRefused = false;
        // Looked up again once sign-in works: a queued achievement would turn up now.
        Assert.Empty(GameService.Achievements());
    }

    [Fact]
    public void AMissingLevelEntryIsReportedOnceAndPlayGoesOn()
    {
        // Two entries for level 5 leave it without a target. Two kills follow, so an error
        // reported per kill would break the single match below.
        TestLevel rig = StartMission(5, targets: [10, 10]);

        rig.Kill(Step, 2);

        Assert.Single(LoggedErrors, e => e.Text.Contains("level 5 has no entry in ZombieInLevels"));
        Assert.Equal("2", rig.TotalKill.Content);
    }
}
