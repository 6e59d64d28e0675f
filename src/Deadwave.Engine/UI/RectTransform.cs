using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The box of a UI widget inside its parent's box. Anchors (fractions of the parent box) fix where the
/// widget hangs; <see cref="AnchoredPosition"/> moves its pivot from the anchors' reference point and
/// <see cref="SizeDelta"/> is its size beyond the anchors' span. Canvas units, origin bottom left, y up.
/// The object's transform adds a rotation about Z and a scale, both around the pivot.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    [Transient]
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            Vector2 offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    [Transient]
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            Vector2 offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Stretches over the whole parent box, inset by the given margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The box of the parent widget, or the whole canvas, in canvas units.</summary>
    [Transient]
    public Rect ParentRect
    {
        get
        {
            RectTransform? parent = Transform.Parent?.SceneObject.GetComponentInParent<RectTransform>();
            if (parent != null && !IsCanvasRoot(parent)) return parent.Rect;
            return (parent?.SceneObject.GetComponent<Canvas>() ?? Canvas.Of(SceneObject))?.CanvasRect
                   ?? new Rect(0f, 0f, Screen.Width, Screen.Height);
        }
    }

    private static bool IsCanvasRoot(RectTransform rt) => rt.SceneObject.GetComponent<Canvas>() != null;

    /// <summary>The widget's box in canvas units, before rotation and scale.</summary>
    [Transient]
    public Rect Rect
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is Canvas canvas) return canvas.CanvasRect;
            Rect p = ParentRect;
            Vector2 aMin = new(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
            Vector2 aMax = new(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
            Vector2 size = aMax - aMin + SizeDelta;
            Vector2 pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
            Vector2 min = pivotPoint - size * Pivot;
            return new Rect(min.X, min.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot point in canvas units.</summary>
    [Transient]
    public Vector2 PivotPoint
    {
        get
        {
            Rect r = Rect;
            return new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        }
    }

    /// <summary>The widget's box in screen pixels (origin bottom left), scale of this and parent widgets included.</summary>
    [Transient]
    public Rect ScreenRect
    {
        get
        {
            float k = Canvas.Of(SceneObject)?.ScaleFactor ?? 1f;
            Rect r = Rect;
            Vector2 scale = AccumulatedScale();
            Vector2 pivot = ScaledPivot(k);
            float w = r.Width * k * scale.X, h = r.Height * k * scale.Y;
            return new Rect(pivot.X - w * Pivot.X, pivot.Y - h * Pivot.Y, w, h);
        }
    }

    /// <summary>Rotation about the screen axis in degrees, this widget and its parent widgets together (counter-clockwise positive).</summary>
    [Transient]
    public float ScreenRotation
    {
        get
        {
            float degrees = 0f;
            for (Transform? t = Transform; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent)
                degrees += t.LocalEulerAngles.Z;
            return degrees;
        }
    }

    /// <summary>Moves the widget so that its pivot lands on a screen point (pixels, origin bottom left).</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        float k = Canvas.Of(SceneObject)?.ScaleFactor ?? 1f;
        Vector2 current = ScaledPivot(k);
        AnchoredPosition += (screenPoint - current) / k;
    }

    /// <summary>Whether a screen point (pixels, origin bottom left) lies inside the widget's box, rotation included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Rect r = ScreenRect;
        float degrees = ScreenRotation;
        if (degrees != 0f)
        {
            Vector2 pivot = new(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
            float a = -degrees * Mathf.Deg2Rad;
            Vector2 d = screenPoint - pivot;
            screenPoint = pivot + new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        }
        return screenPoint.X >= r.X && screenPoint.X <= r.XMax && screenPoint.Y >= r.Y && screenPoint.Y <= r.YMax;
    }

    private Vector2 AccumulatedScale()
    {
        Vector2 s = Vector2.One;
        for (Transform? t = Transform; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent)
            s *= new Vector2(t.LocalScale.X, t.LocalScale.Y);
        return s;
    }

    /// <summary>The pivot in screen pixels, with parent widgets' scales applied around their pivots.</summary>
    private Vector2 ScaledPivot(float k)
    {
        Vector2 point = PivotPoint * k;
        for (Transform? t = Transform.Parent; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent)
        {
            RectTransform? rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            Vector2 parentPivot = rt.PivotPoint * k;
            Vector2 scale = new(t.LocalScale.X, t.LocalScale.Y);
            point = parentPivot + (point - parentPivot) * scale;
        }
        return point;
    }
}
