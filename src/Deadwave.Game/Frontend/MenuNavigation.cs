namespace Deadwave.Game;

/// <summary>
/// What the menu adds to the UI's own keyboard navigation (arrows, d-pad and Tab move the selection, Return
/// presses): the pad's left stick moves the selection like the d-pad (once per push, then repeating while held),
/// the pad's south button presses the selected button, a button the keys or the pad moved to inside a scroll
/// view is scrolled into view, and <see cref="highlight"/>, a frame on the canvas, is kept around the selected
/// button so the player always sees what will be pressed. With nothing selected, the first stick push selects
/// the panel's default button (<see cref="DefaultSelection"/>) or its first.
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    /// <summary>A frame widget directly under the canvas; placed around the selected button every frame.</summary>
    public RectTransform? highlight;

    /// <summary>Canvas units the frame stands out around the button.</summary>
    public float highlightMargin = 6f;

    /// <summary>Stick deflection that counts as a push.</summary>
    public float stickThreshold = 0.5f;

    /// <summary>Seconds a held stick waits before it repeats, then between repeats (real time).</summary>
    public float repeatDelay = 0.45f;
    public float repeatInterval = 0.15f;

    private readonly List<Button> candidates = [];
    private Vector2 heldDirection;
    private float repeatAt;
    private SceneObject? lastSelected;

    protected override void Update()
    {
        Vector2 move = StickThisFrame();
        bool press = Input.GetKeyDown(KeyCode.GamepadSouth);
        if (move == Vector2.Zero && !press) return;
        EventSystem? events = EventSystem.Current;
        if (events == null) return;
        CollectCandidates();
        if (candidates.Count == 0) return;

        Button? current = Selected(events);
        if (current == null)
        {
            // The first move only shows where the selection is.
            events.SetSelectedGameObject((candidates.Find(b => b.GetComponent<DefaultSelection>() != null) ?? candidates[0]).SceneObject);
            return;
        }
        if (press)
        {
            current.Click();
            return;
        }
        if (Nearest(current, move) is Button next) events.SetSelectedGameObject(next.SceneObject);
    }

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

    /// <summary>The stick's direction: on the push, then repeating while it is held over.</summary>
    private Vector2 StickThisFrame()
    {
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX), y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        Vector2 stick = MathF.Abs(x) >= MathF.Abs(y)
            ? MathF.Abs(x) >= stickThreshold ? new Vector2(MathF.Sign(x), 0f) : Vector2.Zero
            : MathF.Abs(y) >= stickThreshold ? new Vector2(0f, MathF.Sign(y)) : Vector2.Zero;
        if (stick == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (stick != heldDirection)
        {
            heldDirection = stick;
            repeatAt = Time.UnscaledTime + repeatDelay;
            return stick;
        }
        if (Time.UnscaledTime < repeatAt) return Vector2.Zero;
        repeatAt = Time.UnscaledTime + repeatInterval;
        return stick;
    }

    private void CollectCandidates()
    {
        candidates.Clear();
        foreach (Canvas canvas in Canvas.All)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (Button b in canvas.SceneObject.GetComponentsInChildren<Button>())
                if (Usable(b)) candidates.Add(b);
        }
    }

    private static bool Usable(Button b) =>
        b.IsActiveAndEnabled && b.IsInteractable && b.SceneObject.ActiveInHierarchy && b.GetComponent<RectTransform>() != null && !Blocked(b);

    private static bool Blocked(Button b)
    {
        for (Transform? t = b.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return true;
        return false;
    }

    private static Button? Selected(EventSystem events)
    {
        SceneObject? selected = events.SelectedObject;
        if (selected == null || !selected.Exists() || !selected.ActiveInHierarchy) return null;
        return selected.GetComponent<Button>() is Button b && Usable(b) ? b : null;
    }

    /// <summary>The selected widget of any kind (a button, the map's scroll bar), while it is shown and usable.</summary>
    private static Selectable? SelectedWidget(EventSystem events)
    {
        SceneObject? selected = events.SelectedObject;
        if (selected == null || !selected.Exists() || !selected.ActiveInHierarchy) return null;
        return selected.GetComponent<Selectable>() is { IsActiveAndEnabled: true, IsInteractable: true } s && s.GetComponent<RectTransform>() != null ? s : null;
    }

    private static Vector2 Centre(Button b)
    {
        Rect r = b.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>The button nearest in a direction: distance along it counts once, distance across it twice.</summary>
    private Button? Nearest(Button from, Vector2 direction)
    {
        Vector2 start = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (Button b in candidates)
        {
            if (b == from) continue;
            Vector2 d = Centre(b) - start;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score >= bestScore) continue;
            bestScore = score;
            best = b;
        }
        return best;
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
