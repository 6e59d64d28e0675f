namespace Deadwave.Game;

/// <summary>
/// What the menu adds to the UI's own navigation (arrows, d-pad, the pad's stick and Tab move the selection,
/// Return and the pad's south button press): a button the keys or the pad moved to inside a scroll view is
/// scrolled into view, and <see cref="highlight"/>, a frame on the canvas, is kept around the selected button so
/// the player always sees what will be pressed.
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    /// <summary>A frame widget directly under the canvas; placed around the selected button every frame.</summary>
    public RectTransform? highlight;

    /// <summary>Canvas units the frame stands out around the button.</summary>
    public float highlightMargin = 6f;

    private SceneObject? lastSelected;

    protected override void LateUpdate()
    {
        Selectable? selected = EventSystem.Current is EventSystem events ? SelectedWidget(events) : null;
        // Moved to by the keys or the pad (the pointer stood still): make sure it can be seen.
        if (selected != null && selected.SceneObject != lastSelected && Input.MouseDelta == Vector2.Zero && !Input.GetKey(KeyCode.Mouse0))
            RevealInScrollView(selected);
        lastSelected = selected?.SceneObject;
        if (!highlight.Exists()) return;
        RectTransform? target = selected?.GetComponent<RectTransform>();
        Canvas? canvas = target != null ? Canvas.Of(target.SceneObject) : null;
        bool shown = target != null && canvas != null;
        if (highlight.SceneObject.ActiveSelf != shown) highlight.SceneObject.SetActive(shown);
        if (!shown) return;
        float scale = canvas!.ScaleFactor;
        Rect r = target!.ScreenRect;
        highlight.AnchorMin = highlight.AnchorMax = highlight.Pivot = Vector2.Zero;
        highlight.AnchoredPosition = new Vector2(r.X / scale - highlightMargin, r.Y / scale - highlightMargin);
        highlight.SizeDelta = new Vector2(r.Width / scale + 2f * highlightMargin, r.Height / scale + 2f * highlightMargin);
    }

    /// <summary>The selected widget of any kind (a button, the map's scroll bar), while it is shown and usable.</summary>
    private static Selectable? SelectedWidget(EventSystem events)
    {
        SceneObject? selected = events.SelectedObject;
        if (selected == null || !selected.Exists() || !selected.ActiveInHierarchy) return null;
        return selected.GetComponent<Selectable>() is { IsActiveAndEnabled: true, IsInteractable: true } s && s.GetComponent<RectTransform>() != null ? s : null;
    }

    /// <summary>Scrolls the scroll view around a widget (if any) until the widget is inside its view.</summary>
    private static void RevealInScrollView(Selectable button)
    {
        ScrollRect? scroll = button.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<ScrollRect>();
        if (scroll == null) return;
        RectTransform? view = scroll.Viewport ?? scroll.GetComponent<RectTransform>();
        if (view == null) return;
        float scale = Canvas.Of(scroll.SceneObject)?.ScaleFactor ?? 1f;
        Rect v = view.ScreenRect, r = button.GetComponent<RectTransform>()!.ScreenRect;
        Vector2 shift = Vector2.Zero;
        if (r.X < v.X) shift.X = v.X - r.X + 40f * scale;
        else if (r.XMax > v.XMax) shift.X = v.XMax - r.XMax - 40f * scale;
        if (r.Y < v.Y) shift.Y = v.Y - r.Y;
        else if (r.YMax > v.YMax) shift.Y = v.YMax - r.YMax;
        if (shift != Vector2.Zero) scroll.ScrollBy(shift / scale);
    }
}
