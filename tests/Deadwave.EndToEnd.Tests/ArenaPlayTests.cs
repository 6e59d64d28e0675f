using System.Globalization;
using Deadwave.Game;
using Deadwave.PlayProbe;
using Xunit.Abstractions;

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

    private static void Press(string path)
    {
        SceneObject? obj = SceneObject.Find(path);
        Assert.True(obj != null, $"No active {path} to press in {SceneManager.ActiveScene.Name}.");
        Button button = obj.GetComponent<Button>()!;
        Assert.True(button.IsInteractable, $"{path} cannot be pressed.");
        button.Click();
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

    private void OpenMenu()
    {
        SceneManager.LoadNow("Splash");
        float splash = Time.time;
        StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 3f);
        Assert.InRange(Time.time - splash, 1.5f, 1.6f);
        Step();
    }

    [Fact]
    public void AScriptedPlayerWinsMissionLevelOneFromTheMenuAndIsPaid()
    {
        OpenMenu();
        Press("/Canvas/Modes/Mission");
        Step();
        Assert.True(Shown("/Canvas/Levels"));
        Assert.False(SceneObject.Find("/Canvas/Levels/Level 2")!.GetComponent<Button>()!.IsInteractable); // not won yet
        Press("/Canvas/Levels/Level 1");
        Step(2);
        Assert.Equal(("Outskirts", "Mission", 1), (SceneManager.ActiveScene.Name, ProgressStore.Mode.Get(), ProgressStore.Level.Get()));
        Assert.Equal("10", TextOf("/HUD/Zombies Left/Count"));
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
        Assert.True(Shown("/Canvas/Levels"));
        Assert.False(ProgressStore.LevelSelection.IsPresent);
        Assert.True(SceneObject.Find("/Canvas/Levels/Level 2")!.GetComponent<Button>()!.IsInteractable);
        Assert.Equal(coins.ToString("N0", CultureInfo.InvariantCulture), TextOf("/Canvas/Cash/Count"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AScriptedSurvivalRunDiesInTheEndAndIsPaid()
    {
        OpenMenu();
        Press("/Canvas/Modes/Survival");
        Step(2);
        Assert.Equal(("Outskirts", "Survival"), (SceneManager.ActiveScene.Name, ProgressStore.Mode.Get()));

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
        Assert.True(Shown("/Canvas/Modes"));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void TheMenuAndThePauseWorkFromTheKeyboard()
    {
        OpenMenu();
        Keys.Tap(KeyCode.Return); // the highlighted first button: Mission
        Step(2);
        Assert.True(Shown("/Canvas/Levels"));
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.True(Shown("/Canvas/Modes"));
        Keys.Tap(KeyCode.Return);
        Step(2);
        Keys.Tap(KeyCode.Return); // level 1
        Step(3);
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
