namespace Deadwave.Game;

/// <summary>
/// The disk cache behind the generated sounds and textures. Each asset is stored under a key of its kind, name, the
/// recipe's own inputs and the build of the generators (the game's and engine's module ids, which change whenever
/// their code does), so a changed recipe is never served from an older run. No cache (tests, headless runs without a
/// data folder) simply makes everything.
/// </summary>
public static class GeneratedAssetCache
{
    private static AssetDiskCache? disk;

    /// <summary>The cache in use, or null for none. The host sets it once the data folder is known.</summary>
    public static AssetDiskCache? Disk
    {
        get => Volatile.Read(ref disk);
        set => Volatile.Write(ref disk, value);
    }

    /// <summary>The build of the code that makes the assets.</summary>
    public static string GeneratorVersion { get; } =
        $"{typeof(GeneratedAssetCache).Assembly.ManifestModule.ModuleVersionId:N}.{typeof(Texture).Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>The key an asset is stored under.</summary>
    public static string Key(string kind, string name, string inputs) => $"{kind}|{name}|{inputs}|{GeneratorVersion}";

    /// <summary>
    /// The asset from <paramref name="cache"/> when it holds an intact entry under this key, else made by
    /// <paramref name="make"/> and written there: at once, or with <paramref name="writeBehind"/> on a worker thread
    /// after the asset is handed out (the game's own path, so a frame that needs an asset never waits for the disk).
    /// </summary>
    internal static T Make<T>(AssetDiskCache? cache, string kind, string name, string inputs, Func<T> make, Func<T, byte[]> encode, Func<byte[], T?> decode,
        bool writeBehind = false)
        where T : class
    {
        if (cache == null) return make();
        string key = Key(kind, name, inputs);
        if (cache.Read(kind, name, key, decode) is { } stored) return stored;
        T made = make();
        if (!writeBehind) cache.Write(kind, name, key, encode(made));
        else
        {
            // Generated assets are never changed after they are made, so reading them on another thread is safe.
            Task write = Task.Run(() => cache.Write(kind, name, key, encode(made)));
            lock (Pending)
            {
                Pending.RemoveAll(t => t.IsCompleted);
                Pending.Add(write);
            }
        }
        return made;
    }

    private static readonly List<Task> Pending = [];

    /// <summary>Waits (at most <paramref name="timeout"/>) for the writes still under way, so a run that ends normally leaves whole entries.</summary>
    public static bool FinishWrites(TimeSpan timeout)
    {
        Task[] writes;
        lock (Pending) writes = [.. Pending];
        return Task.WaitAll(writes, timeout);
    }

    internal static Texture Texture(string name, Func<Texture> make) => Texture(Disk, name, make, writeBehind: true);

    internal static Texture Texture(AssetDiskCache? cache, string name, Func<Texture> make, bool writeBehind = false)
    {
        Texture t = Make(cache, "texture", name, "", make, AssetCodec.EncodeTexture, b => AssetCodec.DecodeTexture(name, b), writeBehind);
        t.Name = name;
        return t;
    }

    internal static float[] Samples(AssetDiskCache? cache, string name, string inputs, Func<float[]> make, int sampleRate, bool writeBehind = false) =>
        Make(cache, "clip", name, inputs, make, s => AssetCodec.EncodeSamples(s, sampleRate), b => AssetCodec.DecodeSamples(b, sampleRate), writeBehind);
}
