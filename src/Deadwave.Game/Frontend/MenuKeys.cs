namespace Deadwave.Game;

/// <summary>
/// The menu's back key: Escape on the keyboard (the device's back key) or the pad's east button. While the
/// first run's character selection or the Options screen covers the menu, and once a level is on its way (the
/// loading panel shows), the menu takes no back key.
/// </summary>
public static class MenuKeys
{
    /// <summary>Whether the back key went down in this frame (holding it counts once).</summary>
    public static bool BackPressed =>
        (TouchInput.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadEast)) && MainMenu.instance is not { Loading: true } &&
        SceneObject.FindObjectOfType<PlayerSelect>() is not { IsSelecting: true } && SceneObject.FindObjectOfType<OptionsScreen>() == null;
}
