namespace Deadwave.Game;

/// <summary>
/// The touch-controls input facade: named buttons, axes and keys. On the desktop each query combines the
/// engine's <see cref="Input"/> (keyboard, mouse, gamepad, by the bindings of input.json) with the enabled
/// on-screen <see cref="TouchButton"/>s whose press binding names the same button, axis or key. A name the
/// engine does not bind is answered by the touch buttons alone, without an error.
/// </summary>
public static class TouchInput
{
    private static readonly List<TouchButton> Buttons = [];

    internal static void Register(TouchButton button)
    {
        if (!Buttons.Contains(button)) Buttons.Add(button);
    }

    internal static void Unregister(TouchButton button) => Buttons.Remove(button);

    internal static void Reset() => Buttons.Clear();

    /// <summary>Held this frame.</summary>
    public static bool GetButton(string name) =>
        (EngineButton(name) && Input.GetButton(name)) || AnyButton(name, Touch.Held);

    /// <summary>Went down this frame.</summary>
    public static bool GetButtonDown(string name) =>
        (EngineButton(name) && Input.GetButtonDown(name)) || AnyButton(name, Touch.Down);

    /// <summary>Went up this frame.</summary>
    public static bool GetButtonUp(string name) =>
        (EngineButton(name) && Input.GetButtonUp(name)) || AnyButton(name, Touch.Up);

    /// <summary>The axis in −1..1: the engine's axis plus every pressed touch button's binding of it.</summary>
    public static float GetAxis(string name)
    {
        float value = Input.Bindings.Axes.ContainsKey(name) ? Input.GetAxis(name) : 0f;
        foreach (TouchButton button in Buttons.ToArray())
        {
            if (!button.IsPressed) continue;
            foreach (TouchAxisBinding binding in button.pressBinding.axisBindings)
                if (binding.axis == name) value += binding.Value;
        }
        return Math.Clamp(value, -1f, 1f);
    }

    public static bool GetKey(KeyCode key) => Input.GetKey(key) || AnyKey(key, Touch.Held);

    public static bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key) || AnyKey(key, Touch.Down);

    public static bool GetKeyUp(KeyCode key) => Input.GetKeyUp(key) || AnyKey(key, Touch.Up);

    private static bool EngineButton(string name) => name.Length > 0 && Input.Bindings.Buttons.ContainsKey(name);

    // The queries run many times a frame: plain loops over the buttons, no test made per call. Each button's state is
    // read before its binding, as a button samples itself on its first read in a frame; reading it never adds or
    // removes buttons, so the list cannot change under the loop.
    private static bool AnyButton(string name, Touch moment)
    {
        for (int i = 0; i < Buttons.Count; i++)
            if (Is(Buttons[i], moment) && Buttons[i].pressBinding.button == name) return true;
        return false;
    }

    private static bool AnyKey(KeyCode key, Touch moment)
    {
        for (int i = 0; i < Buttons.Count; i++)
            if (Is(Buttons[i], moment) && Buttons[i].pressBinding.key == key) return true;
        return false;
    }

    private static bool Is(TouchButton button, Touch moment) => moment switch
    {
        Touch.Held => button.IsPressed,
        Touch.Down => button.WentDown,
        _ => button.WentUp,
    };
}
