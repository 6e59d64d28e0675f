namespace Deadwave.Engine;

/// <summary>
/// A companion that a component cannot work without, on its own object (an <c>AI</c> steers through the
/// <see cref="NavMeshAgent"/> beside it). Scene and template files that give the component without its
/// companion fail to load, naming the file, the object and the missing component; a subclass inherits the
/// rule. With <see cref="Before"/> the companion must also come earlier in the object's components, because
/// the component uses what the companion builds when it wakes (components wake in their order).
/// Objects built in code are not checked: the component's own guard reports what is missing there.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute(Type component) : Attribute
{
    /// <summary>The companion's type; any component of that type or a subclass of it will do.</summary>
    public Type Component { get; } = component;

    /// <summary>Whether the companion must come before the component in the object's component list.</summary>
    public bool Before { get; init; }
}
