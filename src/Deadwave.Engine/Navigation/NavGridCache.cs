using System.Buffers.Binary;
using System.Security.Cryptography;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// Baked grids kept in the asset disk cache, one entry per scene, keyed by the bake's version, its settings and a
/// fingerprint of every collider the bake reads (its pose and the extreme points of its shape in a fixed set of
/// directions). A scene whose colliders or settings changed misses and is baked anew; an entry that is damaged or does
/// not decode to a whole grid is reported by the cache, baked anew and written over.
/// </summary>
internal static class NavGridCache
{
    /// <summary>Raise when the bake's rules change, so grids baked by older rules are not read back.</summary>
    private const int BakeVersion = 1;

    private const string Kind = "navgrid";

    // The 26 directions to a 3×3×3 cube's outer cells: enough to tell boxes, spheres and capsules apart by size and turn.
    private static readonly JVector[] Directions = MakeDirections();

    public static NavGrid Bake(PhysicsWorld? world, NavMeshSettings settings, AssetDiskCache? cache, string sceneName) =>
        Bake(world, settings, cache, sceneName, out _);

    /// <summary>The scene's grid, read back from the cache when <paramref name="readBack"/>, else baked and stored.</summary>
    public static NavGrid Bake(PhysicsWorld? world, NavMeshSettings settings, AssetDiskCache? cache, string sceneName, out bool readBack)
    {
        readBack = false;
        if (cache == null || world == null) return NavGrid.Bake(world, settings);
        string name = EntryName(sceneName);
        string key = Key(world, settings);
        if (cache.Read(Kind, name, key, payload => NavGrid.Decode(payload, settings.StepHeight)) is { } stored)
        {
            readBack = true;
            return stored;
        }
        NavGrid grid = NavGrid.Bake(world, settings);
        cache.Write(Kind, name, key, grid.Encode());
        return grid;
    }

    /// <summary>A scene name as a cache entry name (letters, digits, '_' and '-').</summary>
    internal static string EntryName(string sceneName)
    {
        var chars = sceneName.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray();
        return chars.Length == 0 ? "_" : new string(chars);
    }

    /// <summary>What the grid of <paramref name="world"/> is baked from, as the cache's key.</summary>
    internal static string Key(PhysicsWorld world, NavMeshSettings settings)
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
        foreach (Collider c in world.Colliders)
        {
            if (!NavGrid.IsSource(c)) continue;
            ColliderShape shape = c.Shape!;
            Add(shape.IsPlaced ? 1f : 0f);
            shape.GetPose(out JQuaternion orientation, out JVector position);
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
