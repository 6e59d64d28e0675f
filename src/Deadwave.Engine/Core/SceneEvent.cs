namespace Deadwave.Engine;

/// <summary>
/// An event raised by a component (a button's <c>onClick</c>, a zombie's <c>onDie</c>). Persistent
/// bindings, set in scene files, call an operation by name on a component of a target object with at
/// most one argument; run-time listeners are plain delegates added in code and are not copied.
/// </summary>
public sealed class SceneEvent
{
    /// <summary>The persistent bindings, in call order.</summary>
    public List<EventBinding> Bindings = [];

    private readonly List<Action> listeners = [];

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Calls every binding, then every listener. A binding whose target no longer exists is skipped.</summary>
    public void Invoke()
    {
        foreach (EventBinding binding in Bindings.ToArray()) binding.Call();
        foreach (Action listener in listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"Event listener failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}

/// <summary>One persistent binding of a <see cref="SceneEvent"/>.</summary>
public sealed class EventBinding
{
    /// <summary>The object whose component receives the call.</summary>
    public SceneObject? Target;

    /// <summary>The receiving component's class name.</summary>
    public string Component = "";

    /// <summary>The operation's name.</summary>
    public string Method = "";

    /// <summary>The one argument, or null for an operation without parameters.</summary>
    public object? Arg;

    public void Call()
    {
        if (!Target.Exists()) return;
        foreach (Component c in Target.Components.ToArray())
        {
            if (c.IsDestroyed || c.GetType().Name != Component) continue;
            if (!Messages.CallOn(c, Method, Arg))
                Log.Error($"Event binding: {Component} on {Target.Path} has no operation {Method}.", c);
            return;
        }
        Log.Warning($"Event binding: {Target.Path} has no {Component} component for {Method}.");
    }
}
