using System.Numerics;

namespace Deadwave.Engine;

/// <summary>Keeps the UI's selected object: the widget pressed last (or set by code).</summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Registry = [];

    /// <summary>The enabled event system (the last one enabled), or null.</summary>
    public static EventSystem? Current => Registry.Count > 0 ? Registry[^1] : null;

    [Transient] public SceneObject? SelectedObject { get; private set; }

    public void SetSelectedGameObject(SceneObject? obj) => SelectedObject = obj;

    /// <summary>
    /// A screen point (pixels, origin bottom left) for a freed pointer: <paramref name="preferred"/> when no
    /// widget that can be pressed covers it, otherwise the nearest point of a coarse grid over the screen that
    /// no such widget covers. Hidden widgets count too, since a panel may be shown under a resting pointer.
    /// </summary>
    public static Vector2 ClearSpotNear(Vector2 preferred)
    {
        var boxes = new List<RectTransform>();
        foreach (Canvas canvas in Canvas.All)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (Selectable s in canvas.SceneObject.GetComponentsInChildren<Selectable>(includeInactive: true))
                if (s.GetComponent<RectTransform>() is { } rt) boxes.Add(rt);
        }
        bool Clear(Vector2 p)
        {
            foreach (RectTransform rt in boxes)
                if (rt.ContainsScreenPoint(p)) return false;
            return true;
        }
        if (Clear(preferred)) return preferred;
        const int Columns = 32, Rows = 18;
        Vector2 best = preferred;
        float bestDistance = float.MaxValue;
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                Vector2 p = new((column + 0.5f) * Screen.Width / Columns, (row + 0.5f) * Screen.Height / Rows);
                float d = Vector2.DistanceSquared(p, preferred);
                if (d < bestDistance && Clear(p))
                {
                    best = p;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    internal static void Reset() => Registry.Clear();

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);
}
