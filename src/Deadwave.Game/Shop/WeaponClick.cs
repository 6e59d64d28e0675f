namespace Deadwave.Game;

/// <summary>
/// Presses the weapon button of the shop's stored selection ("Index", 1 to 8) when the menu opens, so the shop
/// opens on the chosen weapon; a locked (not interactable) button is left alone. Without a stored selection the
/// first button is pressed.
/// </summary>
public sealed class WeaponClick : Behaviour
{
    /// <summary>The weapon buttons in selection order 1 to 8.</summary>
    public List<Button?> button = [];

    protected override void Start()
    {
        int position = ProgressStore.Index.IsPresent ? ProgressStore.Index.Get() - 1 : 0;
        if (position < 0 || position >= button.Count || !button[position].Exists())
        {
            Log.Error($"WeaponClick on {SceneObject.Path}: no weapon button {position} ({button.Count} in the list) for the stored selection.", this);
            return;
        }
        Button pressed = button[position]!;
        if (ProgressStore.Index.IsPresent && !pressed.Interactable) return;
        pressed.onClick.Invoke();
    }
}
