namespace Deadwave.Engine;

/// <summary>A loaded scene: its name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene that is not in it.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Data that engine services keep per scene (the physics world, the navigation grid).</summary>
    internal Dictionary<Type, object> Services { get; } = [];

    /// <summary>While set, new root objects join the scene held (inactive) until the scene opens.</summary>
    internal bool Building { get; set; }

    internal T GetService<T>(Func<T> create) where T : class
    {
        if (Services.TryGetValue(typeof(T), out object? found)) return (T)found;
        T service = create();
        Services[typeof(T)] = service;
        return service;
    }

    internal T? FindService<T>() where T : class => Services.TryGetValue(typeof(T), out object? found) ? (T)found : null;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Every object of the scene, parents before children, roots in order.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        // Snapshot the roots so callers may create or destroy objects while enumerating.
        SceneObject[] snapshot = roots.ToArray();
        foreach (SceneObject root in snapshot)
            foreach (SceneObject o in root.EnumerateTree())
                yield return o;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
