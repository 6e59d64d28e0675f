using System.Diagnostics.CodeAnalysis;

namespace Deadwave.Engine;

/// <summary>
/// A piece of a <see cref="SceneObject"/>. Settings are public fields (their initialisers are the
/// defaults); scene files and <see cref="SceneObject.Instantiate{T}(T)"/> set and copy them by name.
/// A destroyed component stays a valid reference: test it with <see cref="ObjectExtensions.Exists(Component?)"/>.
/// </summary>
public abstract class Component
{
    /// <summary>The object this component belongs to.</summary>
    [Transient]
    public SceneObject SceneObject
    {
        get => sceneObject;
        internal set
        {
            sceneObject = value;
            transform = null;
        }
    }

    /// <summary>The object's transform; kept here too, since behaviours reach it every frame and an object's transform never changes.</summary>
    [Transient] public Transform Transform => transform ??= sceneObject.Transform;

    private SceneObject sceneObject = null!;
    private Transform? transform;

    [Transient] public string Name => SceneObject.Name;

    internal bool IsDestroyed;
    internal bool DestroyQueued;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);
    public void SendMessageUpwards(string methodName, object? argument = null) => SceneObject.SendMessageUpwards(methodName, argument);

    /// <summary>Called when the component is attached, before any lifecycle moment (engine use).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called once when the component is destroyed, after OnDestroy (engine use).</summary>
    internal virtual void OnDetached() { }

    public override string ToString() => SceneObject == null ? GetType().Name : $"{GetType().Name} on {SceneObject.Path}";
}

/// <summary>Marks a public member that scene files do not set and copies do not carry over.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute;

/// <summary>Liveness tests: destroyed objects and components are still references, but no longer exist.</summary>
public static class ObjectExtensions
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Whether the component is alive. Destroying an object marks every component on it in the same step, before
    /// anything else runs, so the component's own flag answers for its object too: the test reads the component alone,
    /// not its object as well (in a crowd of thousands those are as many more objects to fetch from memory).
    /// </summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed && component.SceneObject is not null;
}
