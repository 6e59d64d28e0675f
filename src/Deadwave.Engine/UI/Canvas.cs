using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The root of a screen overlay. Its widgets are laid out in canvas units: the reference resolution
/// (1280×720) scaled to the window by the geometric mean of the width and height ratios, so a layout
/// holds at other sizes through its anchors. Canvas space has its origin at the bottom left, y up.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Registry = [];

    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the width, 1 with the height, 0.5 between the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases draw in increasing order; later ones on top.</summary>
    public int SortingOrder;

    // The drawing order handed out last, with the sorting orders it was made from: read several times a frame, it is made
    // again only when a canvas came, went or changed its order. A list once handed out is never changed.
    private static List<Canvas> drawingOrder = [];
    private static int[] drawingOrderKeys = [];
    private static bool registryChanged;

    /// <summary>Every enabled canvas, in drawing order (canvases of the same order in the order they were enabled).</summary>
    public static IReadOnlyList<Canvas> All
    {
        get
        {
            if (registryChanged || !SortingOrdersAsBefore())
            {
                drawingOrder = [.. Registry.OrderBy(c => c.SortingOrder)];
                drawingOrderKeys = [.. drawingOrder.Select(c => c.SortingOrder)];
                registryChanged = false;
            }
            return drawingOrder;
        }
    }

    internal static void Reset()
    {
        Registry.Clear();
        drawingOrder = [];
        drawingOrderKeys = [];
        registryChanged = false;
    }

    private static bool SortingOrdersAsBefore()
    {
        for (int i = 0; i < drawingOrder.Count; i++)
            if (drawingOrder[i].SortingOrder != drawingOrderKeys[i]) return false;
        return true;
    }

    protected override void OnEnable()
    {
        Registry.Add(this);
        registryChanged = true;
    }

    protected override void OnDisable()
    {
        Registry.Remove(this);
        registryChanged = true;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    [Transient]
    public float ScaleFactor
    {
        get
        {
            float w = MathF.Log(Math.Max(1, Screen.Width) / ReferenceResolution.X);
            float h = MathF.Log(Math.Max(1, Screen.Height) / ReferenceResolution.Y);
            return MathF.Exp(w + (h - w) * Mathf.Clamp01(MatchWidthOrHeight));
        }
    }

    /// <summary>The whole window in canvas units.</summary>
    [Transient] public Rect CanvasRect => new(0f, 0f, Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    /// <summary>The canvas an object's widgets belong to (the nearest one above it).</summary>
    public static Canvas? Of(SceneObject obj) => obj.GetComponentInParent<Canvas>();
}
