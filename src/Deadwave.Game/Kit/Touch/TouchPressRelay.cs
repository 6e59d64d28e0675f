namespace Deadwave.Game;

/// <summary>
/// Raises scene events when the touch button on its object is pressed and released. Disabling the relay
/// stops the events; the button itself keeps driving its bindings.
/// </summary>
[RequiresComponent(typeof(TouchButton))]
public sealed class TouchPressRelay : Behaviour
{
    public SceneEvent onPress = new();
    public SceneEvent onRelease = new();

    private TouchButton? button;

    protected override void Awake()
    {
        button = GetComponent<TouchButton>();
        if (button == null) Log.Warning($"TouchPressRelay on {SceneObject.Path} has no TouchButton beside it; it raises no events.", this);
    }

    protected override void Update()
    {
        if (!button.Exists()) return;
        if (button.WentDown) onPress.Invoke();
        if (button.WentUp) onRelease.Invoke();
    }
}
