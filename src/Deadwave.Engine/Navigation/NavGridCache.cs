using System.Buffers.Binary;
using System.Security.Cryptography;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// Baked grids kept in the asset disk cache, one entry per scene and set of colliders (levels of one scene that place
/// other colliders each keep their own; the oldest of a scene's entries past <see cref="EntriesPerScene"/> are removed),
/// keyed by the bake's version, its settings and a fingerprint of every collider the bake reads (its pose and the extreme
/// points of its shape in a fixed set of directions). A scene whose colliders or settings changed misses and is baked
/// anew; an entry that is damaged or does not decode to a whole grid is reported by the cache, baked anew and written over.
/// </summary>
internal static class NavGridCache
{
    /// <summary>Raise when the bake's rules change, so grids baked by older rules are not read back.</summary>
    private const int BakeVersion = 2;

    /// <summary>Entries kept per scene: one for each of its levels' sets of colliders that was baked most recently.</summary>
    public const int EntriesPerScene = 8;

    private const string Kind = "navgrid";

    // The 26 directions to a 3×3×3 cube's outer cells: enough to tell boxes, spheres and capsules apart by size and turn.
    private static readonly JVector[] Directions = MakeDirections();

    public static NavGrid Bake(PhysicsWorld? world, NavMeshSettings settings, AssetDiskCache? cache, string sceneName) =>
        Bake(world, settings, cache, sceneName, out _);

    /// <summary>The scene's grid as its colliders stand now, read back from the cache when <paramref name="readBack"/>, else baked and stored.</summary>
    public static NavGrid Bake(PhysicsWorld? world, NavMeshSettings settings, AssetDiskCache? cache, string sceneName, out bool readBack) =>
        Bake(NavBakeSources.Capture(world), settings, cache, sceneName, out readBack);

    /// <summary>The grid of colliders copied earlier, read back from the cache when <paramref name="readBack"/>, else baked and stored; on any thread.</summary>
    public static NavGrid Bake(NavBakeSources sources, NavMeshSettings settings, AssetDiskCache? cache, string sceneName, out bool readBack)
    {
        readBack = false;
        if (cache == null || sources.Count == 0) return NavGrid.Bake(sources, settings);
        string key = Key(sources, settings);
        string name = EntryName(sceneName, key);
        if (cache.Read(Kind, name, key, payload => NavGrid.Decode(payload, settings.StepHeight)) is { } stored)
        {
            readBack = true;
            cache.Touch(Kind, name);
            return stored;
        }
        NavGrid grid = NavGrid.Bake(sources, settings);
        if (cache.Write(Kind, name, key, grid.Encode())) cache.Prune(Kind, SceneEntryName(sceneName), EntriesPerScene);
        return grid;
    }

    /// <summary>The cache entry of a scene's grid under a key: the scene's name (letters, digits, '_' and '-') and the key's hash.</summary>
    internal static string EntryName(string sceneName, string key) => SceneEntryName(sceneName) + "-" + key[^16..];

    private static string SceneEntryName(string sceneName)
    {
        var chars = sceneName.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray();
        return chars.Length == 0 ? "_" : new string(chars);
    }

    /// <summary>What the grid of <paramref name="world"/> is baked from, as the cache's key.</summary>
    internal static string Key(PhysicsWorld world, NavMeshSettings settings) => Key(NavBakeSources.Capture(world), settings);

    /// <summary>What a grid of the copied colliders is baked from, as the cache's key.</summary>
    internal static string Key(NavBakeSources sources, NavMeshSettings settings)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[4];
        void Add(float f)
        {
            BinaryPrimitives.WriteSingleLittleEndian(buffer, f);
            sha.AppendData(buffer);
        }
        void AddVector(in JVector v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
        Add(settings.CellSize);
        Add(settings.StepHeight);
        Add(settings.AgentHeight);
        Add(settings.MaxSlope);
        Add(settings.AgentRadius);
        foreach ((ColliderShape shape, bool placed, JQuaternion orientation, JVector position) in sources.Sources)
        {
            Add(placed ? 1f : 0f);
            Add(orientation.X);
            Add(orientation.Y);
            Add(orientation.Z);
            Add(orientation.W);
            AddVector(position);
            foreach (JVector direction in Directions)
            {
                shape.SupportMap(direction, out JVector point);
                AddVector(point);
            }
        }
        return $"v{BakeVersion}-{Convert.ToHexString(sha.GetHashAndReset())}";
    }

    private static JVector[] MakeDirections()
    {
        var list = new List<JVector>();
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                for (int z = -1; z <= 1; z++)
                    if (x != 0 || y != 0 || z != 0) list.Add(JVector.Normalize(new JVector(x, y, z)));
        return [.. list];
    }
}
