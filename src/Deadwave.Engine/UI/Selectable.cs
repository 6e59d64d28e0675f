namespace Deadwave.Engine;

/// <summary>A widget the pointer can press: it tints its graphic by state and may be switched off.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable = true;

    /// <summary>The graphic that shows the state; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;
    /// <summary>The tint of the widget under the pointer and of the selected one: above 1, so it lights up rather than dims.</summary>
    public Color HighlightedColor = new(1.3f, 1.3f, 1.3f);
    public Color PressedColor = new(0.65f, 0.65f, 0.65f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    [Transient] public bool IsHovered { get; internal set; }
    [Transient] public bool IsPressed { get; internal set; }

    /// <summary>Interactable here and in every canvas group above.</summary>
    [Transient]
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>The event system's selected object is this widget (the one Return presses and the keyboard moves from).</summary>
    [Transient]
    public bool IsSelected => EventSystem.Current?.SelectedObject == SceneObject;

    /// <summary>The tint the target graphic is drawn with now: the widget under the pointer and the selected one are highlighted.</summary>
    [Transient]
    public Color StateTint => !IsInteractable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsSelected ? HighlightedColor : NormalColor;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    /// <summary>The pointer went down on this widget at a screen point (pixels, origin bottom left).</summary>
    internal virtual void PointerDown(System.Numerics.Vector2 point) { }

    /// <summary>The pointer moved while held after going down on this widget.</summary>
    internal virtual void PointerDrag(System.Numerics.Vector2 point) { }

    /// <summary>The pointer was released over the widget it went down on.</summary>
    internal virtual void PointerClick() { }
}
