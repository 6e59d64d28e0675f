using Deadwave.Engine;
using Raylib_cs;
using GamepadAxis = Deadwave.Engine.GamepadAxis;

namespace Deadwave.Desktop;

/// <summary>
/// Keyboard, mouse and the first gamepad, read from raylib into the engine's input frame. raylib only
/// keeps the state of its last event poll, so a button pressed and released inside one poll is gone by
/// the next frame: the host therefore polls several times while it waits for the next frame and hands
/// each poll to <see cref="Collect"/>, which keeps every press and release, the pointer motion, the wheel
/// and the typed text until the engine's frame takes them (<see cref="Poll"/>). Keys also come from
/// raylib's queue of key presses, which keeps a tap even when it fits inside a single poll.
/// While the cursor is locked the pointer reports relative motion; the first motion after locking is
/// dropped because raylib reports a jump of half the window there.
/// </summary>
public sealed class InputDevice : IInputSource
{
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();
    private readonly HashSet<KeyCode> pressed = [];
    private readonly HashSet<KeyCode> released = [];
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 delta;
    private float scroll;
    private bool skipNextDelta = true;

    /// <summary>Height of the drawing area in pixels, for turning window points into engine points.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>The next pointer motion is a jump, not a movement (cursor just locked, window just focused).</summary>
    public void SkipNextDelta()
    {
        skipNextDelta = true;
        delta = Vector2.Zero;
    }

    /// <summary>Keeps what raylib's last event poll brought; call once after every poll (<c>EndDrawing</c> makes one).</summary>
    public void Collect()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) KeyChanged((KeyboardKey)k, down: true);
        foreach (KeyboardKey key in InputMapping.Keys.Values)
        {
            if (Raylib.IsKeyPressed(key)) KeyChanged(key, down: true);
            if (Raylib.IsKeyReleased(key)) KeyChanged(key, down: false);
        }
        foreach (MouseButton button in InputMapping.MouseButtons.Values)
        {
            if (Raylib.IsMouseButtonPressed(button)) MouseButtonChanged(button, down: true);
            if (Raylib.IsMouseButtonReleased(button)) MouseButtonChanged(button, down: false);
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (GamepadButton button in InputMapping.GamepadButtons.Values)
            {
                if (Raylib.IsGamepadButtonPressed(0, button)) PadButtonChanged(button, down: true);
                if (Raylib.IsGamepadButtonReleased(0, button)) PadButtonChanged(button, down: false);
            }
        }
        Moved(Raylib.GetMouseDelta());
        scroll += Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>A key went down (raylib queued it as pressed; it may be up again already) or up during a poll.</summary>
    internal void KeyChanged(KeyboardKey key, bool down)
    {
        if (InputMapping.KeyCodeOf(key) is KeyCode code) Changed(code, down);
    }

    /// <summary>A mouse button went down or up during a poll.</summary>
    internal void MouseButtonChanged(MouseButton button, bool down) => Changed(InputMapping.MouseButtons, button, down);

    /// <summary>A button of the first gamepad went down or up during a poll.</summary>
    internal void PadButtonChanged(GamepadButton button, bool down) => Changed(InputMapping.GamepadButtons, button, down);

    private void Changed<TButton>(IReadOnlyDictionary<KeyCode, TButton> map, TButton button, bool down) where TButton : struct, Enum
    {
        foreach ((KeyCode code, TButton b) in map)
            if (EqualityComparer<TButton>.Default.Equals(b, button)) Changed(code, down);
    }

    private void Changed(KeyCode code, bool down) => (down ? pressed : released).Add(code);

    /// <summary>Pointer motion of one poll, in window pixels (y down).</summary>
    internal void Moved(Vector2 windowDelta)
    {
        if (skipNextDelta) skipNextDelta = false;
        else delta += windowDelta;
    }

    public void Poll(InputFrame frame)
    {
        foreach ((KeyCode code, KeyboardKey key) in InputMapping.Keys)
            if (Raylib.IsKeyDown(key)) frame.Held.Add(code);
        foreach ((KeyCode code, MouseButton button) in InputMapping.MouseButtons)
            if (Raylib.IsMouseButtonDown(button)) frame.Held.Add(code);
        frame.MousePosition = InputMapping.PointerPosition(Raylib.GetMousePosition(), WindowHeight);
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach ((KeyCode code, GamepadButton button) in InputMapping.GamepadButtons)
                if (Raylib.IsGamepadButtonDown(0, button)) frame.Held.Add(code);
            foreach (GamepadAxis axis in PadAxes)
                frame.GamepadAxes[(int)axis] = InputMapping.PadAxis(axis, Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)(int)axis));
        }
        TakeCollected(frame);
    }

    /// <summary>Hands the presses, releases, motion, wheel and text kept since the last frame to the engine, and forgets them.</summary>
    internal void TakeCollected(InputFrame frame)
    {
        frame.Pressed.UnionWith(pressed);
        frame.Released.UnionWith(released);
        frame.MouseDelta = InputMapping.PointerDelta(delta);
        frame.Scroll = scroll;
        frame.Text = typed.ToString();
        pressed.Clear();
        released.Clear();
        typed.Clear();
        delta = Vector2.Zero;
        scroll = 0f;
    }
}
