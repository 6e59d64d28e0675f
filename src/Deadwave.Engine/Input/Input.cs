using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// Keys, buttons and axes by name, polled once at the start of every frame from the current
/// <see cref="IInputSource"/> (the desktop devices, or a scripted source in tests).
/// A key changes state at most once a frame, and no press or release the source reports is lost: a key
/// that went down and up again between two polls is down (and held) for that frame and up the next, and
/// a key released and pressed again between two polls is up for that frame and down again the next.
/// </summary>
public static class Input
{
    /// <summary>
    /// The most changes of one key kept waiting for the frames after (even: whole presses are dropped, oldest
    /// first), so a stalled frame does not replay a long burst.
    /// </summary>
    private const int MaxPendingChanges = 4;

    private static InputFrame current = new();
    private static InputFrame previous = new();
    private static readonly InputFrame Raw = new();
    private static readonly HashSet<KeyCode> RawHeldBefore = [];
    private static readonly Dictionary<KeyCode, Queue<bool>> Pending = [];
    private static readonly HashSet<KeyCode> Touched = [];
    private static readonly Dictionary<string, float> Smoothed = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedUnknown = new(StringComparer.Ordinal);

    public static IInputSource? Source { get; set; }

    public static InputBindings Bindings { get; set; } = InputBindings.CreateDefault();

    /// <summary>The bindings of the game's own file, before the player's changes: what "reset to defaults" goes back to.</summary>
    public static InputBindings DefaultBindings { get; set; } = InputBindings.CreateDefault();

    internal static void Reset()
    {
        current = new InputFrame();
        previous = new InputFrame();
        Raw.Clear();
        Raw.MousePosition = Vector2.Zero;
        RawHeldBefore.Clear();
        Pending.Clear();
        Touched.Clear();
        Smoothed.Clear();
        ReportedUnknown.Clear();
        Bindings = InputBindings.CreateDefault();
        DefaultBindings = InputBindings.CreateDefault();
        Source = null;
    }

    /// <summary>Reads this frame's device state (start of frame).</summary>
    internal static void Poll(float frameSeconds)
    {
        (previous, current) = (current, previous);
        current.Clear();
        Raw.Clear();
        Raw.MousePosition = previous.MousePosition;
        Source?.Poll(Raw);
        current.MousePosition = Raw.MousePosition;
        current.MouseDelta = Raw.MouseDelta;
        current.Scroll = Raw.Scroll;
        Raw.GamepadAxes.CopyTo(current.GamepadAxes, 0);
        current.Text = Raw.Text;
        ApplyKeyChanges();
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

    /// <summary>
    /// Turns what the source saw since the last poll into this frame's held keys: every change it reported
    /// joins the key's queue, and each frame takes the next change from it.
    /// </summary>
    private static void ApplyKeyChanges()
    {
        Touched.Clear();
        Touched.UnionWith(Raw.Held);
        Touched.UnionWith(Raw.Pressed);
        Touched.UnionWith(Raw.Released);
        Touched.UnionWith(RawHeldBefore);
        Touched.UnionWith(previous.Held);
        foreach (KeyCode key in Pending.Keys) Touched.Add(key);
        foreach (KeyCode key in Touched)
        {
            bool held = previous.Held.Contains(key);
            Queue<bool>? queue = Pending.GetValueOrDefault(key);
            foreach (bool change in Changes(RawHeldBefore.Contains(key), Raw.Pressed.Contains(key), Raw.Released.Contains(key), Raw.Held.Contains(key)))
            {
                if (queue == null) Pending[key] = queue = new Queue<bool>();
                while (queue.Count >= MaxPendingChanges)
                {
                    queue.Dequeue();
                    queue.Dequeue();
                }
                queue.Enqueue(change);
            }
            if (queue is { Count: > 0 })
            {
                held = queue.Dequeue();
                if (queue.Count == 0) Pending.Remove(key);
            }
            if (held) current.Held.Add(key);
        }
        RawHeldBefore.Clear();
        RawHeldBefore.UnionWith(Raw.Held);
    }

    /// <summary>The states a key went through since the last poll, in order, from what the source reported.</summary>
    private static IEnumerable<bool> Changes(bool wasHeld, bool pressed, bool released, bool held)
    {
        bool state = wasHeld;
        if (state && released)
        {
            state = false;
            yield return false;
        }
        if (!state && pressed)
        {
            state = true;
            yield return true;
        }
        if (state && released && !held)
        {
            state = false;
            yield return false;
        }
        if (state != held) yield return held;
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
            analog += axis.Mouse.Length > 0 ? v * axis.Sensitivity * axis.GamepadScale * 20f : v;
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
