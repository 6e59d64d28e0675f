using System.Numerics;

namespace Deadwave.Engine;

/// <summary>The state of the input devices for one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    /// <summary>Keys and buttons down at the moment of the poll.</summary>
    public readonly HashSet<KeyCode> Held = [];

    /// <summary>
    /// Keys and buttons that went down at some time since the last poll, even if they are up again now
    /// (a tap shorter than a frame). A source that only knows held states may leave it empty.
    /// </summary>
    public readonly HashSet<KeyCode> Pressed = [];

    /// <summary>Keys and buttons that went up at some time since the last poll, even if they are down again now.</summary>
    public readonly HashSet<KeyCode> Released = [];

    /// <summary>Pointer position in window pixels, origin bottom left, y up (like screen points of cameras).</summary>
    public Vector2 MousePosition;

    /// <summary>Pointer motion since the last frame, in pixels (y up).</summary>
    public Vector2 MouseDelta;

    /// <summary>Wheel motion since the last frame (positive away from the player).</summary>
    public float Scroll;

    public readonly float[] GamepadAxes = new float[6];

    /// <summary>Characters typed this frame.</summary>
    public string Text = "";

    public void Clear()
    {
        Held.Clear();
        Pressed.Clear();
        Released.Clear();
        MouseDelta = Vector2.Zero;
        Scroll = 0f;
        Array.Clear(GamepadAxes);
        Text = "";
    }
}

/// <summary>Feeds device state into the input model once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> (cleared before the call) with this frame's state.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Input for tests and scripted players: keys are held until released; <see cref="Tap"/> holds a key for
/// exactly one frame; <see cref="QuickTap"/> presses and releases it between two polls; mouse motion and
/// wheel are consumed by the next poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> taps = [];
    private readonly HashSet<KeyCode> quickTaps = [];
    private Vector2 pendingDelta;
    private float pendingScroll;
    private readonly float[] axes = new float[6];
    private string pendingText = "";

    public Vector2 MousePosition { get; set; }

    /// <summary>Characters typed before the next poll, reported by it as the frame's typed text.</summary>
    public void Type(string text) => pendingText += text;

    public void Hold(KeyCode key) => held.Add(key);
    public void Release(KeyCode key) => held.Remove(key);
    public void ReleaseAll() => held.Clear();

    /// <summary>The key is down for the next frame only.</summary>
    public void Tap(KeyCode key) => taps.Add(key);

    /// <summary>The key goes down and up again before the next poll: that poll reports it pressed and released, not held.</summary>
    public void QuickTap(KeyCode key) => quickTaps.Add(key);

    public void MoveMouse(Vector2 delta) => pendingDelta += delta;
    public void ScrollWheel(float amount) => pendingScroll += amount;
    public void SetGamepadAxis(GamepadAxis axis, float value) => axes[(int)axis] = value;

    public void Poll(InputFrame frame)
    {
        frame.Held.UnionWith(held);
        frame.Held.UnionWith(taps);
        taps.Clear();
        frame.Pressed.UnionWith(quickTaps);
        frame.Released.UnionWith(quickTaps);
        quickTaps.Clear();
        frame.MousePosition = MousePosition;
        frame.MouseDelta = pendingDelta;
        frame.Scroll = pendingScroll;
        pendingDelta = Vector2.Zero;
        pendingScroll = 0f;
        frame.Text = pendingText;
        pendingText = "";
        axes.CopyTo(frame.GamepadAxes, 0);
    }
}
