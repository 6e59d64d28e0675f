namespace Deadwave.Game;

/// <summary>
/// An on-screen touch button. It is pressed while the pointer holds it (it sits on a UI button or image)
/// or while its keyboard key is held; a press drives what its <see cref="pressBinding"/> names, read
/// through <see cref="TouchInput"/>. A disabled touch button is never pressed, and neither is any while the
/// level has play stopped (<see cref="PlayInput.Open"/>): the devices are still read then, so a key held through
/// the pause does not press anew on resuming, while a release always gets through and nothing stays switched on.
/// </summary>
public sealed class TouchButton : Behaviour
{
    public TouchPressBinding pressBinding = new();

    /// <summary>A keyboard key that presses the button too (the grenade button is pressed by G).</summary>
    public KeyCode key = KeyCode.None;

    /// <summary>A button of the bindings ("Fire1") that presses it too, by whatever keys the player gave that button.</summary>
    public string inputButton = "";

    private long sampledFrame = -1;
    private bool pressed;
    private bool wasPressed;

    /// <summary>Held this frame.</summary>
    [Transient]
    public bool IsPressed
    {
        get
        {
            Sample();
            return pressed && PlayInput.Open;
        }
    }

    /// <summary>Went down this frame.</summary>
    [Transient]
    public bool WentDown
    {
        get
        {
            Sample();
            return pressed && !wasPressed && PlayInput.Open;
        }
    }

    /// <summary>Went up this frame.</summary>
    [Transient]
    public bool WentUp
    {
        get
        {
            Sample();
            return !pressed && wasPressed;
        }
    }

    /// <summary>Sets the side of the first axis binding (the game uses it to stop and restore grenade throws).</summary>
    public void SetFirstAxisSide(AxisSide side)
    {
        if (pressBinding.axisBindings.Count == 0)
        {
            Log.Warning($"TouchButton on {SceneObject.Path} has no axis binding whose side could be set.", this);
            return;
        }
        pressBinding.axisBindings[0].side = side;
    }

    /// <summary>The side of the first axis binding, or null without one.</summary>
    [Transient] public AxisSide? FirstAxisSide => pressBinding.axisBindings.Count > 0 ? pressBinding.axisBindings[0].side : null;

    protected override void OnEnable()
    {
        sampledFrame = -1;
        pressed = wasPressed = false;
        TouchInput.Register(this);
    }

    protected override void OnDisable()
    {
        TouchInput.Unregister(this);
        pressed = wasPressed = false;
    }

    // Keeps the previous frame's state current even when nobody asks during a frame.
    protected override void Update() => Sample();

    /// <summary>Reads the devices once per frame; every query of the same frame sees the same state.</summary>
    private void Sample()
    {
        long frame = Time.FrameCount;
        if (sampledFrame == frame) return;
        wasPressed = sampledFrame == frame - 1 && pressed;
        sampledFrame = frame;
        pressed = IsActiveAndEnabled && (KeyHeld() || PointerHeld());
    }

    private bool KeyHeld() =>
        (key != KeyCode.None && Input.GetKey(key)) || (inputButton.Length > 0 && Input.Bindings.Buttons.ContainsKey(inputButton) && Input.GetButton(inputButton));

    private bool PointerHeld()
    {
        if (GetComponent<Selectable>() is { } selectable) return selectable.IsPressed;
        if (App.CursorLocked || !Input.GetKey(KeyCode.Mouse0)) return false;
        return GetComponent<RectTransform>() is { } rect && rect.ContainsScreenPoint(Input.MousePosition);
    }
}
