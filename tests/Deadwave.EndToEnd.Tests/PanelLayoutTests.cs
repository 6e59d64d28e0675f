/*
 * Shows one panel after another at a given window size and has `PanelLayout.CollectOutside` add
 * the controls that cross the edge to a list. The list is asserted empty only at the end, so a
 * single failure names every cut-off control for that size. One test walks the menu and the tabs
 * of its options, the other the panels of a level. The size is set before the scene loads, and
 * frames are stepped after each change so that the rectangles read are up to date.
 */
using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>
/// The real menu's panels and a level's pause and result panels laid out on common window shapes: nothing a player can
/// press is cut off by the window's edge.
/// </summary>
public sealed class PanelLayoutTests : EngineTest
{
    public PanelLayoutTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
    }

    /// <summary>
    /// Each row is a width and a height, and both theories run once per row. The shapes range from
    /// 1280 / 1024 = 1.25 to 2560 / 1080, about 2.37.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2560, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryMenuPanelsButtonsLieInsideTheWindow(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        SceneManager.LoadNow("MainMenu");
        Step(2);
        MenuManager menu = MenuManager.Instance!;
        var outside = new List<string>();
        for (int panel = 0; panel < menu.Refrences.Count; panel++)
        {
            if (panel == MenuManager.LoadingPanel) continue; // showing it starts a load
            menu.EnablePanel(panel);
            Step(2);
            PanelLayout.CollectOutside(menu.Refrences[panel]!, width, height, outside);
        }
        // The loop leaves its last panel showing, while the Options button pressed next sits on
        // the first.
        menu.EnablePanel(0);
        Step(2);
        SceneObject.Find("/Canvas/Front/Menu/Panels/First Panel/Options")!.GetComponent<Button>()!.Click();
        Step(2);
        foreach (string tab in new[] { "Controls", "Bindings", "Video", "Audio", "Game" })
        {
            SceneObject.Find("/Options Panel/Frame/Tabs/" + tab)!.GetComponent<Button>()!.Click();
            Step(2);
            PanelLayout.CollectOutside(SceneObject.Find("/Options Panel")!, width, height, outside);
        }
        Assert.True(outside.Count == 0, $"cut off in {width}×{height}: " + string.Join("; ", outside));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ALevelsPauseAndResultPanelsButtonsLieInsideTheWindow(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        App.InternetReachable = true; // the failed panel's skip button shows only with a network
        ProgressStore.Mode.Set("Mission");
        ProgressStore.Level.Set(1);
        var outside = new List<string>();
        foreach (string panel in new[] { "Pause Panel", "Complete Panel", "Failed Panel" })
        {
            // Loaded afresh for each panel, because a pause, a win or a death would otherwise
            // carry over into the next case.
            SceneManager.LoadNow("Outskirts");
            StepSeconds(0.5f);
            switch (panel)
            {
                case "Pause Panel":
                    Keys.Tap(KeyCode.Escape);
                    break;
                case "Complete Panel":
                    // Reports as many kills as the level asks for, which completes it without a
                    // shot being fired.
                    for (int kill = 0; kill < GameManager.instance!.LevelTarget; kill++) GameManager.instance.CheckZombie();
                    break;
                default:
                    SceneObject.FindObjectOfType<PlayerAvatar>()!.ApplyDamage(1000f, null, false);
                    break;
            }
            // The panels needn't appear at once, so this waits up to ten seconds for the one
            // expected.
            StepUntil(() => SceneObject.Find("/HUD/" + panel) is { ActiveInHierarchy: true }, 10f);
            Step(3);
            PanelLayout.CollectOutside(SceneObject.Find("/HUD/" + panel)!, width, height, outside);
        }
        Assert.True(outside.Count == 0, $"cut off in {width}×{height}: " + string.Join("; ", outside));
    }
}
