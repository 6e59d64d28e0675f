using System.Globalization;
using Deadwave.Game;
using Deadwave.PlayProbe;
using Xunit.Abstractions;
using static Deadwave.EndToEnd.Tests.ScenePress;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The first mission level of each later arena, started from the menu as a player would (splash, menu, mission
/// map, level info, start) and played headless by the scripted player (it stands where the level puts it, turns to
/// the nearest zombie it can see and fires): it wins, the win lands in the store, and Next opens the level after it.
/// </summary>
public sealed class ArenaWinTests : EngineTest
{
    private readonly ITestOutputHelper output;

    public ArenaWinTests(ITestOutputHelper output)
    {
        this.output = output;
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
    }

    /// <summary>
    /// Each arena's first level, with the kit gun (its inventory slot) that a player who won every level before it
    /// once has bought: the next rifle up each time the cash reaches its price (AK47 1,000, M4 2,500, ScarL 4,000).
    /// </summary>
    public static TheoryData<string, int, int> FirstLevels => new()
    {
        { "Downtown", 6, 5 }, // AK47
        { "Harbour", 11, 6 }, // M4
        { "Hospital", 16, 15 }, // ScarL
        { "Base", 21, 15 }, // ScarL
    };

    private const string Panels = "/Canvas/Front/Menu/Panels";

    private static string TextOf(string path) => SceneObject.Find(path)!.GetComponent<Text>()!.Content;

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void TheScriptedPlayerWinsTheArenasFirstLevelStartedFromTheMenu(string arena, int level, int gun)
    {
        // A player who has won every level before this one and chose the gun that its cash bought.
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
        ProgressStore.NextLevel1.Set(ProgressStore.Click);
        ProgressStore.NextLevel2.Set(ProgressStore.Click);
        ProgressStore.UnlockLevels.Set(level - 1);
        WeaponCatalogue.KitWeaponAt(gun)!.UnlockKey?.Set(1);
        ProgressStore.Weapons.Set(ProgressStore.WeaponsAssault);
        ProgressStore.Weapon.Set(gun);

        // The splash, the menu, the mission map, the level's info and its start button, as a player goes.
        SceneManager.LoadNow("Splash");
        StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 3f);
        Step();
        Press(Panels + "/First Panel/Play");
        Step();
        Press(Panels + "/Modes/Mission");
        Step();
        Press($"{Panels}/Mission List/Map/Content/{level}");
        Step();
        Assert.Equal($"LEVEL {level}", TextOf(Panels + "/Level Info/Title"));
        Press(Panels + "/Level Info/Start");
        StepUntil(() => SceneManager.ActiveScene.Name != "MainMenu", 3f);
        Step();
        Assert.Equal((arena, "Mission", level), (SceneManager.ActiveScene.Name, ProgressStore.Mode.Get(), ProgressStore.Level.Get()));
        GameManager manager = GameManager.instance!;
        int target = manager.ZombieInLevels[level - 1];
        Assert.Equal(target.ToString(CultureInfo.InvariantCulture), TextOf("/HUD/Zombies Left/Count"));
        Assert.Equal(gun, SceneObject.FindObjectOfType<PlayerArsenal>()!.currentWeapon!.weaponNumber);

        var player = new ScriptedPlayer(Keys);
        float start = Time.time;
        int limit = (int)(900f / FrameTime);
        PlayerAvatar avatar = SceneObject.FindObjectOfType<PlayerAvatar>()!;
        for (int frame = 0; frame < limit && manager.x < target; frame++)
        {
            Assert.False(avatar.isDead, $"The player died in {arena} level {level} after {manager.x} of {target} kills, {Time.time - start:0} s in.");
            player.Think();
            Step();
        }
        output.WriteLine($"{arena} level {level} won after {Time.time - start:0.0} s of play, {player.FramesFiring / 60f:0.0} s of firing, health {avatar.hitPoints:0}.");
        Assert.Equal(target, manager.x);
        StepUntil(() => SceneObject.Find("/HUD/Complete Panel") is { ActiveInHierarchy: true }, 10f);

        int coins = int.Parse(TextOf("/HUD/Complete Panel/Coins/Count"), CultureInfo.InvariantCulture);
        Assert.True(coins >= 10 * target, $"{target} zombies pay at least 10 coins each; the panel shows {coins}.");
        Assert.Equal(coins, ProgressStore.TotalCash.Get());
        Assert.Equal(level, ProgressStore.UnlockLevels.Get());

        // Next leads back to the map, with the following level open.
        Press("/HUD/Complete Panel/Next");
        Step(2);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.True(SceneObject.Find($"{Panels}/Mission List/Map/Content/{level + 1}")!.GetComponent<Button>()!.IsInteractable);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void ASurvivalRunInItsOwnArenaEndsWithThePlayersDeathAndIsPaid()
    {
        ProgressStore.Mode.Set("Survival");
        SceneManager.LoadNow("Survival");
        Step();
        GameManager manager = GameManager.instance!;
        var player = new ScriptedPlayer(Keys);
        int limit = (int)(240f / FrameTime);
        for (int frame = 0; frame < limit && manager.currentZombie < 5; frame++)
        {
            player.Think();
            Step();
        }
        Assert.Equal(5, manager.currentZombie);
        // Then it lowers its gun and the hunters get through.
        player.Firing = false;
        for (int frame = 0; frame < limit && SceneObject.Find("/HUD/Failed Panel") is not { ActiveInHierarchy: true }; frame++)
        {
            player.Think();
            Step();
        }
        StepSeconds(1f);
        Assert.True(SceneObject.FindObjectOfType<PlayerAvatar>()!.isDead);
        int coins = int.Parse(SceneObject.Find("/HUD/Failed Panel/Coins/Count")!.GetComponent<Text>()!.Content, CultureInfo.InvariantCulture);
        Assert.Equal(30 * manager.currentZombie, coins); // hunters pay 30 each
        Assert.Equal(coins, ProgressStore.TotalCash.Get());
        Assert.Empty(LoggedErrors);
    }
}
