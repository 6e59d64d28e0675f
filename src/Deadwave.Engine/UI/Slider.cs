using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle that
/// follow it; dragging along the slider sets it. Health bars are sliders nobody can drag.
/// </summary>
public sealed class Slider : Selectable
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;

    /// <summary>The fill widget; its upper anchor follows the value.</summary>
    public RectTransform? FillRect;

    /// <summary>The handle widget; its anchors follow the value.</summary>
    public RectTransform? HandleRect;

    public SceneEvent onValueChanged = new();

    /// <summary>Called with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    private float value;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    [Transient]
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? Mathf.Clamp01((value - MinValue) / (MaxValue - MinValue)) : 0f;
        set => Value = Mathf.LerpUnclamped(MinValue, MaxValue, Mathf.Clamp01(value));
    }

    /// <summary>Sets the value without calling the change handlers.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private void Set(float newValue, bool notify)
    {
        float clamped = Math.Clamp(newValue, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) clamped = MathF.Round(clamped);
        bool changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (!changed || !notify) return;
        onValueChanged.Invoke();
        ValueChanged?.Invoke(value);
    }

    protected override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(t, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(t, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(t, HandleRect.AnchorMax.Y);
        }
    }

    internal override void PointerDown(Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(Vector2 point)
    {
        RectTransform? rt = GetComponent<RectTransform>();
        if (rt == null) return;
        Rect r = rt.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (point.X - r.X) / r.Width;
    }
}
