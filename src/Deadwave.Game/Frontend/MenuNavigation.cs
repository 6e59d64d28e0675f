namespace Deadwave.Game;

/// <summary>
/// Moves the UI selection between the shown buttons from the keyboard and the pad: the arrow keys, the d-pad and
/// the left stick pick the nearest button in that direction, Tab and Shift+Tab step through the buttons in reading
/// order, and the pad's south button presses the selected one (Return does through the UI itself). With nothing
/// selected, the first move selects the panel's default button (<see cref="DefaultSelection"/>) or its first.
/// A button moved to inside a scroll view is scrolled into view. <see cref="highlight"/>, a frame on the canvas,
/// is kept around the selected button so the player always sees what will be pressed.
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

    protected override void Update()
    {
        Vector2 move = MoveThisFrame();
        int tab = Input.GetKeyDown(KeyCode.Tab) ? Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? -1 : 1 : 0;
        bool press = Input.GetKeyDown(KeyCode.GamepadSouth);
        if (move == Vector2.Zero && tab == 0 && !press) return;
        EventSystem? events = EventSystem.Current;
        if (events == null) return;
        CollectCandidates();
        if (candidates.Count == 0) return;

        Button? current = Selected(events);
        if (current == null)
        {
            // The first move only shows where the selection is.
            Select(events, candidates.Find(b => b.GetComponent<DefaultSelection>() != null) ?? ReadingOrder()[0]);
            return;
        }
        if (press)
        {
            current.Click();
            return;
        }
        Button? next = tab != 0 ? Stepped(current, tab) : Nearest(current, move);
        if (next != null) Select(events, next);
    }

    protected override void LateUpdate()
    {
        if (!highlight.Exists()) return;
        Button? selected = EventSystem.Current is EventSystem events ? Selected(events) : null;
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

    /// <summary>The direction pressed this frame: arrows and d-pad on the press, the stick on the push and then repeating.</summary>
    private Vector2 MoveThisFrame()
    {
        Vector2 keys = Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.GamepadDpadUp)) keys = Vector2.UnitY;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.GamepadDpadDown)) keys = -Vector2.UnitY;
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.GamepadDpadLeft)) keys = -Vector2.UnitX;
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.GamepadDpadRight)) keys = Vector2.UnitX;
        if (keys != Vector2.Zero) return keys;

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

    /// <summary>The shown buttons top to bottom, then left to right (rows of buttons at about one height).</summary>
    private List<Button> ReadingOrder() =>
        candidates.OrderByDescending(b => MathF.Round(Centre(b).Y / 24f)).ThenBy(b => Centre(b).X).ToList();

    private Button? Stepped(Button from, int step)
    {
        List<Button> order = ReadingOrder();
        int at = order.IndexOf(from);
        if (at < 0) return order[0];
        return order[((at + step) % order.Count + order.Count) % order.Count];
    }

    private static void Select(EventSystem events, Button button)
    {
        events.SetSelectedGameObject(button.SceneObject);
        RevealInScrollView(button);
    }

    /// <summary>Scrolls the scroll view around a button (if any) until the button is inside its view.</summary>
    private static void RevealInScrollView(Button button)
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
