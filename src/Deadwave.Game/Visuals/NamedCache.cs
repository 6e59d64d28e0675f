namespace Deadwave.Game;

/// <summary>
/// Named assets made on first use and kept, so every user of a name shares one instance (materials are
/// compared by identity, e.g. by the bullet-hole rules). The recipes are fixed when the cache is built; a cache made
/// with <c>through</c> hands each recipe to it (the disk cache), which returns the asset, made or read back.
/// </summary>
internal sealed class NamedCache<T> where T : Asset
{
    private readonly Dictionary<string, Func<T>> recipes;
    private readonly Dictionary<string, Lazy<T>> made = new(StringComparer.Ordinal);
    private readonly HashSet<T> named = new(ReferenceEqualityComparer.Instance);
    private readonly Lock gate = new();
    private readonly Func<string, Func<T>, T>? through;

    public NamedCache(Dictionary<string, Func<T>> recipes, Func<string, Func<T>, T>? through = null)
    {
        this.recipes = recipes;
        this.through = through;
        Names = recipes.Keys.ToList();
    }

    public IReadOnlyList<string> Names { get; }

    public bool Contains(string name) => recipes.ContainsKey(name);

    /// <summary>The asset of that name, made on first use. Different names can be made on several threads at once; a name
    /// asked for while another thread makes it is waited for, never made twice.</summary>
    public T? Get(string name)
    {
        Lazy<T>? asset;
        lock (gate)
        {
            if (!made.TryGetValue(name, out asset))
            {
                if (!recipes.TryGetValue(name, out Func<T>? make)) return null;
                asset = new Lazy<T>(() => Make(name, make));
                made[name] = asset;
            }
        }
        return asset.Value;
    }

    private T Make(string name, Func<T> make)
    {
        T asset = through != null ? through(name, make) : make();
        lock (gate)
        {
            // An alias hands out another name's asset (made first, by its recipe), which keeps its own name.
            if (named.Add(asset)) asset.Name = name;
        }
        return asset;
    }

    /// <summary>The asset, or an exception naming the missing asset (for the library's own, fixed names).</summary>
    public T Require(string name) => Get(name) ?? throw new KeyNotFoundException($"{typeof(T).Name} \"{name}\" is not in the library.");
}
