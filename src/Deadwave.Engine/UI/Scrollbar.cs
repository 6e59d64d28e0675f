/*
 * Turns a pointer position into a value 0..1 and shows that value by moving the handle's anchors.
 * A press or drag computes a fraction and assigns Value, whose setter clamps, snaps and stores it,
 * redraws the handle and then raises both events. ScrollRect writes Value too, to mirror its
 * content, and listens to ValueChanged to scroll.
 */
using System.Numerics;

namespace Deadwave.Engine;

public enum ScrollbarDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>A bar whose handle shows and sets a position 0..1 along a scrolled view.</summary>
public sealed class Scrollbar : Selectable
{
    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;

    /// <summary>Size of the handle as a fraction of the bar.</summary>
    public float Size = 0.2f;

    /// <summary>Positions the value snaps to (0: continuous).</summary>
    public int NumberOfSteps;

    public RectTransform? HandleRect;

    public SceneEvent onValueChanged = new();

    public event Action<float>? ValueChanged;

    private float value;

    public float Value
    {
        get => value;
        set
        {
            float v = Mathf.Clamp01(value);
            // With 5 steps, 0.6 becomes Round(2.4) / 4 = 0.5.
            if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            // An unchanged value stops here, so a handler writing the same value back cannot
            // recurse.
            if (v == this.value) return;
            this.value = v;
            UpdateVisuals();
            onValueChanged.Invoke();
            ValueChanged?.Invoke(v);
        }
    }

    protected override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float size = Mathf.Clamp01(Size);
        // The handle travels only the length it leaves free: size 0.2 and value 0.5 span 0.4 to
        // 0.6.
        float start = value * (1f - size);
        if (Direction == ScrollbarDirection.LeftToRight)
        {
            HandleRect.AnchorMin = new Vector2(start, 0f);
            HandleRect.AnchorMax = new Vector2(start + size, 1f);
        }
        else
        {
            HandleRect.AnchorMin = new Vector2(0f, start);
            HandleRect.AnchorMax = new Vector2(1f, start + size);
        }
    }

    internal override void PointerDown(Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(Vector2 point)
    {
        RectTransform? rt = GetComponent<RectTransform>();
        if (rt == null) return;
        Rect r = rt.ScreenRect;
        float span = Direction == ScrollbarDirection.LeftToRight ? r.Width : r.Height;
        float along = Direction == ScrollbarDirection.LeftToRight ? point.X - r.X : point.Y - r.Y;
        float size = Mathf.Clamp01(Size);
        // A full-size handle has no travel, and the division below would be by zero.
        if (span <= 0f || size >= 1f) return;
        // Subtracting half the handle centres it on the pointer; the setter clamps overshoot at
        // the ends.
        Value = (along / span - size * 0.5f) / (1f - size);
    }
}
