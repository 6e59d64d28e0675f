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
        (EngineButton(name) && Input.GetButton(name)) || AnyTouch(b => b.IsPressed && b.pressBinding.button == name);

    /// <summary>Went down this frame.</summary>
    public static bool GetButtonDown(string name) =>
        (EngineButton(name) && Input.GetButtonDown(name)) || AnyTouch(b => b.WentDown && b.pressBinding.button == name);

    /// <summary>Went up this frame.</summary>
    public static bool GetButtonUp(string name) =>
        (EngineButton(name) && Input.GetButtonUp(name)) || AnyTouch(b => b.WentUp && b.pressBinding.button == name);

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

    public static bool GetKey(KeyCode key) => Input.GetKey(key) || AnyTouch(b => b.IsPressed && b.pressBinding.key == key);

    public static bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key) || AnyTouch(b => b.WentDown && b.pressBinding.key == key);

    public static bool GetKeyUp(KeyCode key) => Input.GetKeyUp(key) || AnyTouch(b => b.WentUp && b.pressBinding.key == key);

    private static bool EngineButton(string name) => name.Length > 0 && Input.Bindings.Buttons.ContainsKey(name);

    private static bool AnyTouch(Func<TouchButton, bool> test)
    {
        foreach (TouchButton button in Buttons.ToArray())
            if (test(button)) return true;
        return false;
    }
}
