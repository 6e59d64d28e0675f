using System.Globalization;
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The way into a level and out of it, through the real menu and arena scenes headless: the grenades a level
/// starts with, the first-level tutorial holding the zombies back, the menu's hint and loading panel, and the
/// figures of a Survival run on the failed panel.
/// </summary>
public sealed class LevelFlowTests : EngineTest
{
    private const string GrenadeCount = "/HUD/Kit Controls/Grenade-Button/Count";

    public LevelFlowTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private static string TextOf(string path) =>
        (SceneObject.Find(path) ?? throw new InvalidOperationException($"no active {path}")).GetComponent<Text>()!.Content;

    private static int Zombies => SceneObject.FindObjectsOfType<CharacterDamage>().Length;

    private static GameManager Manager => GameManager.instance!;

    private static string MinutesAndSeconds(float seconds) => $"{(int)seconds / 60}:{(int)seconds % 60:00}";

    private void OpenArena(string mode, int level = 1, bool tutorialDone = true)
    {
        ProgressStore.Mode.Set(mode);
        ProgressStore.Level.Set(level);
        if (tutorialDone)
        {
            ProgressStore.NextLevel1.Set(ProgressStore.Click);
            ProgressStore.NextLevel2.Set(ProgressStore.Click);
        }
        SceneManager.LoadNow("Outskirts");
        Step(2);
    }

    private const string Panels = "/Canvas/Front/Menu/Panels";

    private void OpenMenu()
    {
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
        SceneManager.LoadNow("MainMenu");
        Step(2);
    }

    private void Tap(KeyCode key)
    {
        Keys.Tap(key);
        Step(2);
    }

    /// <summary>From the first panel to a level's (or Survival's) start button, by the keyboard.</summary>
    private void ToStart(string mode)
    {
        Tap(KeyCode.Return); // Play
        if (mode == "Survival") Tap(KeyCode.DownArrow);
        Tap(KeyCode.Return); // Mission or Survival
        if (mode == "Mission") Tap(KeyCode.Return); // level 1, the latest open level
        Assert.True(Shown(Panels + (mode == "Mission" ? "/Level Info" : "/Survival Info")));
    }

    [Theory]
    [InlineData("Mission", 1, 1)]
    [InlineData("Mission", 3, 2)]
    [InlineData("Mission", 5, 3)]
    [InlineData("Survival", 1, 1)]
    public void ALevelStartsWithItsGrenadesShownAndEveryOneCanBeThrown(string mode, int level, int grenades)
    {
        OpenArena(mode, level);
        ArsenalWeapon weapon = SceneObject.Find("/Player/KestrelControl/Weapons/Grenade")!.GetComponent<ArsenalWeapon>()!;
        string count = grenades.ToString(CultureInfo.InvariantCulture);
        Assert.Equal((count, grenades), (TextOf(GrenadeCount), weapon.ammo));
        Assert.Equal(count, SceneObject.Find("/HUD")!.Transform.Find("Pause Panel")!.Find("Grenades")!.Find("Count")!.GetComponent<Text>()!.Content);

        // G throws them one by one; the count only goes down, and ends at 0 with every grenade in the air.
        var shown = new List<string>();
        for (int press = 0; press < grenades + 1; press++)
        {
            Keys.Hold(KeyCode.G);
            StepSeconds(0.2f);
            Keys.Release(KeyCode.G);
            StepSeconds(1.2f);
            shown.Add(TextOf(GrenadeCount));
        }
        string[] expected = Enumerable.Range(1, grenades + 1).Select(i => Math.Max(0, grenades - i).ToString(CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected, shown);
        Assert.Equal((grenades, 0), (Manager.grenade, weapon.ammo));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheFirstWaveWaitsUntilTheNewPlayerHasClosedTheTutorial()
    {
        OpenArena("Mission", 1, tutorialDone: false);
        Assert.True(Shown("/Level 1/Tutorial/Goal"));
        StepSeconds(20f);
        Assert.Equal(0, Zombies);
        Assert.False(Shown("/Level 1/Wave 1"));
        Assert.False(Shown("/HUD/Wave Banner"));

        Keys.Tap(KeyCode.Return); // first step
        StepSeconds(5f);
        Assert.True(Shown("/Level 1/Tutorial/Shoot"));
        Assert.Equal(0, Zombies);
        Keys.Tap(KeyCode.Return); // second step: the overlay is gone and the level begins
        Step(2);
        Assert.False(Shown("/Level 1/Tutorial/Shoot"));
        Assert.True(Shown("/Level 1/Wave 1"));
        StepSeconds(1.5f);
        Assert.True(Shown("/HUD/Wave Banner"));
        StepUntil(() => Zombies > 0, 5f);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void WithTheTutorialDoneBeforeTheFirstWaveStartsAtOnce()
    {
        OpenArena("Mission", 1);
        Assert.False(Shown("/Level 1/Tutorial/Goal"));
        Assert.True(Shown("/Level 1/Wave 1"));
        StepUntil(() => Zombies > 0, 2f);
    }

    [Fact]
    public void TheMenuHintOffersEscapeAndEscapeAnswersOnEveryPanel()
    {
        OpenMenu();
        Assert.Contains("Escape or pad B to go back", TextOf("/Canvas/Hint"));
        Tap(KeyCode.Escape); // on the first panel: the exit dialog, and again: closed
        Assert.True(Shown("/Canvas/Front/Exit Dialog"));
        Tap(KeyCode.Escape);
        Assert.True(Shown(Panels + "/First Panel"));
        Tap(KeyCode.Return);
        Assert.True(Shown(Panels + "/Modes"));
        Tap(KeyCode.Escape);
        Assert.True(Shown(Panels + "/First Panel"));
        Assert.False(Shown("/Canvas/Front/Exit Dialog"));
    }

    [Theory]
    [InlineData("Mission", "Outskirts")]
    [InlineData("Survival", "Survival")]
    public void StartingShowsTheLoadingPanelUntilTheArenaLoadsASecondLater(string mode, string arena)
    {
        OpenMenu();
        ToStart(mode);
        Keys.Tap(KeyCode.Return); // Start
        Step();
        // The frame that chose is drawn with the loading panel in place of the buttons; the load comes a second later.
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.True(Shown(Panels + "/Loading"));
        Assert.False(Shown(Panels + "/Level Info") || Shown(Panels + "/Survival Info") || Shown(Panels + "/Mission List"));
        StepSeconds(0.9f);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        StepSeconds(0.2f);
        Assert.Equal((arena, mode), (SceneManager.ActiveScene.Name, ProgressStore.Mode.Get()));
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEscapeThatGoesDownWhileTheArenaIsBuiltOpensTheLevelPausedOneFromBeforeIsNotActedOnLate(bool duringTheBuild)
    {
        OpenMenu();
        ToStart("Mission");
        Keys.Tap(KeyCode.Return); // Start
        Step();
        StepSeconds(0.5f);
        if (!duringTheBuild)
        {
            Keys.Hold(KeyCode.Escape); // goes down while the menu shows the loading panel: the menu takes no keys now
            Step();
            Assert.True(Shown(Panels + "/Loading"));
        }
        StepUntil(() => SceneManager.ActiveScene.Name == "Outskirts", 1f);
        Keys.Hold(KeyCode.Escape); // down while the host was busy building: seen in the level's first frame
        Step(2);
        Keys.Release(KeyCode.Escape);
        Step();
        Assert.Equal(duringTheBuild, Shown("/HUD/Pause Panel"));
        Assert.Equal(duringTheBuild ? 0f : 1f, Time.TimeScale);
        Assert.Empty(LoggedErrors);
    }

    /// <summary>Kills that many hunters as they come, then lets the player die; returns the game seconds of the run.</summary>
    private float PlaySurvivalRun(int kills)
    {
        OpenArena("Survival");
        while (Manager.currentZombie < kills)
        {
            StepUntil(() => SceneObject.FindObjectsOfType<CharacterDamage>().Any(z => z.hitPoints > 0f), 60f);
            foreach (CharacterDamage zombie in SceneObject.FindObjectsOfType<CharacterDamage>().Where(z => z.hitPoints > 0f).Take(kills - Manager.currentZombie))
                zombie.ApplyDamage(10000f, Vector3.UnitZ, Vector3.Zero, null, isPlayer: true, isExplosion: false);
            StepUntil(() => Manager.currentZombie >= kills || SceneObject.FindObjectsOfType<CharacterDamage>().All(z => z.hitPoints <= 0f), 5f);
        }
        StepSeconds(3f);
        float survived = Time.TimeSinceLevelLoad;
        SceneObject.FindObjectOfType<PlayerAvatar>()!.ApplyDamage(10000f, null, true);
        StepSeconds(1.5f); // the failure sequence shows the panel in real time
        Assert.True(Shown("/HUD/Failed Panel"));
        return survived;
    }

    [Fact]
    public void TheSurvivalResultShowsTheRunAndTheBestRunWithoutASkipButton()
    {
        float survived = PlaySurvivalRun(kills: 3);
        const string figures = "/HUD/Failed Panel/Survival";
        Assert.False(Shown("/HUD/Failed Panel/SkipLevel"));
        Assert.True(Shown(figures));
        string time = MinutesAndSeconds(survived);
        Assert.Equal((time, "3", $"3 in {time}"), (TextOf(figures + "/Time/Value"), TextOf(figures + "/Kills/Value"), TextOf(figures + "/Best/Value")));
        Assert.True(Shown(figures + "/Best/New"));
        Assert.False(Shown(figures + "/Best/Label"));
        Assert.Equal((3, (int)survived), (Preferences.GetInt("SurvivalBest"), Preferences.GetInt("SurvivalBestTime")));
        // The restart button takes the skip button's place, clear of the figures.
        Rect restart = SceneObject.Find("/HUD/Failed Panel/Restart")!.GetComponent<RectTransform>()!.ScreenRect;
        Rect row = SceneObject.Find(figures)!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(restart.YMax <= row.Y, $"The restart button ({restart}) overlaps the figures ({row}).");

        // A shorter run with fewer kills leaves the best as it was.
        Manager.buttons("Restart");
        Step();
        float second = PlaySurvivalRun(kills: 1);
        Assert.Equal(("1", $"3 in {time}"), (TextOf(figures + "/Kills/Value"), TextOf(figures + "/Best/Value")));
        Assert.Equal(MinutesAndSeconds(second), TextOf(figures + "/Time/Value"));
        Assert.True(Shown(figures + "/Best/Label"));
        Assert.False(Shown(figures + "/Best/New"));
        Assert.Equal(3, Preferences.GetInt("SurvivalBest"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheMissionFailedPanelKeepsItsSkipButtonAndShowsNoSurvivalFigures()
    {
        App.InternetReachable = true;
        OpenArena("Mission", 2);
        SceneObject.FindObjectOfType<PlayerAvatar>()!.ApplyDamage(10000f, null, true);
        StepSeconds(1.5f);
        Assert.True(Shown("/HUD/Failed Panel/SkipLevel"));
        Assert.True(SceneObject.Find("/HUD/Failed Panel/SkipLevel")!.GetComponent<Button>()!.IsInteractable);
        Assert.False(Shown("/HUD/Failed Panel/Survival"));
        Assert.False(Preferences.HasKey("SurvivalBest"));
        Assert.Empty(LoggedErrors);
    }
}
