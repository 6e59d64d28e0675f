using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A view that shows part of a larger content widget and scrolls it by dragging, by the wheel and by
/// its scroll bars. Positions are normalised: 0 shows the left (bottom) end, 1 the right (top) end.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? Content;

    /// <summary>The visible window; the own widget when not set.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float ScrollSensitivity = 40f;

    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;

    private bool syncing;

    private RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>Scroll position across, 0..1.</summary>
    [Transient]
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>Scroll position up and down, 0..1 (1 shows the top).</summary>
    [Transient]
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    protected override void OnEnable()
    {
        if (HorizontalScrollbar != null) HorizontalScrollbar.ValueChanged += v => { if (!syncing) HorizontalNormalizedPosition = v; };
        if (VerticalScrollbar != null) VerticalScrollbar.ValueChanged += v => { if (!syncing) VerticalNormalizedPosition = v; };
    }

    /// <summary>Moves the content by a distance in canvas units, kept inside its limits.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    private float Normalized(int axis)
    {
        if (Content == null || View == null) return 0f;
        Rect content = Content.Rect, view = View.Rect;
        float overflow = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (overflow <= 0f) return 0f;
        float offset = axis == 0 ? view.X - content.X : view.Y - content.Y;
        return Mathf.Clamp01(offset / overflow);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || View == null) return;
        Rect content = Content.Rect, view = View.Rect;
        float overflow = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (overflow <= 0f) return;
        float wanted = Mathf.Clamp01(value) * overflow;
        float now = axis == 0 ? view.X - content.X : view.Y - content.Y;
        Vector2 shift = axis == 0 ? new Vector2(now - wanted, 0f) : new Vector2(0f, now - wanted);
        Content.AnchoredPosition += shift;
        SyncBars();
    }

    private void Clamp()
    {
        if (Content == null || View == null) return;
        Rect content = Content.Rect, view = View.Rect;
        Vector2 fix = Vector2.Zero;
        if (content.Width > view.Width)
        {
            if (content.X > view.X) fix.X = view.X - content.X;
            else if (content.XMax < view.XMax) fix.X = view.XMax - content.XMax;
        }
        if (content.Height > view.Height)
        {
            if (content.Y > view.Y) fix.Y = view.Y - content.Y;
            else if (content.YMax < view.YMax) fix.Y = view.YMax - content.YMax;
        }
        Content.AnchoredPosition += fix;
        SyncBars();
    }

    private void SyncBars()
    {
        syncing = true;
        if (HorizontalScrollbar != null) HorizontalScrollbar.Value = HorizontalNormalizedPosition;
        if (VerticalScrollbar != null) VerticalScrollbar.Value = VerticalNormalizedPosition;
        syncing = false;
    }
}
