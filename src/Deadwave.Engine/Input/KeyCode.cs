/*
 * Gives input sources and their readers one shared vocabulary: key values fill the held, pressed
 * and released sets of a frame, while axis values serve as array indexes.
 */
namespace Deadwave.Engine;

/// <summary>Keys, mouse buttons and gamepad buttons, by the names bindings use.</summary>
public enum KeyCode
{
    /// <summary>
    /// Being first it has value 0, so an unset KeyCode field equals None.
    /// </summary>
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backquote, Semicolon, Quote, LeftBracket, RightBracket, Backslash,
    Mouse0, Mouse1, Mouse2, Mouse3, Mouse4,
    GamepadSouth, GamepadEast, GamepadWest, GamepadNorth,
    GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadSelect, GamepadStart, GamepadLeftStick, GamepadRightStick,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight,
}

/// <summary>Analog gamepad axes.</summary>
public enum GamepadAxis
{
    /// <summary>
    /// Values count up from 0 and SetGamepadAxis casts them to indexes: LeftX is 0, RightTrigger 5,
    /// so a seventh axis would overrun the float[6] arrays.
    /// </summary>
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
