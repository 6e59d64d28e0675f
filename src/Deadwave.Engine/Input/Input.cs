using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Keys, buttons and axes by name, polled once at the start of every frame from the current
/// <see cref="IInputSource"/> (the desktop devices, or a scripted source in tests).
/// </summary>
public static class Input
{
    private static InputFrame current = new();
    private static InputFrame previous = new();
    private static readonly Dictionary<string, float> Smoothed = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedUnknown = new(StringComparer.Ordinal);

    public static IInputSource? Source { get; set; }

    public static InputBindings Bindings { get; set; } = InputBindings.CreateDefault();

    internal static void Reset()
    {
        current = new InputFrame();
        previous = new InputFrame();
        Smoothed.Clear();
        ReportedUnknown.Clear();
        Bindings = InputBindings.CreateDefault();
        Source = null;
    }

    /// <summary>Reads this frame's device state (start of frame).</summary>
    internal static void Poll(float frameSeconds)
    {
        (previous, current) = (current, previous);
        current.Clear();
        current.MousePosition = previous.MousePosition;
        Source?.Poll(current);
        foreach ((string name, AxisBinding axis) in Bindings.Axes)
        {
            if (axis.Positive.Count == 0 && axis.Negative.Count == 0) continue;
            float target = KeyAxis(axis);
            float value = Smoothed.GetValueOrDefault(name);
            // Snap through zero when the direction reverses, then ease toward the target.
            if (target != 0f && MathF.Sign(target) != MathF.Sign(value)) value = 0f;
            Smoothed[name] = Mathf.MoveTowards(value, target, axis.Speed * frameSeconds);
        }
    }

    public static bool GetKey(KeyCode key) => current.Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => current.Held.Contains(key) && !previous.Held.Contains(key);
    public static bool GetKeyUp(KeyCode key) => !current.Held.Contains(key) && previous.Held.Contains(key);

    public static bool AnyKeyDown
    {
        get
        {
            foreach (KeyCode key in current.Held)
                if (!previous.Held.Contains(key)) return true;
            return false;
        }
    }

    public static bool GetButton(string name) => AnyKey(name, static k => GetKey(k));
    public static bool GetButtonDown(string name) => AnyKey(name, static k => GetKeyDown(k)) && !AnyKey(name, static k => WasHeld(k));
    public static bool GetButtonUp(string name) => !AnyKey(name, static k => GetKey(k)) && AnyKey(name, static k => WasHeld(k));

    private static bool WasHeld(KeyCode key) => previous.Held.Contains(key);

    /// <summary>An axis in -1..1, keys eased in and out; mouse and gamepad values as they come.</summary>
    public static float GetAxis(string name)
    {
        if (!Bindings.Axes.TryGetValue(name, out AxisBinding? axis)) return Unknown(name);
        float keys = Smoothed.GetValueOrDefault(name);
        return Combine(axis, keys);
    }

    /// <summary>An axis without easing: -1, 0 or 1 from keys; mouse and gamepad values as they come.</summary>
    public static float GetAxisRaw(string name)
    {
        if (!Bindings.Axes.TryGetValue(name, out AxisBinding? axis)) return Unknown(name);
        return Combine(axis, KeyAxis(axis));
    }

    public static Vector2 MousePosition => current.MousePosition;
    public static Vector2 MouseDelta => current.MouseDelta;
    public static float MouseScrollDelta => current.Scroll;
    public static string InputString => current.Text;

    public static float GetGamepadAxis(GamepadAxis axis) => current.GamepadAxes[(int)axis];

    private static float KeyAxis(AxisBinding axis)
    {
        float value = 0f;
        foreach (KeyCode k in axis.Positive)
            if (current.Held.Contains(k)) { value += 1f; break; }
        foreach (KeyCode k in axis.Negative)
            if (current.Held.Contains(k)) { value -= 1f; break; }
        return value;
    }

    private static float Combine(AxisBinding axis, float keys)
    {
        float analog = 0f;
        switch (axis.Mouse)
        {
            case "X": analog += current.MouseDelta.X * axis.Sensitivity; break;
            case "Y": analog += current.MouseDelta.Y * axis.Sensitivity; break;
            case "Scroll": analog += current.Scroll * axis.Sensitivity; break;
        }
        if (axis.Gamepad is GamepadAxis pad)
        {
            float v = current.GamepadAxes[(int)pad];
            analog += axis.Mouse.Length > 0 ? v * axis.Sensitivity * 20f : v;
        }
        float total = keys + analog;
        if (axis.Invert) total = -total;
        return axis.Mouse.Length > 0 ? total : Math.Clamp(total, -1f, 1f);
    }

    private static bool AnyKey(string button, Func<KeyCode, bool> test)
    {
        if (!Bindings.Buttons.TryGetValue(button, out List<KeyCode>? keys))
        {
            Unknown(button);
            return false;
        }
        foreach (KeyCode k in keys)
            if (test(k)) return true;
        return false;
    }

    private static float Unknown(string name)
    {
        if (ReportedUnknown.Add(name)) Log.Error($"Input: no button or axis is named \"{name}\".");
        return 0f;
    }
}
