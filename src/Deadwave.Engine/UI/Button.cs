namespace Deadwave.Engine;

/// <summary>A push button: a press selects it in the event system, then runs its <see cref="onClick"/> handlers.</summary>
public sealed class Button : Selectable
{
    public SceneEvent onClick = new();

    /// <summary>Presses the button as the pointer would; nothing happens while it is not interactable or not active.</summary>
    public void Click()
    {
        if (!IsInteractable || !IsActiveAndEnabled) return;
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
        onClick.Invoke();
    }

    internal override void PointerClick() => Click();
}
