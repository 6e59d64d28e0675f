/*
 * Plays one whole level from scene text and checks the end state, so the loader, the component
 * bindings and the level scripts are tested together. The constant holds the level as JSON; the
 * test registers the clip it names, stores mode and level number, then loads it. Clicks on a
 * button stand for kills and a held key for a grenade press, with frames stepped in between so the
 * scripts can react. The helpers for stepping, keys, played sounds and logged errors are called
 * without a qualifier and are not declared here.
 */
namespace Deadwave.Game.Tests;

public sealed class SceneFileTests : GameTest
{
    // A level as a scene file writes it: panels and texts by path, sounds by clip name, the grenade
    // button's press binding and relay, waves and the kill-by-kill bindings of a dying zombie.
    private const string Level = """
        {
          "objects": [
            { "name": "Sounds", "components": [
              { "type": "NamedSoundPlayer", "sounds": [ { "name": "kill", "volume": 0.5, "clip": ["clip:test-kill"] } ] } ] },
            { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
              { "name": "Overlay", "components": [ { "type": "Image" } ] },
              { "name": "Complete", "components": [ { "type": "Image" } ] },
              { "name": "Failed", "components": [ { "type": "Image" } ] },
              { "name": "Pause", "components": [ { "type": "Image" } ] },
              { "name": "Banner", "components": [ { "type": "Image" } ] },
              { "name": "Closing", "components": [ { "type": "Image" } ] },
              { "name": "Remaining", "components": [ { "type": "Text" } ] },
              { "name": "Coins", "components": [ { "type": "Text" }, { "type": "ScoreScript" } ] },
              { "name": "Grenade-Button", "components": [
                { "type": "Image" },
                { "type": "TouchButton", "key": "G", "pressBinding": { "axisBindings": [ { "axis": "Grenade", "side": "Positive" } ] } },
                { "type": "TouchPressRelay", "onPress": [ { "target": "/Canvas/Grenade-Button", "component": "IsTrue", "method": "CanTrow" } ] },
                { "type": "IsTrue", "touchButton": "./" } ] } ] },
            { "name": "Level 1", "active": false },
            { "name": "Wave 1", "active": false },
            { "name": "Wave 2", "active": false },
            { "name": "Waves", "components": [
              { "type": "LevelsManager", "EnemyWaves": ["/Wave 1", "/Wave 2"], "ZombieInWave": 2, "ZombieWavesPlus": 2, "_TotalZombie": 4 } ] },
            { "name": "GameManager", "components": [
              { "type": "GameManager", "levels": ["/Level 1"], "ZombieInLevels": [4], "Grenade": [3], "RandomClip": "kill",
                "Refrences": ["/Canvas/Overlay", "/Canvas/Complete", "/Canvas/Failed", "/Canvas/Pause", "/Canvas/Banner", "/Canvas/Closing"],
                "TotalZombie": "/Canvas/Remaining" } ] },
            { "name": "Zombie", "components": [ { "type": "Button", "onClick": [
              { "target": "/GameManager", "component": "GameManager", "method": "CheckZombie" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void ALevelWrittenAsASceneFilePlays()
    {
        // The scene text refers to this clip as "clip:test-kill", so the name has to be registered
        // before the scene is loaded.
        Assets.Register("clip", "test-kill", () => Clip("test-kill"));
        // Mode and level number are stored before loading so that the level scripts find them when
        // they start.
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        LoadSceneFromString(Level, "Level Test");
        Step();
        // Both objects are written with "active": false, so finding them active shows that the
        // level and wave scripts ran and resolved their paths.
        Assert.True(SceneObject.Find("Level 1")!.ActiveSelf);
        Assert.True(SceneObject.Find("Wave 1")!.ActiveSelf);

        Button zombie = SceneObject.Find("Zombie")!.GetComponent<Button>()!;
        // Four clicks match the level's ZombieInLevels and _TotalZombie of 4, spread over waves
        // that begin at ZombieInWave 2. The step after each click gives the scripts a frame to
        // count the kill before the next.
        for (int i = 0; i < 4; i++)
        {
            zombie.Click();
            Step();
        }
        Keys.Hold(KeyCode.G);
        Step(2);
        // The complete panel is checked only after six seconds of game time, which leaves room for
        // a delayed end of the level.
        StepSeconds(6f);

        Assert.Equal("0", SceneObject.Find("/Canvas/Remaining")!.GetComponent<Text>()!.Content);
        Assert.Equal(2, Plays("test-kill"));
        Assert.Equal(1, GameManager.instance!.grenade); // G pressed the grenade button once; the count switched it off
        Assert.True(SceneObject.Find("Complete")!.ActiveSelf);
        Assert.Empty(LoggedErrors);
    }
}
