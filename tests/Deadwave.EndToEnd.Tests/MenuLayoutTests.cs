using Deadwave.Game;

namespace Deadwave.EndToEnd.Tests;

/// <summary>The real menu's panels laid out on common window shapes: nothing a player can press is cut off by the window's edge.</summary>
public sealed class MenuLayoutTests : EngineTest
{
    public MenuLayoutTests()
    {
        GameAssembly.Register();
        ServiceDatabase.UseInMemory();
        ProgressStore.SelectPlayer.Set(ProgressStore.PlayerSelected);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void EveryPanelsButtonsLieInsideTheWindow(int width, int height)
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
            foreach (Selectable s in menu.Refrences[panel]!.GetComponentsInChildren<Selectable>())
            {
                // What scrolls (the mission map's road) is meant to run past its view.
                if (s.GetComponentInParent<ScrollRect>() is { } scroll && scroll.Content is { } content && s.Transform.IsChildOf(content.Transform)) continue;
                Rect r = s.GetComponent<RectTransform>()!.ScreenRect;
                if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                    outside.Add($"{menu.Refrences[panel]!.Name}/{s.SceneObject.Name} at ({r.X:0}, {r.Y:0})–({r.XMax:0}, {r.YMax:0})");
            }
        }
        Assert.True(outside.Count == 0, $"cut off in {width}×{height}: " + string.Join("; ", outside));
    }
}
