namespace Deadwave.Game;

/// <summary>
/// Keeps a button highlighted for the keyboard, so that Return presses it: every panel with one has a keyboard
/// way out beside the mouse. It selects its object in the UI event system when the object is shown (unless
/// <see cref="selectWhenShown"/> is clear), and again whenever the selection is lost — the selected object
/// hidden or gone — while its own object is shown. Of several such buttons that find the selection lost in one
/// frame, the first in the scene takes it. While selected the button stands out a little larger
/// (<see cref="selectedScale"/>), so the player sees what Return will press.
/// </summary>
public sealed class DefaultSelection : Behaviour
{
    public bool selectWhenShown = true;

    /// <summary>The button's scale while it is the selected one (1 otherwise).</summary>
    public float selectedScale = 1.08f;

    protected override void OnEnable()
    {
        if (selectWhenShown) EventSystem.Current?.SetSelectedGameObject(SceneObject);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;

    protected override void Update()
    {
        EventSystem? events = EventSystem.Current;
        if (events == null) return;
        SceneObject? selected = events.SelectedObject;
        if (selected == null || !selected.Exists() || !selected.ActiveInHierarchy)
        {
            events.SetSelectedGameObject(SceneObject);
            selected = SceneObject;
        }
        Transform.LocalScale = selected == SceneObject ? new Vector3(selectedScale, selectedScale, 1f) : Vector3.One;
    }
}
