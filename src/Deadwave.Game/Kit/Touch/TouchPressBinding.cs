namespace Deadwave.Game;

/// <summary>What a touch button's press drives: axes (with a side each), a named button and a key.</summary>
public sealed class TouchPressBinding
{
    /// <summary>Axes driven while pressed; the first one is the one whose side the game flips.</summary>
    public List<TouchAxisBinding> axisBindings = [];

    /// <summary>A named button ("Fire1", "Reload", ...) held while pressed; empty for none.</summary>
    public string button = "";

    /// <summary>A key reported as held while pressed; <see cref="KeyCode.None"/> for none.</summary>
    public KeyCode key = KeyCode.None;
}
