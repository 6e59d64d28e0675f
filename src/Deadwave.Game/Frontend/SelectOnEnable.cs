namespace Deadwave.Game;

/// <summary>
/// Selects its own object in the UI event system whenever it is shown, so that Return presses it: every panel
/// with one of these has a keyboard way out beside the mouse.
/// </summary>
public sealed class SelectOnEnable : Behaviour
{
    protected override void OnEnable() => EventSystem.Current?.SetSelectedGameObject(SceneObject);
}
