namespace Deadwave.Game;

/// <summary>
/// Lets a button show one of the menu's panels by the panel itself rather than by its number, and set the back
/// counter, so the panel list can grow without renumbering the button.
/// </summary>
public sealed class PanelOpener : Behaviour
{
    public SceneObject? panel;

    /// <summary>The back counter while the panel shows (1: the back key returns to the first panel).</summary>
    public int backCounter = 1;

    public void Open()
    {
        if (UIManager.instance is not UIManager ui) return;
        int index = ui.Refrences.FindIndex(p => p == panel);
        if (index < 0)
        {
            Log.Error($"PanelOpener on {SceneObject.Path}: the panel is not one of the menu's panels.", this);
            return;
        }
        ui.EnablePanels(index);
        ui.SetManualpanelActive(backCounter);
    }
}
