using Deadwave.Engine;
using Raylib_cs;
using GamepadAxis = Deadwave.Engine.GamepadAxis;

namespace Deadwave.Desktop;

/// <summary>
/// The engine's key names for raylib's keys, mouse buttons and gamepad buttons, and the conversions of
/// pointer and stick values into the engine's conventions (origin bottom left, y up; sticks up and right positive).
/// </summary>
public static class InputMapping
{
    /// <summary>Sticks report nothing inside this radius, so a resting pad does not drift.</summary>
    public static float StickDeadZone { get; set; } = DefaultStickDeadZone;

    public const float DefaultStickDeadZone = 0.15f;

    public static readonly IReadOnlyDictionary<KeyCode, KeyboardKey> Keys = BuildKeys();

    private static readonly Dictionary<KeyboardKey, KeyCode> KeyCodes = Keys.ToDictionary(p => p.Value, p => p.Key);

    public static readonly IReadOnlyDictionary<KeyCode, MouseButton> MouseButtons = new Dictionary<KeyCode, MouseButton>
    {
        [KeyCode.Mouse0] = MouseButton.Left,
        [KeyCode.Mouse1] = MouseButton.Right,
        [KeyCode.Mouse2] = MouseButton.Middle,
        [KeyCode.Mouse3] = MouseButton.Side,
        [KeyCode.Mouse4] = MouseButton.Extra,
    };

    public static readonly IReadOnlyDictionary<KeyCode, GamepadButton> GamepadButtons = new Dictionary<KeyCode, GamepadButton>
    {
        [KeyCode.GamepadSouth] = GamepadButton.RightFaceDown,
        [KeyCode.GamepadEast] = GamepadButton.RightFaceRight,
        [KeyCode.GamepadWest] = GamepadButton.RightFaceLeft,
        [KeyCode.GamepadNorth] = GamepadButton.RightFaceUp,
        [KeyCode.GamepadLeftShoulder] = GamepadButton.LeftTrigger1,
        [KeyCode.GamepadRightShoulder] = GamepadButton.RightTrigger1,
        [KeyCode.GamepadLeftTrigger] = GamepadButton.LeftTrigger2,
        [KeyCode.GamepadRightTrigger] = GamepadButton.RightTrigger2,
        [KeyCode.GamepadSelect] = GamepadButton.MiddleLeft,
        [KeyCode.GamepadStart] = GamepadButton.MiddleRight,
        [KeyCode.GamepadLeftStick] = GamepadButton.LeftThumb,
        [KeyCode.GamepadRightStick] = GamepadButton.RightThumb,
        [KeyCode.GamepadDpadUp] = GamepadButton.LeftFaceUp,
        [KeyCode.GamepadDpadDown] = GamepadButton.LeftFaceDown,
        [KeyCode.GamepadDpadLeft] = GamepadButton.LeftFaceLeft,
        [KeyCode.GamepadDpadRight] = GamepadButton.LeftFaceRight,
    };

    private static Dictionary<KeyCode, KeyboardKey> BuildKeys()
    {
        var keys = new Dictionary<KeyCode, KeyboardKey>();
        for (int i = 0; i < 26; i++) keys[KeyCode.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) keys[KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) keys[KeyCode.F1 + i] = KeyboardKey.F1 + i;
        keys[KeyCode.Space] = KeyboardKey.Space;
        keys[KeyCode.Return] = KeyboardKey.Enter;
        keys[KeyCode.Escape] = KeyboardKey.Escape;
        keys[KeyCode.Tab] = KeyboardKey.Tab;
        keys[KeyCode.Backspace] = KeyboardKey.Backspace;
        keys[KeyCode.Delete] = KeyboardKey.Delete;
        keys[KeyCode.Insert] = KeyboardKey.Insert;
        keys[KeyCode.Home] = KeyboardKey.Home;
        keys[KeyCode.End] = KeyboardKey.End;
        keys[KeyCode.PageUp] = KeyboardKey.PageUp;
        keys[KeyCode.PageDown] = KeyboardKey.PageDown;
        keys[KeyCode.LeftShift] = KeyboardKey.LeftShift;
        keys[KeyCode.RightShift] = KeyboardKey.RightShift;
        keys[KeyCode.LeftControl] = KeyboardKey.LeftControl;
        keys[KeyCode.RightControl] = KeyboardKey.RightControl;
        keys[KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        keys[KeyCode.RightAlt] = KeyboardKey.RightAlt;
        keys[KeyCode.UpArrow] = KeyboardKey.Up;
        keys[KeyCode.DownArrow] = KeyboardKey.Down;
        keys[KeyCode.LeftArrow] = KeyboardKey.Left;
        keys[KeyCode.RightArrow] = KeyboardKey.Right;
        keys[KeyCode.Minus] = KeyboardKey.Minus;
        keys[KeyCode.Equals] = KeyboardKey.Equal;
        keys[KeyCode.Comma] = KeyboardKey.Comma;
        keys[KeyCode.Period] = KeyboardKey.Period;
        keys[KeyCode.Slash] = KeyboardKey.Slash;
        keys[KeyCode.Backquote] = KeyboardKey.Grave;
        keys[KeyCode.Semicolon] = KeyboardKey.Semicolon;
        keys[KeyCode.Quote] = KeyboardKey.Apostrophe;
        keys[KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        keys[KeyCode.RightBracket] = KeyboardKey.RightBracket;
        keys[KeyCode.Backslash] = KeyboardKey.Backslash;
        return keys;
    }

    /// <summary>The engine's name of a raylib key, or null for a key the game does not use.</summary>
    public static KeyCode? KeyCodeOf(KeyboardKey key) => KeyCodes.TryGetValue(key, out KeyCode code) ? code : null;

    /// <summary>A window point (raylib: origin top left, y down) as an engine point (origin bottom left, y up).</summary>
    public static Vector2 PointerPosition(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    /// <summary>Pointer motion with y up.</summary>
    public static Vector2 PointerDelta(Vector2 windowDelta) => new(windowDelta.X, -windowDelta.Y);

    /// <summary>
    /// A raw pad axis (raylib: sticks -1..1 with y down, triggers -1 released .. 1 pulled) in the engine's
    /// convention: sticks up and right positive with a dead zone, triggers 0..1.
    /// </summary>
    public static float PadAxis(GamepadAxis axis, float raw) => axis switch
    {
        GamepadAxis.LeftY or GamepadAxis.RightY => -DeadZone(raw),
        GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f),
        _ => DeadZone(raw),
    };

    /// <summary>Zero inside the dead zone, then rescaled so the value still reaches ±1.</summary>
    public static float DeadZone(float raw)
    {
        float magnitude = MathF.Abs(raw);
        if (magnitude <= StickDeadZone) return 0f;
        return MathF.Sign(raw) * Math.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }
}
