using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Deadwave.Engine;

/// <summary>
/// Queries of the active scene's physics world and its global settings.
/// <para>
/// Ray casts, sphere casts and line casts never answer colliders on layer 2 ("Ignore Raycast"), whatever
/// the mask, and skip triggers unless asked. A cast that starts inside a collider ignores that collider
/// (it reports what lies beyond); a sphere cast likewise ignores colliders the sphere overlaps at its start.
/// Static colliders moved by their transform are picked up before the next physics step, or at once by
/// <see cref="SyncTransforms"/>.
/// </para>
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static Vector3 gravity = DefaultGravity;
    private static readonly PhysicsQuery Query = new();

    /// <summary>Acceleration of every body that uses gravity (m/s²).</summary>
    public static Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            PhysicsWorld.Active?.SetGravity(value);
        }
    }

    private static bool hooked;

    /// <summary>Back to the defaults; called by <see cref="Runtime.Reset"/>.</summary>
    internal static void Reset()
    {
        if (!hooked)
        {
            hooked = true;
            PhysicsWorld.Hook();
        }
        gravity = DefaultGravity;
        Collider.ResetIds();
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        return PhysicsWorld.Active is { } world && Query.Raycast(world, origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    /// <summary>
    /// The nearest hit along the ray on a collider that is not <paramref name="skipped"/>'s or one of its children's: what
    /// the nearest-first all-hits list shows first once those are passed over, without collecting the hits behind it.
    /// </summary>
    public static bool RaycastSkipping(Vector3 origin, Vector3 direction, Transform skipped, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        return PhysicsWorld.Active is { } world && Query.RaycastSkipping(world, origin, direction, skipped, maxDistance, layerMask, hitTriggers, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider the ray passes into within <paramref name="maxDistance"/>, one hit each, in no particular order.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        PhysicsWorld.Active is { } world ? Query.RaycastAll(world, origin, direction, maxDistance, layerMask, hitTriggers) : [];

    /// <summary>
    /// The same hits into a list the caller keeps (cleared first; empty for a zero direction or length), so that a query
    /// made often allocates nothing; the number of hits.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        if (PhysicsWorld.Active is { } world) Query.RaycastAll(world, origin, direction, maxDistance, layerMask, hitTriggers, results);
        else results.Clear();
        return results.Count;
    }

    /// <summary>Puts ray hits in order of distance, nearest first, in place (ties in no particular order).</summary>
    public static void SortNearestFirst(List<RaycastHit> hits)
    {
        Span<RaycastHit> span = CollectionsMarshal.AsSpan(hits);
        int n = span.Length;
        int i = 1;
        while (i < n && !(span[i].Distance < span[i - 1].Distance)) i++;
        if (i >= n) return;
        // The distances are sorted with the hits' positions (plain numbers, quick to move, where a hit is a large value
        // holding references), and the hits are then put in that order.
        float[] keys = ArrayPool<float>.Shared.Rent(n);
        int[] at = ArrayPool<int>.Shared.Rent(n);
        RaycastHit[] copy = ArrayPool<RaycastHit>.Shared.Rent(n);
        for (int k = 0; k < n; k++)
        {
            keys[k] = span[k].Distance;
            at[k] = k;
            copy[k] = span[k];
        }
        Array.Sort(keys, at, 0, n);
        for (int k = 0; k < n; k++) span[k] = copy[at[k]];
        Array.Clear(copy, 0, n);
        ArrayPool<RaycastHit>.Shared.Return(copy);
        ArrayPool<int>.Shared.Return(at);
        ArrayPool<float>.Shared.Return(keys);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> touches when moved along the direction.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        hit = default;
        return PhysicsWorld.Active is { } world &&
               Query.SphereCast(world, origin, radius, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool hitTriggers = false)
    {
        Vector3 delta = end - start;
        float length = delta.Length();
        hit = default;
        return length > 0f && Raycast(start, delta, out hit, length, layerMask, hitTriggers);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Linecast(start, end, out _, layerMask, hitTriggers);

    /// <summary>Every collider touching the sphere (exact shape test), each once. Layer 2 is found when the mask asks for it.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        PhysicsWorld.Active is { } world ? Query.OverlapSphere(world, center, radius, layerMask, hitTriggers) : [];

    /// <summary>
    /// Stops (or restores) collisions between two colliders: contacts, character-controller blocking and
    /// trigger reports between them. Holds until undone, also across disabling.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (!a.Exists() || !b.Exists())
        {
            Log.Warning("IgnoreCollision needs two existing colliders.");
            return;
        }
        if (a == b) return;
        Scene? scene = a.SceneObject.Scene ?? b.SceneObject.Scene;
        if (scene == null) return;
        PhysicsWorld.For(scene).SetIgnored(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b)
    {
        Scene? scene = a.SceneObject?.Scene;
        return scene?.FindService<PhysicsWorld>() is { } world && world.IsIgnored(a, b);
    }

    /// <summary>Puts every moved collider and kinematic body at its transform's pose now, instead of at the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Active?.Synchronise(Time.FixedDeltaTime, teleport: true);
}
