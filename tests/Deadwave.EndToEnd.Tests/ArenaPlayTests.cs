using System.Globalization;
using Deadwave.Game;
using Deadwave.PlayProbe;
using Xunit.Abstractions;
using static Deadwave.EndToEnd.Tests.ScenePress;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The real scenes played headless through the engine: the splash hands over to the menu, the menu's buttons
/// start a level, a scripted player fights it out, and the result lands in the progress store.
/// </summary>
public sealed class ArenaPlayTests : EngineTest
{
    private readonly ITestOutputHelper output;

    public ArenaPlayTests(ITestOutputHelper output)
    {
        this.output = output;
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>Plays frames with the scripted player until the condition holds; fails after that many game-free frames.</summary>
    private int PlayUntil(ScriptedPlayer player, Func<bool> done, float maxSeconds)
    {
        int limit = (int)(maxSeconds / FrameTime);
        for (int frame = 0; frame < limit; frame++)
        {
            if (done()) return frame;
            player.Think();
            Step();
        }
        Assert.Fail($"Not done after {maxSeconds} s of frames; {GameManager.instance?.x} kills, player health {SceneObject.FindObjectOfType<PlayerAvatar>()?.hitPoints}.");
        return limit;
    }

    private static GameManager manager() => GameManager.instance!;

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;

    private const string Panels = "/Canvas/Front/Menu/Panels";
    private const string Map = Panels + "/Mission List/Map/Content";

    private void OpenMenu()
    {
        SceneManager.LoadNow("Splash");
        float splash = Time.time;
        StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 3f);
        Assert.InRange(Time.time - splash, 1.5f, 1.6f);
        Step();
    }

    /// <summary>A fresh store's first menu: a survivor is chosen, and the menu shows 2 s later.</summary>
    private void ChooseSurvivor()
    {
        Assert.True(Shown("/Canvas/Character Select"));
        Assert.False(Shown("/Canvas/Front"));
        Press("/Canvas/Character Select/Survivor 2");
        StepSeconds(2.1f);
        Assert.False(Shown("/Canvas/Character Select"));
        Assert.True(Shown(Panels + "/First Panel"));
        Assert.Equal(("Select", 1, "Dev"), (ProgressStore.SelectPlayer.Get(), ProgressStore.Survivor.Get(), TextOf(Panels + "/First Panel/Survivor/Name")));
    }

    private static bool Open(int level) => SceneObject.Find($"{Map}/{level}")!.GetComponent<Button>()!.IsInteractable;

    /// <summary>The coins the zombies of a level's content pay, counted in the loaded level scene.</summary>
    private static int CoinsOfLevel(int level) =>
        manager().levels[level - 1]!.GetComponentsInChildren<NpcSpawnPoint>(true)
            .Sum(s => s.spawnCount * s.npcTemplate!.GetComponent<CharacterDamage>()!.Coins);

    [Fact]
    public void AScriptedPlayerWinsMissionLevelOneFromTheMenuAndIsPaid()
    {
        OpenMenu();
        ChooseSurvivor();
        Assert.Equal("0", TextOf("/Canvas/Front/Menu/Cash/Count"));
        Press(Panels + "/First Panel/Play");
        Step();
        Press(Panels + "/Modes/Mission");
        Step();
        Assert.True(Shown(Panels + "/Mission List"));
        Assert.True(Open(1));
        Assert.All(Enumerable.Range(2, 24), level => Assert.False(Open(level)));
        Assert.False(Shown($"{Map}/6/Coming Soon")); // every arena is built: locked, but not "Coming soon"

        Press($"{Map}/1");
        Step();
        Assert.True(Shown(Panels + "/Level Info"));
        Assert.Equal(("LEVEL 1", "1"), (TextOf(Panels + "/Level Info/Title"), TextOf(Panels + "/Level Info/Grenades/Count")));
        string cash = TextOf(Panels + "/Level Info/Cash/Count");
        Press(Panels + "/Level Info/Start");
        Step();
        Assert.True(Shown(Panels + "/Loading")); // shown while the level loads, a second later
        StepUntil(() => SceneManager.ActiveScene.Name != "MainMenu", 1.2f);
        Step();
        Assert.Equal(("Outskirts", "Mission", 1), (SceneManager.ActiveScene.Name, ProgressStore.Mode.Get(), ProgressStore.Level.Get()));
        Assert.Equal("10", TextOf("/HUD/Zombies Left/Count"));
        Assert.Equal(CoinsOfLevel(1).ToString(CultureInfo.InvariantCulture), cash);
        // A new player reads the tutorial's two steps first; the zombies come once it is closed. Its first step
        // is on screen for a frame before Return can answer it.
        Step();
        Keys.Tap(KeyCode.Return);
        Step(2);
        Keys.Tap(KeyCode.Return);
        Step(2);

        var player = new ScriptedPlayer(Keys);
        float start = Time.time;
        PlayUntil(player, () => manager().x >= 10, 240f);
        PlayerAvatar avatar = SceneObject.FindObjectOfType<PlayerAvatar>()!;
        output.WriteLine($"Level 1 won after {Time.time - start:0.0} s of play, {player.FramesFiring / 60f:0.0} s of firing, health {avatar.hitPoints:0}.");
        PlayUntil(player, () => Shown("/HUD/Complete Panel"), 10f);

        Assert.Equal(10, manager().x);
        int coins = int.Parse(TextOf("/HUD/Complete Panel/Coins/Count"), CultureInfo.InvariantCulture);
        Assert.True(coins >= 100, $"Ten walkers pay 10 coins each; the panel shows {coins}.");
        Assert.Equal(coins, ProgressStore.TotalCash.Get());
        Assert.Equal(1, ProgressStore.UnlockLevels.Get());
        Assert.Equal(0f, Time.TimeScale); // frozen behind the result

        Press("/HUD/Complete Panel/Next");
        Step(2);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.True(Shown(Panels + "/Mission List"));
        Assert.False(ProgressStore.LevelSelection.IsPresent);
        Assert.True(Open(2));
        Assert.False(Open(3));
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), TextOf("/Canvas/Front/Menu/Cash/Count"));

        // The back key: one step per press, to the first panel, then the exit dialog (the game keeps running).
        Keys.Hold(KeyCode.Escape);
        Step(10);
        Keys.Release(KeyCode.Escape);
        Step();
        Assert.True(Shown(Panels + "/First Panel"));
        Assert.False(Shown("/Canvas/Front/Exit Dialog"));
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.True(Shown("/Canvas/Front/Exit Dialog"));
        Assert.False(Shown("/Canvas/Front/Menu"));
        Assert.False(App.QuitRequested);
        Press("/Canvas/Front/Exit Dialog/No");
        Step(2);
        Assert.True(Shown(Panels + "/First Panel"));
        Press(Panels + "/First Panel/Exit");
        Step(2);
        Press("/Canvas/Front/Exit Dialog/Yes");
        Assert.True(App.QuitRequested);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AScriptedSurvivalRunDiesInTheEndAndIsPaid()
    {
        ProgressStore.SelectPlayer.Set("Select");
        OpenMenu();
        Press(Panels + "/First Panel/Play");
        Step();
        Press(Panels + "/Modes/Survival");
        Step();
        Press(Panels + "/Survival Info/Start");
        StepSeconds(1.1f);
        Assert.Equal(("Survival", "Survival"), (SceneManager.ActiveScene.Name, ProgressStore.Mode.Get()));

        // It fights the first hunters off, then lowers its gun and lets the next ones through.
        var player = new ScriptedPlayer(Keys);
        PlayUntil(player, () => manager().currentZombie >= 3, 120f);
        player.Firing = false;
        float unarmed = Time.time;
        PlayUntil(player, () => Shown("/HUD/Failed Panel"), 120f);
        output.WriteLine($"Survival: {manager().currentZombie} kills, died {Time.time - unarmed:0.0} s after the gun went down.");

        StepSeconds(1f); // the failure sequence shows the coins and pays them in real time after the panel
        int coins = int.Parse(TextOf("/HUD/Failed Panel/Coins/Count"), CultureInfo.InvariantCulture);
        Assert.Equal(30 * manager().currentZombie, coins); // hunters pay 30 each
        Assert.Equal(coins, ProgressStore.TotalCash.Get());
        Assert.Equal(manager().currentZombie.ToString(CultureInfo.InvariantCulture), TextOf("/HUD/Zombies Left/Count"));
        Assert.False(Shown("/HUD/Failed Panel/SkipLevel")); // no level to skip in Survival
        Assert.Equal(manager().currentZombie.ToString(CultureInfo.InvariantCulture), TextOf("/HUD/Failed Panel/Survival/Kills/Value"));
        Assert.Equal(0, ProgressStore.UnlockLevels.Get());

        Press("/HUD/Failed Panel/Main");
        Step(2);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.True(Shown(Panels + "/First Panel"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheMenuAndThePauseWorkFromTheKeyboard()
    {
        ProgressStore.SelectPlayer.Set("Select");
        OpenMenu();
        Keys.Tap(KeyCode.Return); // the highlighted first button: Play
        Step(2);
        Assert.True(Shown(Panels + "/Modes"));
        Keys.Tap(KeyCode.DownArrow); // Mission is highlighted; down goes to Survival, up comes back
        Step();
        Assert.Equal("Survival", EventSystem.Current!.SelectedObject!.Name);
        Keys.Tap(KeyCode.UpArrow);
        Step();
        Keys.Tap(KeyCode.Return);
        Step(2);
        Assert.True(Shown(Panels + "/Mission List"));
        Assert.Equal("1", EventSystem.Current!.SelectedObject!.Name); // the latest open level
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.True(Shown(Panels + "/Modes"));
        Keys.Tap(KeyCode.Return);
        Step(2);
        Keys.Tap(KeyCode.Return); // level 1
        Step(2);
        Assert.True(Shown(Panels + "/Level Info"));
        Keys.Tap(KeyCode.Return); // Start
        StepSeconds(1.1f);
        Assert.Equal(("Outskirts", 1), (SceneManager.ActiveScene.Name, ProgressStore.Level.Get()));

        StepSeconds(1f);
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.True(Shown("/HUD/Pause Panel"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(App.CursorLocked);
        Keys.Tap(KeyCode.Return); // Resume
        Step(2);
        Assert.False(Shown("/HUD/Pause Panel"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(App.CursorLocked);

        // The first level's tutorial: Enter acknowledges its first step, then its second, for good.
        Assert.True(Shown("/Level 1/Tutorial/Goal"));
        Keys.Tap(KeyCode.Return);
        Step(2);
        Assert.False(Shown("/Level 1/Tutorial/Goal"));
        Assert.True(Shown("/Level 1/Tutorial/Shoot"));
        Keys.Tap(KeyCode.Return);
        Step(2);
        Assert.False(Shown("/Level 1/Tutorial/Shoot"));
        Assert.Equal(("Click", "Click"), (ProgressStore.NextLevel1.Get(), ProgressStore.NextLevel2.Get()));
        Assert.Empty(LoggedErrors);
    }
}
