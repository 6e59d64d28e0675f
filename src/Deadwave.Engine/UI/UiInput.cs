using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Routes the pointer to UI widgets once per frame, before the physics steps: the topmost widget that
/// catches the pointer decides; if it belongs to an interactable selectable, that selectable is hovered,
/// pressed, dragged and clicked (press and release on the same widget). A widget that catches the pointer
/// but belongs to a non-interactable selectable (or to none) swallows the press. The wheel scrolls the
/// scroll view under the pointer. Return clicks the selected button. Nothing happens while the cursor is
/// locked for looking around.
/// </summary>
internal static class UiInput
{
    private static Selectable? pressed;
    private static ScrollRect? dragScroll;
    private static Vector2 lastPointer;
    private static float dragDistance;
    private static readonly List<Graphic> DrawOrder = [];

    public static void Reset()
    {
        pressed = null;
        dragScroll = null;
        lastPointer = Vector2.Zero;
        dragDistance = 0f;
        DrawOrder.Clear();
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
        if (Canvas.All.Count == 0) return;
        if (Input.GetKeyDown(KeyCode.Return) && EventSystem.Current?.SelectedObject?.GetComponent<Button>() is { } selected &&
            selected.SceneObject.ActiveInHierarchy)
            selected.Click();
        if (App.CursorLocked)
        {
            ClearHover();
            pressed = null;
            dragScroll = null;
            return;
        }

        Vector2 pointer = Input.MousePosition;
        Graphic? hit = HitTest(pointer);
        Selectable? hovered = hit?.GetComponentInParent<Selectable>();
        ScrollRect? scroll = hit?.GetComponentInParent<ScrollRect>();
        ClearHover();
        if (hovered != null && hovered.IsInteractable) hovered.IsHovered = true;

        if (Input.MouseScrollDelta != 0f && scroll != null)
            scroll.ScrollBy(new Vector2(0f, -Input.MouseScrollDelta * scroll.ScrollSensitivity));

        if (Input.GetKeyDown(KeyCode.Mouse0))
        {
            pressed = hovered != null && hovered.IsInteractable ? hovered : null;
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
    }

    private static void ClearHover()
    {
        foreach (Graphic g in DrawOrder)
            if (g.GetComponentInParent<Selectable>() is { } s) s.IsHovered = false;
    }
}
