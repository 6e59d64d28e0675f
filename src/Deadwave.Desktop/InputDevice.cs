using Deadwave.Engine;
using Raylib_cs;
using GamepadAxis = Deadwave.Engine.GamepadAxis;

namespace Deadwave.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad, read from raylib once per frame into the engine's input frame.
/// While the cursor is locked the pointer reports relative motion; the first motion after locking is
/// dropped because raylib reports a jump of half the window there.
/// </summary>
public sealed class InputDevice : IInputSource
{
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();
    private bool skipNextDelta = true;

    /// <summary>Height of the drawing area in pixels, for turning window points into engine points.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>The next pointer motion is a jump, not a movement (cursor just locked, window just focused).</summary>
    public void SkipNextDelta() => skipNextDelta = true;

    public void Poll(InputFrame frame)
    {
        foreach ((KeyCode code, KeyboardKey key) in InputMapping.Keys)
            if (Raylib.IsKeyDown(key)) frame.Held.Add(code);
        foreach ((KeyCode code, MouseButton button) in InputMapping.MouseButtons)
            if (Raylib.IsMouseButtonDown(button)) frame.Held.Add(code);

        frame.MousePosition = InputMapping.PointerPosition(Raylib.GetMousePosition(), WindowHeight);
        Vector2 delta = Raylib.GetMouseDelta();
        frame.MouseDelta = skipNextDelta ? Vector2.Zero : InputMapping.PointerDelta(delta);
        skipNextDelta = false;
        frame.Scroll = Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach ((KeyCode code, GamepadButton button) in InputMapping.GamepadButtons)
                if (Raylib.IsGamepadButtonDown(0, button)) frame.Held.Add(code);
            foreach (GamepadAxis axis in PadAxes)
                frame.GamepadAxes[(int)axis] = InputMapping.PadAxis(axis, Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)(int)axis));
        }

        int c = Raylib.GetCharPressed();
        if (c == 0) return;
        var typed = new System.Text.StringBuilder();
        for (; c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        frame.Text = typed.ToString();
    }
}
