using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// Ray, sphere and overlap queries against a physics world (its broad-phase tree and its query index). The filter
/// delegates are made once and the query's settings live in fields, so a query allocates nothing (except
/// the arrays that the all-hits and overlap queries return). Main thread only.
/// </summary>
internal sealed class PhysicsQuery
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayNearestPost;
    private readonly DynamicTree.RayCastFilterPost rayAllPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly List<RaycastHit> hits = [];
    private List<RaycastHit> recording;
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<QueryIndex.Hit> indexHits = [];
    private int mask;
    private bool hitTriggers;
    private Transform? ignored;
    private Vector3 origin;
    private Vector3 direction;

    public PhysicsQuery()
    {
        rayPre = AcceptProxy;
        rayNearestPost = static r => r.Lambda > 0f;
        rayAllPost = RecordHit;
        recording = hits;
        sweepPre = AcceptProxy;
        sweepPost = static r => r.Lambda > 0f;
    }

    // The query index has already tested a shape's layer against the same mask (from its own copy of the layers, read
    // anew after any change), so for its shapes only the trigger rule is left: a ray through a crowd then skips reading
    // each passed collider's object.
    private bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (shape.IndexSlot >= 0 ? hitTriggers || !shape.Owner.IsTrigger : Accepts(shape.Owner)) &&
        (ignored == null || !shape.Owner.Transform.IsChildOf(ignored));

    private bool Accepts(Collider collider) =>
        (mask & (1 << collider.SceneObject.Layer)) != 0 && (hitTriggers || !collider.IsTrigger);

    private bool RecordHit(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is ColliderShape shape)
            recording.Add(RayHit(shape.Owner, result.Lambda, result.Normal));
        return false;
    }

    /// <summary>The hit of the current ray on <paramref name="collider"/> at <paramref name="lambda"/> (the direction is of unit length).</summary>
    private RaycastHit RayHit(Collider collider, float lambda, JVector normal) =>
        MakeHit(collider, origin + direction * lambda, normal.ToV(), lambda);

    private static RaycastHit MakeHit(Collider collider, Vector3 point, Vector3 normal, float distance) => new()
    {
        Point = point,
        Normal = normal,
        Distance = distance,
        Collider = collider,
        Rigidbody = collider.AttachedRigidbody,
    };

    private bool Begin(Vector3 from, Vector3 dir, int layerMask, bool triggers)
    {
        float length = dir.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !float.IsFinite(from.X + from.Y + from.Z)) return false;
        origin = from;
        direction = dir / length;
        mask = layerMask & ~(1 << LayerMask.IgnoreRaycastLayer);
        hitTriggers = triggers;
        return true;
    }

    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e9f;

    /// <summary>
    /// The nearest hit on a collider outside <paramref name="skipped"/>'s hierarchy: the nearest of the hits an all-hits
    /// ray would find once those on the skipped object and its children are left out, but the walk stops at the first
    /// such hit instead of collecting every shape behind it (a ray through a crowd passes dozens of hit boxes).
    /// </summary>
    public bool RaycastSkipping(PhysicsWorld world, Vector3 from, Vector3 dir, Transform skipped, float maxDistance, int layerMask, bool triggers,
        out RaycastHit hit)
    {
        ignored = skipped;
        try
        {
            return Raycast(world, from, dir, maxDistance, layerMask, triggers, out hit);
        }
        finally
        {
            ignored = null;
        }
    }

    public bool Raycast(PhysicsWorld world, Vector3 from, Vector3 dir, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Begin(from, dir, layerMask, triggers) || !(maxDistance > 0f)) return false;
        if (!world.RayCast(origin.ToJ(), direction.ToJ(), Limit(maxDistance), mask, rayPre, rayNearestPost,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = RayHit(shape.Owner, lambda, normal);
        return true;
    }

    public RaycastHit[] RaycastAll(PhysicsWorld world, Vector3 from, Vector3 dir, float maxDistance, int layerMask, bool triggers)
    {
        RaycastAll(world, from, dir, maxDistance, layerMask, triggers, hits);
        RaycastHit[] result = hits.ToArray();
        hits.Clear();
        return result;
    }

    /// <summary>Every hit of the ray, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(PhysicsWorld world, Vector3 from, Vector3 dir, float maxDistance, int layerMask, bool triggers, List<RaycastHit> results)
    {
        results.Clear();
        if (!Begin(from, dir, layerMask, triggers) || !(maxDistance > 0f)) return;
        recording = results;
        world.RayCastAll(origin.ToJ(), direction.ToJ(), Limit(maxDistance), mask, rayPre, rayAllPost, indexHits);
        recording = hits;
        results.EnsureCapacity(results.Count + indexHits.Count);
        // The query index has tested the layers already; left are the trigger rule and that a ray starting inside a
        // shape does not hit it.
        foreach (QueryIndex.Hit hit in indexHits)
        {
            if (hit.Lambda > 0f && (hitTriggers || !hit.Collider.IsTrigger))
                results.Add(RayHit(hit.Collider, hit.Lambda, hit.Normal));
        }
        indexHits.Clear();
    }

    public bool SphereCast(PhysicsWorld world, Vector3 from, float radius, Vector3 dir, float maxDistance, int layerMask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Begin(from, dir, layerMask, triggers) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        JVector o = origin.ToJ(), d = direction.ToJ();
        if (!world.SweepCast(SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, o, d, Limit(maxDistance), mask, sweepPre, sweepPost,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        // The sweep's normal points from the sphere to the target; the surface normal is its reverse.
        hit = MakeHit(shape.Owner, pointB.ToV(), -Vector3.Normalize(normal.ToV()), lambda);
        return true;
    }

    public Collider[] OverlapSphere(PhysicsWorld world, Vector3 centre, float radius, int layerMask, bool triggers)
    {
        if (!(radius > 0f) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return [];
        mask = layerMask;
        hitTriggers = triggers;
        candidates.Clear();
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        world.Query(candidates, box, mask);
        var sphere = new SphereShape(radius);
        JVector c = centre.ToJ();
        JQuaternion identity = JQuaternion.Identity;
        var found = new List<Collider>();
        foreach (IDynamicTreeProxy proxy in candidates)
        {
            if (proxy is not ColliderShape shape || !shape.IsPlaced || !Accepts(shape.Owner)) continue;
            shape.GetPose(out JQuaternion orientation, out JVector position);
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) found.Add(shape.Owner);
        }
        candidates.Clear();
        return found.ToArray();
    }
}
