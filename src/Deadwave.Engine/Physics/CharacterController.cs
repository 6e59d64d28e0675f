using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// A vertical capsule moved by <see cref="Move"/>: it sweeps through the scene, slides along static and
/// kinematic colliders (not triggers, not dynamic bodies, not pairs switched off by
/// <see cref="Physics.IgnoreCollision"/>), steps up ledges of up to <see cref="StepOffset"/>, and keeps a gap
/// of <see cref="SkinWidth"/> to what it touches. Sweeps are continuous, so no speed tunnels through a wall.
/// It is also a collider that ray casts hit and triggers see. The capsule ignores the object's rotation;
/// its radius scales with the larger horizontal scale and its height with the vertical scale.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;

    private float height = 2f;
    private float radius = 0.5f;

    private readonly DynamicTree.SweepCastFilterPre blockingPre;
    private readonly DynamicTree.SweepCastFilterPost acceptAll;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly List<IDynamicTreeProxy> overlaps = [];
    private CapsuleShape? skinShape;
    private float probeRadius;
    private float probeHalfLength;

    public CharacterController()
    {
        blockingPre = p => p is ColliderShape s && Blocks(s);
        acceptAll = static _ => true;
        rayPre = p => p is ColliderShape s && Blocks(s);
    }

    /// <summary>Tip-to-tip height of the capsule (before scale).</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>Highest ledge the capsule climbs without jumping (m).</summary>
    public float StepOffset = 0.3f;

    /// <summary>Steepest slope (degrees) the capsule stands on and walks up.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Gap kept between the capsule and what it touches (m).</summary>
    public float SkinWidth = 0.02f;

    /// <summary>Moves shorter than this are not carried out.</summary>
    public float MinMoveDistance;

    /// <summary>Whether the capsule stood on walkable ground after its last move.</summary>
    [Transient] public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move: the distance actually travelled over the frame time.</summary>
    [Transient] public Vector3 Velocity { get; private set; }

    /// <summary>The sides that touched something during the last move.</summary>
    [Transient] public CollisionFlags CollisionFlags { get; private set; }

    internal override ShapeKey CurrentKey => new(Center, new Vector3(radius, height, 0));

    internal override RigidBodyShape CreateLocalShape()
    {
        float r = MathF.Max(MathF.Abs(radius), 1e-3f);
        return new CapsuleShape(r, MathF.Max(0f, height - 2f * r));
    }

    private float Skin => Math.Clamp(SkinWidth, 0.001f, 0.2f);

    private float CosSlope => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * MathF.PI / 180f);

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres), sliding along what it meets, and returns the sides
    /// that touched something. A disabled controller moves its transform without colliding.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            Log.Error($"CharacterController on {SceneObject.Path}: Move got a displacement that is not a number ({motion}); ignored.", this);
            return CollisionFlags.None;
        }
        float dt = Time.DeltaTime;
        Vector3 startFoot = Transform.Position;
        if (World == null || Shape == null)
        {
            Transform.Position = startFoot + motion;
            Velocity = dt > 0f ? motion / dt : Vector3.Zero;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }
        if (motion.Length() < MinMoveDistance)
        {
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }

        UpdateProbe();
        Vector3 start = WorldCentre();
        standLimit = start.Y - probeHalfLength - probeRadius + MathF.Max(StepOffset, 0f) + Skin;
        Vector3 pos = start;
        Depenetrate(ref pos);
        CollisionFlags flags = CollisionFlags.None;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool tryStep = StepOffset > 0f && IsGrounded && vertical <= 0f && horizontal.LengthSquared() > 1e-10f;

        Vector3 before = pos;
        float climbed = 0f;
        if (tryStep)
        {
            CollisionFlags upFlags = CollisionFlags.None;
            Slide(ref pos, new Vector3(0f, StepOffset, 0f), Pass.Up, ref upFlags);
            climbed = pos.Y - before.Y;
        }
        Slide(ref pos, horizontal, Pass.Side, ref flags);
        bool landed = Slide(ref pos, new Vector3(0f, vertical - climbed, 0f), Pass.Down, ref flags);
        if (climbed > 0f && !landed && StepGainedNothing(before, pos, horizontal))
        {
            // The step-up found nothing to stand on: do the plain move instead.
            pos = before;
            flags = CollisionFlags.None;
            Slide(ref pos, horizontal, Pass.Side, ref flags);
            Slide(ref pos, new Vector3(0f, vertical, 0f), Pass.Down, ref flags);
        }

        Transform.Position = startFoot + (pos - start);
        Velocity = dt > 0f ? (Transform.Position - startFoot) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0 || (vertical <= 0f && ProbeGround(pos));
        if (IsGrounded && vertical <= 0f) flags |= CollisionFlags.Below;
        CollisionFlags = flags;
        Carrier?.Teleport(Transform.Position, Transform.Rotation);
        return flags;
    }

    /// <summary>Highest surface the current move may come to stand on through an edge contact.</summary>
    private float standLimit;

    private static bool StepGainedNothing(Vector3 before, Vector3 after, Vector3 wanted)
    {
        Vector3 moved = after - before;
        return new Vector3(moved.X, 0f, moved.Z).LengthSquared() < wanted.LengthSquared() * 0.01f;
    }

    private enum Pass
    {
        Up,
        Side,
        Down,
    }

    /// <summary>Sweeps the capsule along <paramref name="motion"/>, sliding on what it hits. Returns true when it landed on walkable ground.</summary>
    private bool Slide(ref Vector3 pos, Vector3 motion, Pass pass, ref CollisionFlags flags)
    {
        float skin = Skin;
        float cosSlope = CosSlope;
        Vector3 firstPlane = Vector3.Zero;
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = motion.Length();
            if (distance < 1e-6f) return false;
            Vector3 dir = motion / distance;
            if (!Sweep(ref pos, dir, distance + skin, out float t, out Vector3 normal, out Vector3 contact))
            {
                pos += motion;
                return false;
            }
            float travel = MathF.Min(t - skin, distance);
            pos += dir * travel;
            Vector3 rest = dir * (distance - MathF.Max(travel, 0f));

            bool walkable = normal.Y >= cosSlope || (pass == Pass.Down && normal.Y > 0f && EdgeIsWalkable(contact, normal, cosSlope));
            if (normal.Y > 0f && (walkable || pass == Pass.Down)) flags |= walkable ? CollisionFlags.Below : CollisionFlags.Sides;
            else if (normal.Y < -0.1f && pass != Pass.Side) flags |= CollisionFlags.Above;
            else if (normal.Y < -cosSlope) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;

            if (pass == Pass.Up) return false;
            if (pass == Pass.Down && walkable) return true;

            Vector3 plane = normal;
            if (pass == Pass.Side && !walkable)
            {
                // Too steep to climb: treat it as an upright wall so the slide stays level.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                plane = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -dir;
            }
            rest -= plane * Vector3.Dot(rest, plane);
            if (i > 0 && Vector3.Dot(rest, firstPlane) < 0f)
            {
                // In a corner: move along the crease of the two planes, or stop.
                Vector3 crease = Vector3.Cross(firstPlane, plane);
                rest = crease.LengthSquared() > 1e-8f ? Vector3.Normalize(crease) * Vector3.Dot(rest, Vector3.Normalize(crease)) : Vector3.Zero;
            }
            if (i == 0) firstPlane = plane;
            if (pass == Pass.Side) rest.Y = MathF.Max(rest.Y, 0f) * (walkable ? 1f : 0f);
            motion = rest;
        }
        return false;
    }

    /// <summary>At a ledge the contact normal tilts; the surface just inside the contact point tells whether it can be stood on.</summary>
    private bool EdgeIsWalkable(Vector3 contact, Vector3 normal, float cosSlope)
    {
        var flat = new Vector3(normal.X, 0f, normal.Z);
        Vector3 inward = flat.LengthSquared() > 1e-8f ? -Vector3.Normalize(flat) * 0.02f : Vector3.Zero;
        Vector3 from = contact + inward + new Vector3(0f, 0.05f, 0f);
        if (!World!.RayCast(from.ToJ(), new JVector(0f, -1f, 0f), 0.1f, rayPre, null, out _, out JVector n, out float lambda))
            return false;
        return lambda > 0f && n.Y >= cosSlope && from.Y - lambda <= standLimit;
    }

    private bool Sweep(ref Vector3 pos, Vector3 dir, float maxDistance, out float t, out Vector3 normal, out Vector3 contact)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            JQuaternion orientation = JQuaternion.Identity;
            JVector p = pos.ToJ(), d = dir.ToJ();
            if (!World!.SweepCast(SupportPrimitives.CreateCapsule(probeRadius, probeHalfLength), orientation, p, d, maxDistance, blockingPre, acceptAll,
                    out _, out _, out JVector pointB, out JVector n, out float lambda))
            {
                t = 0f;
                normal = Vector3.Zero;
                contact = Vector3.Zero;
                return false;
            }
            Vector3 nv = n.ToV();
            if (nv.LengthSquared() > 1e-10f)
            {
                t = lambda;
                normal = -Vector3.Normalize(nv);
                contact = pointB.ToV();
                return true;
            }
            // Started touching: push out and try again.
            Depenetrate(ref pos);
        }
        t = 0f;
        normal = -dir;
        contact = pos;
        return true;
    }

    /// <summary>Pushes the capsule out of whatever blocking shape it overlaps.</summary>
    private void Depenetrate(ref Vector3 pos)
    {
        float skin = Skin;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            var extent = new Vector3(probeRadius + skin, probeHalfLength + probeRadius + skin, probeRadius + skin);
            var box = new JBoundingBox((pos - extent).ToJ(), (pos + extent).ToJ());
            overlaps.Clear();
            World!.Query(overlaps, box);
            bool pushed = false;
            foreach (IDynamicTreeProxy proxy in overlaps)
            {
                if (proxy is not ColliderShape shape || !shape.IsPlaced || !Blocks(shape)) continue;
                shape.GetPose(out JQuaternion ob, out JVector pb);
                JQuaternion oa = JQuaternion.Identity;
                JVector pa = pos.ToJ();
                // The capsule grown by the skin: anything closer than the skin counts as overlap, so pushing out restores the gap.
                if (!NarrowPhase.MprEpa(skinShape!, shape, oa, ob, pa, pb, out _, out _, out JVector n, out float depth, 0.01f)) continue;
                // The normal points from the capsule into the other shape: push the capsule the other way.
                Vector3 push = -n.ToV();
                if (push.LengthSquared() < 1e-10f || depth <= 1e-5f) continue;
                pos += Vector3.Normalize(push) * (depth + 1e-4f);
                pushed = true;
            }
            overlaps.Clear();
            if (!pushed) return;
        }
    }

    private bool ProbeGround(Vector3 pos)
    {
        float reach = Skin * 2f + 0.02f;
        JQuaternion orientation = JQuaternion.Identity;
        JVector p = pos.ToJ(), d = new(0f, -1f, 0f);
        if (!World!.SweepCast(SupportPrimitives.CreateCapsule(probeRadius, probeHalfLength), orientation, p, d, reach, blockingPre, acceptAll,
                out _, out _, out JVector pointB, out JVector n, out _))
            return false;
        Vector3 normal = -n.ToV();
        if (normal.LengthSquared() < 1e-10f) return true;
        normal = Vector3.Normalize(normal);
        return normal.Y >= CosSlope || (normal.Y > 0f && EdgeIsWalkable(pointB.ToV(), normal, CosSlope));
    }

    private bool Blocks(ColliderShape shape)
    {
        Collider other = shape.Owner;
        if (other == this || other.IsTrigger) return false;
        if (shape.RigidBody is { } body && body.MotionType == MotionType.Dynamic) return false;
        return !World!.IsIgnored(this, other);
    }

    private Vector3 WorldCentre() => Transform.Position + Vector3.Transform(Center * ScaleVector(), Transform.Rotation);

    private Vector3 ScaleVector() => Transform.LossyScale;

    /// <summary>Sizes the sweep capsule after the settings and the object's scale.</summary>
    private void UpdateProbe()
    {
        Vector3 s = Vector3.Abs(ScaleVector());
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, s.Z), 1e-3f);
        float h = MathF.Abs(height) * s.Y;
        float half = MathF.Max(0f, h * 0.5f - r);
        if (skinShape != null && r == probeRadius && half == probeHalfLength && skinShape.Radius == r + Skin) return;
        probeRadius = r;
        probeHalfLength = half;
        skinShape = new CapsuleShape(r + Skin, half * 2f);
    }
}
