namespace Deadwave.Game;

/// <summary>
/// Named assets made on first use and kept, so every user of a name shares one instance (materials are
/// compared by identity, e.g. by the bullet-hole rules). The recipes are fixed when the cache is built.
/// </summary>
internal sealed class NamedCache<T> where T : Asset
{
    private readonly Dictionary<string, Func<T>> recipes;
    private readonly Dictionary<string, T> made = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public NamedCache(Dictionary<string, Func<T>> recipes)
    {
        this.recipes = recipes;
        Names = recipes.Keys.ToList();
    }

    public IReadOnlyList<string> Names { get; }

    public bool Contains(string name) => recipes.ContainsKey(name);

    public T? Get(string name)
    {
        lock (gate)
        {
            if (made.TryGetValue(name, out T? asset)) return asset;
            if (!recipes.TryGetValue(name, out Func<T>? make)) return null;
            asset = make();
            // An alias hands out another name's asset, which keeps its own name.
            if (!made.ContainsValue(asset)) asset.Name = name;
            made[name] = asset;
            return asset;
        }
    }

    /// <summary>The asset, or an exception naming the missing asset (for the library's own, fixed names).</summary>
    public T Require(string name) => Get(name) ?? throw new KeyNotFoundException($"{typeof(T).Name} \"{name}\" is not in the library.");
}
