using System.Numerics;
using System.Text;

namespace Deadwave.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, a transform and a list of components. New objects
/// join the active scene as root objects. Templates (loaded from template files) are objects outside
/// every scene; they are never active and only serve as originals for <see cref="Instantiate{T}(T)"/>.
/// </summary>
public sealed class SceneObject
{
    private int layer;
    private bool activeInHierarchy;
    internal readonly List<Component> Components = new(4);
    internal bool IsDestroyed;
    internal bool DestroyQueued;

    /// <summary>Set on the root of a tree that is being built (loaded or copied); the tree is inactive until released.</summary>
    internal bool HoldActivation;

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Runtime.ActiveScene, hold: Runtime.ActiveScene.Building)
    {
    }

    internal SceneObject(string name, Scene? scene, bool hold)
    {
        Name = name;
        Scene = scene;
        HoldActivation = hold;
        Transform = new Transform { SceneObject = this };
        Components.Add(Transform);
        scene?.AddRoot(this);
        activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string Name { get; set; }

    /// <summary>Free text used to classify objects ("Player", "Usable", ...).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Object layer, 0..31: physics masks and camera culling test it.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            if (layer == value) return;
            layer = value;
            // The physics world's query index keeps the layers of the colliders it holds.
            foreach (Component component in Components)
                if (component is Collider collider) collider.LayerChanged();
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>Active itself and every parent active, in a live scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True for template objects (originals outside every scene).</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>"/Root/Child/Name" from the top of its tree.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (Transform? t = Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
            parts.Reverse();
            var sb = new StringBuilder();
            foreach (string part in parts) sb.Append('/').Append(part);
            return sb.ToString();
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Path;

    // ---------------------------------------------------------------- activation

    /// <summary>Activates or deactivates the object; lifecycle moments of the object and its children follow at once.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed) return;
        ActiveSelf = value;
        Lifecycle.RefreshHierarchy(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!ActiveSelf || IsDestroyed || IsTemplate || HoldActivation) return false;
        Transform? parent = Transform.Parent;
        if (parent != null) return parent.SceneObject.activeInHierarchy;
        return Scene != null;
    }

    /// <summary>Stores the recomputed flag; returns whether it changed.</summary>
    internal bool UpdateActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == activeInHierarchy) return false;
        activeInHierarchy = now;
        return true;
    }

    /// <summary>Active here and in every parent up to and including <paramref name="top"/> (ignores scene and template state).</summary>
    internal bool ActiveWithin(SceneObject top)
    {
        for (SceneObject? o = this; o != null; o = o.Transform.Parent?.SceneObject)
        {
            if (!o.ActiveSelf) return false;
            if (o == top) return true;
        }
        return true;
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) throw new InvalidOperationException("Every object already has its one Transform.");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {Path}.");
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds an already constructed component (used by loading and copying); runs its lifecycle if the object is active.</summary>
    internal void Attach(Component component)
    {
        component.SceneObject = this;
        Components.Add(component);
        component.OnAttached();
        if (component is Behaviour behaviour && activeInHierarchy) Lifecycle.Activate(behaviour);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in Components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in Components)
            if (c is T match && !c.IsDestroyed) list.Add(match);
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or below it (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject o in EnumerateTree())
        {
            if (!includeInactive && !o.ActiveWithin(this)) continue;
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (SceneObject o in EnumerateTree())
        {
            if (!includeInactive && !o.ActiveWithin(this)) continue;
            foreach (Component c in o.Components)
                if (c is T match && !c.IsDestroyed) list.Add(match);
        }
        return list.ToArray();
    }

    /// <summary>First component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>This object and all its descendants, parents before children.</summary>
    public IEnumerable<SceneObject> EnumerateTree()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            yield return o;
            var children = o.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    // ---------------------------------------------------------------- messages

    /// <summary>
    /// Calls the method of that name (public or not, with no parameter or one) on every component of
    /// this object. No receiver is required.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null) => Messages.Send(this, methodName, argument);

    /// <summary>Like <see cref="SendMessage"/>, on this object and then on each of its parents.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null)
    {
        for (Transform? t = Transform; t != null; t = t.Parent) Messages.Send(t.SceneObject, methodName, argument);
    }

    // ---------------------------------------------------------------- lookup

    /// <summary>
    /// The first active object of the active scene with that name, or null. A name with '/' is a path of
    /// names from a root object ("/Canvas/Panel") or from any object ("Canvas/Panel").
    /// </summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            bool fromRoot = name.StartsWith('/');
            string[] parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (SceneObject o in Runtime.ActiveScene.AllObjects())
            {
                if (!o.activeInHierarchy || o.Name != parts[0]) continue;
                if (fromRoot && o.Transform.Parent != null) continue;
                Transform? t = o.Transform;
                for (int i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
                if (t != null && t.SceneObject.activeInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (SceneObject o in Runtime.ActiveScene.AllObjects())
            if (o.activeInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first component of the type on an active object of the active scene.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (SceneObject o in Runtime.ActiveScene.AllObjects())
        {
            if (!o.activeInHierarchy) continue;
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on active objects of the active scene.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (SceneObject o in Runtime.ActiveScene.AllObjects())
        {
            if (!o.activeInHierarchy) continue;
            foreach (Component c in o.Components)
                if (c is T match && !c.IsDestroyed) list.Add(match);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The shared instance behind a singleton accessor: the field when it still exists, otherwise the
    /// component found in the active scene, which is stored in the field.
    /// </summary>
    public static T? FindSingleton<T>(ref T? field) where T : Component
    {
        if (field.Exists()) return field;
        field = FindObjectOfType<T>();
        return field;
    }

    // ---------------------------------------------------------------- copies and destruction

    /// <summary>A copy of a template or live object (or of the object of a component, returning the copy's component).</summary>
    public static T Instantiate<T>(T original) where T : class => ObjectCloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        ObjectCloner.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform parent) where T : class =>
        ObjectCloner.Instantiate(original, null, null, parent);

    /// <summary>
    /// Destroys the object (with its children) at the end of this frame, or after <paramref name="delay"/>
    /// seconds of game time. It keeps working until then.
    /// </summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.IsTemplate)
        {
            Log.Error($"Templates cannot be destroyed: {obj.Path}");
            return;
        }
        Lifecycle.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys a component at the end of this frame or after a delay; a transform stands for its object.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null) return;
        if (component is Transform transform)
        {
            Destroy(transform.SceneObject, delay);
            return;
        }
        if (component.IsDestroyed) return;
        Lifecycle.QueueDestroy(component, delay);
    }
}
