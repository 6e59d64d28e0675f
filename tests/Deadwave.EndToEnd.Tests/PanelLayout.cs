namespace Deadwave.EndToEnd.Tests;

/// <summary>The layout check the panel tests share: the controls a panel shows that the window's edge cuts off.</summary>
public static class PanelLayout
{
    /// <summary>Notes every shown control under <paramref name="panel"/> that reaches past the window's edge.</summary>
    public static void CollectOutside(SceneObject panel, int width, int height, List<string> outside)
    {
        Selectable[] shown = panel.GetComponentsInChildren<Selectable>();
        Assert.True(shown.Length > 0, $"{panel.Name} shows no control");
        foreach (Selectable s in shown)
        {
            // What scrolls (the mission map's road) is meant to run past its view.
            if (s.GetComponentInParent<ScrollRect>() is { Content: { } content } && s.Transform.IsChildOf(content.Transform)) continue;
            Rect r = s.GetComponent<RectTransform>()!.ScreenRect;
            if (r.X < 0f || r.Y < 0f || r.XMax > width || r.YMax > height)
                outside.Add($"{panel.Name}/{s.SceneObject.Name} at ({r.X:0}, {r.Y:0})–({r.XMax:0}, {r.YMax:0})");
        }
    }
}
