using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Routes the pointer to UI widgets once per frame, before the physics steps: the topmost widget that
/// catches the pointer decides; if it belongs to an interactable selectable, that selectable is hovered,
/// pressed, dragged and clicked (press and release on the same widget). A widget that catches the pointer
/// but belongs to a non-interactable selectable (or to none) swallows the press. The wheel scrolls the
/// scroll view under the pointer. Return clicks the selected button. Nothing happens while the cursor is
/// locked for looking around.
/// Moving the pointer onto an interactable widget selects it in the event system, so the keyboard goes on
/// from there: arrows, the d-pad, the pad's left stick and Tab move the selection while the cursor is free,
/// and the pad's south button presses like Return.
/// A widget never takes a press that began before it was shown. A press reported in a frame may have
/// happened at any time since the previous frame's poll, so it counts only on a widget that was already
/// there at the previous frame's UI pass (drawn and on screen before that poll), with the cursor free
/// then; Return likewise only clicks a selected button that was there. A press whose widget is hidden or
/// switched off while held is dropped, so showing it again does not click it on release.
/// </summary>
internal static class UiInput
{
    private static Selectable? pressed;
    private static ScrollRect? dragScroll;
    private static Vector2 lastPointer;
    private static float dragDistance;
    private static readonly List<Graphic> DrawOrder = [];
    private static readonly HashSet<Selectable> ShownBefore = [];
    private static readonly HashSet<Selectable> ShownNow = [];
    private static bool pointerFreeBefore;
    private static Vector2 pointerBefore;
    private static Vector2 stickHeld;
    private static float stickRepeatAt;

    /// <summary>Pad stick deflection that counts as a push.</summary>
    private const float StickPush = 0.5f;

    /// <summary>Seconds a held stick waits before it repeats, then between repeats (real time).</summary>
    private const float StickRepeatDelay = 0.45f, StickRepeatInterval = 0.15f;

    public static void Reset()
    {
        pressed = null;
        dragScroll = null;
        lastPointer = Vector2.Zero;
        dragDistance = 0f;
        DrawOrder.Clear();
        ShownBefore.Clear();
        ShownNow.Clear();
        pointerFreeBefore = false;
        pointerBefore = Vector2.Zero;
        stickHeld = Vector2.Zero;
        stickRepeatAt = 0f;
    }

    /// <summary>Every graphic that may catch the pointer, in drawing order (later ones on top).</summary>
    public static List<Graphic> CollectTargets()
    {
        DrawOrder.Clear();
        foreach (Canvas canvas in Canvas.All)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (SceneObject o in canvas.SceneObject.EnumerateTree())
            {
                if (!o.ActiveInHierarchy) continue;
                if (BlockedByGroup(o)) continue;
                foreach (Component c in o.Components)
                    if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) DrawOrder.Add(g);
            }
        }
        return DrawOrder;
    }

    private static bool BlockedByGroup(SceneObject o)
    {
        for (Transform? t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return true;
        return false;
    }

    /// <summary>The topmost graphic under a screen point (pixels, origin bottom left), or null.</summary>
    public static Graphic? HitTest(Vector2 point)
    {
        List<Graphic> targets = CollectTargets();
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            RectTransform? rt = targets[i].RectTransform;
            if (rt != null && rt.ContainsScreenPoint(point)) return targets[i];
        }
        return null;
    }

    public static void Process()
    {
        Graphic.AdvanceFades();
        if (Canvas.All.Count == 0)
        {
            Forget();
            ShownNow.Clear();
            ShownBefore.Clear();
            return;
        }
        // What was on screen before this frame: only that may take this frame's presses.
        ShownBefore.Clear();
        ShownBefore.UnionWith(ShownNow);
        ShownNow.Clear();
        foreach (Graphic g in CollectTargets())
            if (g.GetComponentInParent<Selectable>() is { IsInteractable: true, IsActiveAndEnabled: true } shown) ShownNow.Add(shown);

        // Return presses the selected button in play too (the tutorial's hints); the pad's south button is the
        // player's jump in play, so it presses only while the cursor is free for a panel.
        bool press = Input.GetKeyDown(KeyCode.Return) || (!App.CursorLocked && Input.GetKeyDown(KeyCode.GamepadSouth));
        if (press && EventSystem.Current?.SelectedObject?.GetComponent<Button>() is { } selected &&
            selected.SceneObject.ActiveInHierarchy && ShownBefore.Contains(selected))
            selected.Click();
        if (App.CursorLocked)
        {
            ClearHover();
            Forget();
            stickHeld = Vector2.Zero;
            return;
        }

        Vector2 pointer = Input.MousePosition;
        Graphic? hit = HitTest(pointer);
        Selectable? hovered = hit?.GetComponentInParent<Selectable>();
        ScrollRect? scroll = hit?.GetComponentInParent<ScrollRect>();
        ClearHover();
        if (hovered != null && !hovered.IsInteractable) hovered = null;
        if (hovered != null)
        {
            hovered.IsHovered = true;
            if (pointerFreeBefore && pointer != pointerBefore && EventSystem.Current is { } events && events.SelectedObject != hovered.SceneObject)
                events.SetSelectedGameObject(hovered.SceneObject);
        }
        if (pressed != null && (!pressed.IsActiveAndEnabled || !pressed.SceneObject.ActiveInHierarchy || !pressed.IsInteractable))
        {
            pressed.IsPressed = false;
            pressed = null;
        }

        Navigate();

        if (Input.MouseScrollDelta != 0f && scroll != null)
            scroll.ScrollBy(new Vector2(0f, -Input.MouseScrollDelta * scroll.ScrollSensitivity));

        if (Input.GetKeyDown(KeyCode.Mouse0))
        {
            pressed = hovered != null && pointerFreeBefore && ShownBefore.Contains(hovered) ? hovered : null;
            dragScroll = scroll;
            dragDistance = 0f;
            lastPointer = pointer;
            if (pressed != null)
            {
                pressed.IsPressed = true;
                pressed.PointerDown(pointer);
            }
        }
        else if (Input.GetKey(KeyCode.Mouse0))
        {
            Vector2 delta = pointer - lastPointer;
            lastPointer = pointer;
            dragDistance += delta.Length();
            if (pressed is Slider or Scrollbar) pressed.PointerDrag(pointer);
            else if (dragScroll != null && delta != Vector2.Zero)
            {
                float k = Canvas.Of(dragScroll.SceneObject)?.ScaleFactor ?? 1f;
                dragScroll.ScrollBy(delta / k);
            }
        }
        else if (Input.GetKeyUp(KeyCode.Mouse0))
        {
            Selectable? target = pressed;
            if (target != null)
            {
                target.IsPressed = false;
                bool dragged = dragScroll != null && dragDistance > 12f;
                if (target == hovered && !dragged && target.IsInteractable) target.PointerClick();
            }
            pressed = null;
            dragScroll = null;
        }
        Remember(pointer);
    }

    /// <summary>
    /// Arrows and the d-pad move the selection to the nearest shown, interactable widget that way (from the
    /// selected one, wherever the pointer or the keyboard put it); Tab goes to the next in drawing order and
    /// Shift+Tab to the one before. With nothing shown selected, any of them selects the first widget.
    /// </summary>
    private static void Navigate()
    {
        Vector2 direction = Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.GamepadDpadUp)) direction = Vector2.UnitY;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.GamepadDpadDown)) direction = -Vector2.UnitY;
        else if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.GamepadDpadLeft)) direction = -Vector2.UnitX;
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.GamepadDpadRight)) direction = Vector2.UnitX;
        if (direction == Vector2.Zero) direction = StickPushThisFrame();
        bool tab = Input.GetKeyDown(KeyCode.Tab);
        if ((direction == Vector2.Zero && !tab) || EventSystem.Current is not { } events) return;

        var shown = new List<Selectable>();
        foreach (Graphic g in DrawOrder)
            if (g.GetComponentInParent<Selectable>() is { IsInteractable: true, IsActiveAndEnabled: true } s && !shown.Contains(s)) shown.Add(s);
        if (shown.Count == 0) return;
        int from = shown.FindIndex(s => s.SceneObject == events.SelectedObject);
        Selectable? next;
        if (from < 0) next = shown[0];
        else if (tab)
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            next = shown[(from + (back ? shown.Count - 1 : 1)) % shown.Count];
        }
        else next = Nearest(shown, shown[from], direction);
        if (next != null) events.SetSelectedGameObject(next.SceneObject);
    }

    /// <summary>The pad's left stick as a d-pad: a direction on the push, then repeating while it is held over.</summary>
    private static Vector2 StickPushThisFrame()
    {
        float x = Input.GetGamepadAxis(GamepadAxis.LeftX), y = Input.GetGamepadAxis(GamepadAxis.LeftY);
        Vector2 stick = MathF.Abs(x) >= MathF.Abs(y)
            ? MathF.Abs(x) >= StickPush ? new Vector2(MathF.Sign(x), 0f) : Vector2.Zero
            : MathF.Abs(y) >= StickPush ? new Vector2(0f, MathF.Sign(y)) : Vector2.Zero;
        if (stick == Vector2.Zero)
        {
            stickHeld = Vector2.Zero;
            return Vector2.Zero;
        }
        if (stick != stickHeld)
        {
            stickHeld = stick;
            stickRepeatAt = Time.UnscaledTime + StickRepeatDelay;
            return stick;
        }
        if (Time.UnscaledTime < stickRepeatAt) return Vector2.Zero;
        stickRepeatAt = Time.UnscaledTime + StickRepeatInterval;
        return stick;
    }

    /// <summary>The widget whose centre lies most nearly straight that way from the current one's, or null.</summary>
    private static Selectable? Nearest(List<Selectable> shown, Selectable current, Vector2 direction)
    {
        Vector2 origin = CentreOf(current);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in shown)
        {
            if (s == current) continue;
            Vector2 d = CentreOf(s) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                best = s;
                bestScore = score;
            }
        }
        return best;
    }

    private static Vector2 CentreOf(Selectable s)
    {
        if (s.GetComponent<RectTransform>() is not { } rt) return Vector2.Zero;
        Rect r = rt.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>What the next pass compares with: whether the pointer was free, and where.</summary>
    private static void Remember(Vector2 pointer)
    {
        pointerFreeBefore = true;
        pointerBefore = pointer;
    }

    /// <summary>The cursor is locked (or there is no UI): no press goes on, and the next free pass starts afresh.</summary>
    private static void Forget()
    {
        if (pressed != null) pressed.IsPressed = false;
        pressed = null;
        dragScroll = null;
        pointerFreeBefore = false;
    }

    private static void ClearHover()
    {
        foreach (Graphic g in DrawOrder)
            if (g.GetComponentInParent<Selectable>() is { } s) s.IsHovered = false;
    }
}
