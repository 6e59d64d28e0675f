namespace Deadwave.Engine;

/// <summary>
/// Assets by kind and name ("clip:groan", "material:ZombieSkin", "mesh:Cube"), as scene files and
/// settings name them. Each asset is made on first use by its registered factory, or by the kind's
/// provider when no factory has that name, and kept: every later lookup gets the same instance.
/// <para>
/// The game registers its factories and providers once at start; the registry is not cleared by
/// <see cref="Runtime.Reset"/>. Registering the same factory again is harmless (the made asset is
/// kept); registering a different factory for a name replaces it and drops the asset it made.
/// </para>
/// </summary>
public static class Assets
{
    private static readonly Dictionary<(string Kind, string Name), Func<Asset>> Factories = [];
    private static readonly Dictionary<string, Func<string, Asset?>> Providers = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string Kind, string Name), Asset> Made = [];
    private static readonly Lock Gate = new();

    static Assets()
    {
        // The engine's own primitives, so that any scene file can name them ("mesh:Cube", "texture:White").
        foreach (string name in new[] { "Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad" })
            Factories[("mesh", name)] = () => Mesh.Primitive(name)!;
        Factories[("texture", "White")] = () => Texture.White;
    }

    /// <summary>Registers the factory of one named asset.</summary>
    public static void Register(string kind, string name, Func<Asset> factory)
    {
        CheckKind(kind);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            if (Factories.TryGetValue((kind, name), out Func<Asset>? old) && old == factory) return;
            Factories[(kind, name)] = factory;
            Made.Remove((kind, name));
        }
    }

    /// <summary>
    /// Registers the fallback of a kind: it is asked for names that have no factory and returns null for
    /// names it does not know. One provider per kind; a different one replaces it.
    /// </summary>
    public static void RegisterProvider(string kind, Func<string, Asset?> provider)
    {
        CheckKind(kind);
        ArgumentNullException.ThrowIfNull(provider);
        lock (Gate)
        {
            if (Providers.TryGetValue(kind, out Func<string, Asset?>? old) && old == provider) return;
            Providers[kind] = provider;
            // Drop what the old provider made; named factories keep their assets.
            foreach (var key in Made.Keys.Where(k => k.Kind == kind && !Factories.ContainsKey(k)).ToList()) Made.Remove(key);
        }
    }

    /// <summary>The asset of that kind and name, made on first use; null when nothing provides it.</summary>
    public static Asset? Find(string kind, string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue((kind, name), out Asset? asset)) return asset;
            if (Factories.TryGetValue((kind, name), out Func<Asset>? factory)) asset = factory();
            else if (Providers.TryGetValue(kind, out Func<string, Asset?>? provider)) asset = provider(name);
            if (asset == null) return null;
            if (asset.Name.Length == 0) asset.Name = name;
            Made[(kind, name)] = asset;
            return asset;
        }
    }

    /// <summary>The asset named by a reference "kind:name"; null when the text is not a reference or nothing provides it.</summary>
    public static Asset? Find(string reference) =>
        TrySplit(reference, out string kind, out string name) ? Find(kind, name) : null;

    /// <summary>The asset of that kind and name when it exists and is a <typeparamref name="T"/>.</summary>
    public static T? Find<T>(string kind, string name) where T : Asset => Find(kind, name) as T;

    /// <summary>Splits "kind:name" at its first colon; false when either part is empty.</summary>
    public static bool TrySplit(string reference, out string kind, out string name)
    {
        int colon = reference.IndexOf(':');
        kind = colon > 0 ? reference[..colon] : "";
        name = colon > 0 ? reference[(colon + 1)..] : "";
        return kind.Length > 0 && name.Length > 0;
    }

    private static void CheckKind(string kind)
    {
        if (string.IsNullOrEmpty(kind) || kind.Contains(':')) throw new ArgumentException($"An asset kind is a word without a colon, not \"{kind}\".", nameof(kind));
    }
}
