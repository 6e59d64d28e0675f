using System.Text.Json;
using System.Text.Json.Nodes;
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The level's clock in the real scenes: what the result and pause buttons leave the next scene with, and
/// slow motion on Q against pause, result panels, the death freeze and bullet time, in either order of the
/// level's objects.
/// </summary>
public sealed class LevelClockTests : EngineTest
{
    private const string Level = "Outskirts";

    public LevelClockTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        App.InternetReachable = true; // the failed panel's skip button needs a network
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
    }

    private static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException($"no active {path} in {SceneManager.ActiveScene.Name}");

    private static bool Shown(string path) => SceneObject.Find(path) is { ActiveInHierarchy: true };

    private static GameManager Manager => GameManager.instance!;

    private static PlayerAvatar Avatar => SceneObject.FindObjectOfType<PlayerAvatar>()!;

    /// <summary>The arena as shipped, or with its slow-motion object moved behind every other object of the level rig.</summary>
    private static void LoadLevel(bool slowMotionLast = false)
    {
        if (slowMotionLast)
        {
            string file = Templates.PathOf("Level Rig");
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            JsonNode rig = JsonNode.Parse(File.ReadAllText(file), documentOptions: options)!;
            JsonArray objects = rig["children"]!.AsArray();
            JsonNode slow = objects.Single(o => (string?)o!["name"] == "Slow Motion")!;
            int before = objects.IndexOf(slow);
            Assert.True(before < objects.IndexOf(objects.Single(o => (string?)o!["name"] == "GameManager")));
            objects.RemoveAt(before);
            objects.Add(slow);
            Templates.RegisterText("Level Rig", rig.ToJsonString());
        }
        SceneManager.LoadNow(Level);
    }

    /// <summary>A real mouse click on a button: pointer over its centre, press for one frame, release.</summary>
    private void Click(string path)
    {
        SceneObject obj = Find(path);
        Assert.True(obj.GetComponent<Button>()!.IsInteractable, $"{path} cannot be pressed.");
        Keys.MousePosition = obj.GetComponent<RectTransform>()!.ScreenRect.Center;
        Keys.Hold(KeyCode.Mouse0);
        Step();
        Keys.Release(KeyCode.Mouse0);
        Step();
    }

    /// <summary>Game seconds that pass over one real second of frames.</summary>
    private float GameSecondsPerSecond()
    {
        float start = Time.time;
        StepSeconds(1f);
        return Time.time - start;
    }

    private void ShowPanel(string panel)
    {
        switch (panel)
        {
            case "Complete Panel":
                for (int kill = 0; kill < Manager.LevelTarget; kill++) Manager.CheckZombie();
                break;
            case "Failed Panel":
                Avatar.ApplyDamage(1000f, null, false);
                break;
            case "Pause Panel":
                Keys.Tap(KeyCode.Escape);
                break;
        }
        StepUntil(() => Shown("/HUD/" + panel), 10f);
        Step(3);
        Assert.Equal(0f, Time.TimeScale);
    }

    public static TheoryData<string, string, string> ResultButtons => new()
    {
        { "Complete Panel", "Next", "MainMenu" },
        { "Complete Panel", "Restart", Level },
        { "Complete Panel", "Main", "MainMenu" },
        { "Failed Panel", "Restart", Level },
        { "Failed Panel", "SkipLevel", "Splash" },
        { "Failed Panel", "Main", "MainMenu" },
        { "Pause Panel", "Restart", Level },
        { "Pause Panel", "Main", "MainMenu" },
    };

    [Theory]
    [MemberData(nameof(ResultButtons))]
    public void ABackOrResultButtonStartsItsSceneOnARunningClock(string panel, string button, string scene)
    {
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
        LoadLevel();
        StepSeconds(0.5f);
        ShowPanel(panel);

        Click($"/HUD/{panel}/{button}");

        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
        if (scene == "Splash")
        {
            float shown = Time.time;
            StepUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 3f);
            Assert.InRange(Time.time - shown, 1.5f, 1.6f);
            Step();
            Assert.True(Shown("/Canvas/Front/Menu/Panels/Mission List")); // back on the level list, the skipped level open
            Assert.True(Find("/Canvas/Front/Menu/Panels/Mission List/Map/Content/2").GetComponent<Button>()!.IsInteractable);
        }
        Assert.Equal(1f, GameSecondsPerSecond(), 0.02f);
        if (scene == Level) Assert.False(Shown("/HUD/" + panel));
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SlowMotionSlowsPlayAndNeverWakesAPause(bool slowMotionLast)
    {
        LoadLevel(slowMotionLast);
        StepSeconds(0.5f);
        Assert.Equal(1f, GameSecondsPerSecond(), 0.02f);

        Keys.Hold(KeyCode.Q);
        Step(2);
        Assert.Equal((0.25f, 0.005f), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.Equal(0.25f, GameSecondsPerSecond(), 0.01f);

        // Escape pauses with Q still held; the clock stays stopped until Escape again.
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.True(Shown("/HUD/Pause Panel"));
        Assert.Equal(0f, GameSecondsPerSecond());
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.False(Shown("/HUD/Pause Panel"));
        Assert.Equal(0.25f, Time.TimeScale);

        Keys.Release(KeyCode.Q);
        Step();
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));

        // Bullet time and slow motion together: the slower one holds, and the end of bullet time
        // goes straight back to whatever Q asks for.
        Avatar.BulletTime(1f);
        Step();
        Assert.Equal(Avatar.bulletTimeScale, Time.TimeScale);
        Keys.Hold(KeyCode.Q);
        var scales = new List<float>();
        for (int frame = 0; frame < 90; frame++)
        {
            Step();
            scales.Add(Time.TimeScale);
        }
        Assert.False(Avatar.BulletTimeActive);
        Assert.All(scales, s => Assert.Equal(0.25f, s));
        Keys.Release(KeyCode.Q);
        Step();
        Assert.Equal(1f, Time.TimeScale);

        Avatar.BulletTime(5f);
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.Equal(0f, Time.TimeScale); // pause beats bullet time
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData("Failed Panel", false)]
    [InlineData("Failed Panel", true)]
    [InlineData("Complete Panel", false)]
    [InlineData("Complete Panel", true)]
    public void HoldingQNeverWakesTheLevelOnceItHasEnded(string panel, bool slowMotionLast)
    {
        LoadLevel(slowMotionLast);
        StepSeconds(0.5f);
        Keys.Hold(KeyCode.Q);
        Step(2);
        Assert.Equal(0.25f, Time.TimeScale);

        if (panel == "Failed Panel")
        {
            // From the moment of death the clock stands still, through the real-time wait before the panel.
            Avatar.ApplyDamage(1000f, null, false);
            var scales = new List<float>();
            for (int frame = 0; frame < 90; frame++)
            {
                Step();
                scales.Add(Time.TimeScale);
            }
            Assert.True(Shown("/HUD/Failed Panel"));
            Assert.All(scales, s => Assert.Equal(0f, s));
        }
        else
        {
            for (int kill = 0; kill < Manager.LevelTarget; kill++) Manager.CheckZombie();
            StepUntil(() => Shown("/HUD/Complete Panel"), 40f); // 8.5 s of game time at a quarter speed
        }
        Assert.Equal(0f, GameSecondsPerSecond());
        Keys.Tap(KeyCode.Escape);
        Step(2);
        Assert.Equal(0f, GameSecondsPerSecond());
        Assert.False(Shown("/HUD/Pause Panel"));
        Assert.Empty(LoggedErrors);
    }
}
