namespace Deadwave.Engine;

/// <summary>Keeps the UI's selected object: the widget pressed last (or set by code).</summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Registry = [];

    /// <summary>The enabled event system (the last one enabled), or null.</summary>
    public static EventSystem? Current => Registry.Count > 0 ? Registry[^1] : null;

    [Transient] public SceneObject? SelectedObject { get; private set; }

    public void SetSelectedGameObject(SceneObject? obj) => SelectedObject = obj;

    internal static void Reset() => Registry.Clear();

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);
}
