using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// The physics of one scene: a Jitter world with every enabled collider and rigid body of the scene.
/// Static colliders are packed as shapes of a few static bodies (thousands of separate static bodies would
/// make every step slow). A static collider that is moved by its transform only answers queries from then on
/// (it has no body to push or be pushed): its shape moves to the world's own <see cref="QueryIndex"/>, where
/// moving costs no broad-phase pair search. Only near a dynamic body, which it must push and stop, or as a
/// trigger, does it get a kinematic body of its own. Queries (<see cref="RayCast"/>, <see cref="SweepCast"/>,
/// <see cref="Query"/>) ask Jitter's tree and the index alike. Stepped once per physics step from the engine's
/// hook; disposed when the scene closes.
/// </summary>
internal sealed class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Shapes per static body. Shapes of one body never pair up in the broad phase, while shapes of two
    /// static bodies do (measured: 10,000 boxes in 40 bodies cost 0.7 ms more per step than in one), so a
    /// level normally lives in a single body; removing a shape is linear in the body's shape count.
    /// </summary>
    private const int ChunkCapacity = 16384;

    /// <summary>A kinematic body that must travel further than this in one step is teleported instead of swept.</summary>
    private const float TeleportDistance = 5f;

    /// <summary>Sub-steps per physics step: keeps stacks steady at the default 0.02 s step.</summary>
    private const int SubstepCount = 2;

    /// <summary>
    /// A moved collider whose box comes this close to a dynamic body's (m, beyond the body's travel in a step) takes a
    /// kinematic body of its own, so that it pushes and stops the body exactly as a moving body would.
    /// </summary>
    private const float DynamicReach = 1f;

    /// <summary>Steps a moved collider keeps its kinematic body after the last dynamic body went out of reach (no churn at the edge).</summary>
    private const int DynamicReachSteps = 25;

    private readonly List<Collider> colliders = [];
    private readonly List<Collider> stepTriggers = [];
    private readonly List<BodyCarrier> carriers = [];
    private readonly List<RigidBody> chunks = [];
    private readonly List<int> chunkCounts = [];
    private readonly Dictionary<RigidBody, int> chunkIndex = [];
    private readonly HashSet<long> ignored = [];
    private readonly TriggerTracker triggers = new();
    private readonly QueryIndex queryIndex = new();
    private readonly List<IDynamicTreeProxy> nearby = [];

    /// <summary>Per collider slot: whether its shape is in the query index (the sync moves those through the index's entries).</summary>
    private bool[] indexed = [];

    /// <summary>Colliders of the query index that the sync found must be placed anew, in the order of the collider list.</summary>
    private readonly List<Collider> replacing = [];

    private static readonly Comparison<Collider> BySlot = static (a, b) => a.Slot.CompareTo(b.Slot);
    private int syncCount;
    private int movedOnBodies;
    private bool disposed;

    private PhysicsWorld()
    {
        Jitter = new World { Gravity = Physics.Gravity.ToJ(), SubstepCount = SubstepCount };
        Jitter.BroadPhaseFilter = new ContactFilter(this);
        // The tree keeps a set of overlapping pairs and the solver visits every one of them each step. Pairs that
        // can never touch (neither body dynamic: the level, moved colliders, kinematic bodies, character
        // controllers) are kept out of it, so a crowd of moving hit boxes costs the tree updates, not the
        // solver. A body that turns dynamic finds its resting pairs again at once.
        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> sameBody = Jitter.DynamicTree.Filter;
        Jitter.DynamicTree.Filter = (a, b) => sameBody(a, b) && MayTouch(a, b);
    }

    /// <summary>Whether two tree entries could ever make a contact: at least one of them is on a dynamic body.</summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is not RigidBodyShape sa || b is not RigidBodyShape sb || sa.RigidBody is not { } ba || sb.RigidBody is not { } bb ||
        ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;

    public World Jitter { get; }

    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The trigger colliders as the last sync found them (the trigger pass of the step reads these, not every collider).</summary>
    internal IReadOnlyList<Collider> StepTriggers => stepTriggers;

    internal int StaticBodyCount => chunks.Count;

    internal int CarrierCount => carriers.Count;

    /// <summary>Moved colliders that only answer queries, held by the query index.</summary>
    internal QueryIndex Index => queryIndex;

    public static PhysicsWorld For(Scene scene) => scene.GetService(static () => new PhysicsWorld());

    /// <summary>The world of the active scene, if anything has created it.</summary>
    public static PhysicsWorld? Active => Runtime.ActiveScene.FindService<PhysicsWorld>();

    // ---------------------------------------------------------------- hooks

    internal static void Hook()
    {
        Runtime.PhysicsStep += static dt => Active?.Step(dt);
        Runtime.SceneClosed += static scene =>
        {
            if (scene.FindService<PhysicsWorld>() is not { } world) return;
            world.Dispose();
            scene.Services.Remove(typeof(PhysicsWorld));
        };
    }

    // ---------------------------------------------------------------- colliders

    public void Add(Collider collider)
    {
        if (disposed || collider.World != null) return;
        collider.World = this;
        collider.Slot = colliders.Count;
        colliders.Add(collider);
        if (indexed.Length < colliders.Count) Array.Resize(ref indexed, Math.Max(64, indexed.Length * 2));
        indexed[collider.Slot] = false;
        Place(collider);
    }

    public void Remove(Collider collider)
    {
        if (collider.World != this) return;
        Unplace(collider);
        int slot = collider.Slot;
        int last = colliders.Count - 1;
        if (slot != last)
        {
            colliders[slot] = colliders[last];
            colliders[slot].Slot = slot;
            indexed[slot] = indexed[last];
        }
        indexed[last] = false;
        colliders.RemoveAt(last);
        collider.Slot = -1;
        collider.World = null;
    }

    /// <summary>
    /// Gives a registered collider its shape: on its rigid body, in the static level, or, once moved by its transform,
    /// in the query index (or on a kinematic body of its own as a trigger or near a dynamic body).
    /// </summary>
    private void Place(Collider collider)
    {
        if (collider is CharacterController)
        {
            AttachToOwnBody(collider);
            return;
        }
        Rigidbody? rb = FindRigidbody(collider);
        if (rb?.Carrier != null)
        {
            AttachToCarrier(collider, rb.Carrier);
            return;
        }
        if (!collider.HasMoved) AttachToStaticLevel(collider);
        else if (NeedsOwnBody(collider)) AttachToOwnBody(collider);
        else AttachToIndex(collider);
    }

    /// <summary>Whether a moved collider without a rigid body needs a kinematic body rather than a place in the query index.</summary>
    private bool NeedsOwnBody(Collider collider) => NeedsOwnBody(collider.IsTrigger, collider.DynamicNearSync);

    /// <summary>A trigger, or a collider a dynamic body came within reach of lately, needs a kinematic body of its own.</summary>
    private bool NeedsOwnBody(bool isTrigger, int dynamicNearSync) => isTrigger || syncCount - dynamicNearSync <= DynamicReachSteps;

    private void AttachToOwnBody(Collider collider)
    {
        var body = Jitter.CreateRigidBody();
        body.Position = collider.Transform.Position.ToJ();
        body.Orientation = collider.Transform.Rotation.ToJ();
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        var carrier = new BodyCarrier(this, body, collider.Transform, null);
        body.Tag = carrier;
        carriers.Add(carrier);
        AttachToCarrier(collider, carrier);
    }

    /// <summary>The collider's shape placed relative to <paramref name="frame"/>'s pose (its placement settings are recorded to notice changes).</summary>
    private static ColliderShape? ShapeOnFrame(Collider collider, Transform frame)
    {
        Matrix4x4 world = collider.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(PhysicsMath.Pose(frame.Position, frame.Rotation), out Matrix4x4 frameInverse);
        Matrix4x4 relative = world * frameInverse;
        collider.PlacedMatrix = relative;
        collider.PlacedScale = collider.Transform.LossyScale;
        collider.PlacedKey = collider.CurrentKey;
        return BuildShape(collider, relative);
    }

    private void AttachToIndex(Collider collider)
    {
        collider.Carrier = null;
        collider.InIndex = true;
        collider.Shape = ShapeOnFrame(collider, collider.Transform);
        if (collider.Shape == null) return;
        Transform frame = collider.Transform;
        queryIndex.Add(collider.Shape, frame.Rotation.ToJ(), frame.Position.ToJ(), new MovedCollider
        {
            Collider = collider,
            Frame = frame,
            Parent = frame.Parent,
            Grandparent = frame.Parent?.Parent,
            PlacedAxes = PhysicsMath.AxisLengths(collider.PlacedMatrix),
            NearSync = collider.DynamicNearSync,
            IsTrigger = collider.IsTrigger,
        });
        indexed[collider.Slot] = true;
    }

    private void AttachToCarrier(Collider collider, BodyCarrier carrier)
    {
        collider.Carrier = carrier;
        collider.Shape = ShapeOnFrame(collider, carrier.Frame);
        carrier.Colliders.Add(collider);
        if (collider.Shape == null) return;
        bool owned = carrier.Owner != null;
        carrier.Body.AddShape(collider.Shape, owned ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
        if (owned)
        {
            carrier.ApplyMass();
            if (collider.SharedMaterial is { } material)
            {
                carrier.Body.Friction = Math.Clamp(material.DynamicFriction, 0f, 1f);
                carrier.Body.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
            }
        }
        carrier.Body.SetActivationState(true);
    }

    private void AttachToStaticLevel(Collider collider)
    {
        Matrix4x4 world = collider.Transform.LocalToWorldMatrix;
        collider.Carrier = null;
        collider.PlacedMatrix = world;
        collider.PlacedKey = collider.CurrentKey;
        collider.Shape = BuildShape(collider, world);
        if (collider.Shape == null) return;
        int index = chunkCounts.Count - 1;
        if (index < 0 || chunkCounts[index] >= ChunkCapacity)
        {
            var body = Jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            chunks.Add(body);
            chunkCounts.Add(0);
            index = chunks.Count - 1;
            chunkIndex[body] = index;
        }
        chunks[index].AddShape(collider.Shape, MassInertiaUpdateMode.Preserve);
        chunkCounts[index]++;
    }

    private void Unplace(Collider collider)
    {
        ColliderShape? shape = collider.Shape;
        BodyCarrier? carrier = collider.Carrier;
        collider.Shape = null;
        collider.Carrier = null;
        if (collider.InIndex)
        {
            collider.InIndex = false;
            indexed[collider.Slot] = false;
            if (shape != null) queryIndex.Remove(shape);
            return;
        }
        if (carrier != null)
        {
            carrier.Colliders.Remove(collider);
            if (shape != null && carrier.Body.IsValid)
            {
                carrier.Body.RemoveShape(shape, carrier.Owner != null ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
                carrier.ApplyMass();
                carrier.Body.SetActivationState(true);
            }
            if (carrier.Owner == null && carrier.Colliders.Count == 0) DestroyCarrier(carrier);
            return;
        }
        if (shape?.RigidBody is { } chunk && chunkIndex.TryGetValue(chunk, out int index))
        {
            chunk.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            chunkCounts[index]--;
        }
    }

    /// <summary>A collider became a trigger or stopped being one: one in the query index learns it there, for the next sync.</summary>
    internal void TriggerChanged(Collider collider)
    {
        if (collider.World == this && indexed[collider.Slot] && collider.Shape is { Index: not null } shape)
            queryIndex.Follower(shape.IndexSlot).IsTrigger = collider.IsTrigger;
    }

    /// <summary>Rebuilds a collider's shape after its size settings changed.</summary>
    public void Refresh(Collider collider)
    {
        if (collider.World == this && collider.CurrentKey != collider.PlacedKey) Replace(collider);
    }

    private void Replace(Collider collider)
    {
        Unplace(collider);
        Place(collider);
    }

    /// <summary>The collider's shape placed by <paramref name="placement"/> (collider units to body units); null for a flat (zero-scale) collider.</summary>
    private static ColliderShape? BuildShape(Collider collider, in Matrix4x4 placement)
    {
        if (MathF.Abs(PhysicsMath.Determinant3(placement)) < 1e-12f)
        {
            Log.Warning($"{collider.GetType().Name} on {collider.SceneObject.Path} has zero scale; it has no shape until it is scaled.", collider);
            return null;
        }
        Vector3 centre = Vector3.Transform(collider.Center, placement);
        return new ColliderShape(collider.CreateLocalShape(), centre.ToJ(), PhysicsMath.LinearToJ(placement), collider);
    }

    private Rigidbody? FindRigidbody(Collider collider)
    {
        for (Transform? t = collider.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb?.Carrier != null && rb.Carrier.World == this) return rb;
        }
        return null;
    }

    // ---------------------------------------------------------------- rigid bodies

    public void AddBody(Rigidbody rb)
    {
        if (disposed || rb.Carrier != null) return;
        var body = Jitter.CreateRigidBody();
        body.Position = rb.Transform.Position.ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        var carrier = new BodyCarrier(this, body, rb.Transform, rb);
        body.Tag = carrier;
        rb.Carrier = carrier;
        carriers.Add(carrier);
        body.AffectedByGravity = rb.UseGravity;
        carrier.ApplyMotionType();
        var (linear, angular) = rb.StoredVelocity;
        if (!rb.IsKinematic)
        {
            body.Velocity = linear.ToJ();
            body.AngularVelocity = angular.ToJ();
        }
        // Colliders already registered below this body now belong to it.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>())
            if (c.World == this && c is not CharacterController && FindRigidbody(c) == rb) Replace(c);
    }

    public void RemoveBody(Rigidbody rb)
    {
        BodyCarrier? carrier = rb.Carrier;
        if (carrier == null) return;
        rb.Carrier = null;
        foreach (Collider c in carrier.Colliders.ToArray()) Replace(c);
        carriers.Remove(carrier);
        if (carrier.Body.IsValid) Jitter.Remove(carrier.Body);
    }

    private void DestroyCarrier(BodyCarrier carrier)
    {
        carriers.Remove(carrier);
        if (carrier.Body.IsValid) Jitter.Remove(carrier.Body);
    }

    // ---------------------------------------------------------------- ignored pairs

    public static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    public bool IsIgnored(Collider a, Collider b) => ignored.Count > 0 && ignored.Contains(PairKey(a, b));

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            if (!ignored.Add(PairKey(a, b))) return;
            // The filter only stops new contacts: drop the ones the pair already has.
            RigidBody? ba = a.Shape?.RigidBody, bb = b.Shape?.RigidBody;
            if (ba == null || bb == null || ba == bb) return;
            foreach (Arbiter arbiter in ba.Contacts.ToArray())
                if ((arbiter.Body1 == ba && arbiter.Body2 == bb) || (arbiter.Body1 == bb && arbiter.Body2 == ba))
                    Jitter.Remove(arbiter);
        }
        else if (ignored.Remove(PairKey(a, b)))
        {
            a.Shape?.RigidBody?.SetActivationState(true);
            b.Shape?.RigidBody?.SetActivationState(true);
        }
    }

    // ---------------------------------------------------------------- stepping

    public void SetGravity(Vector3 gravity) => Jitter.Gravity = gravity.ToJ();

    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        long t = FrameProfiler.Begin();
        Synchronise(dt, teleport: false);
        FrameProfiler.EndPhase("physics: sync", t);
        t = FrameProfiler.Begin();
        Jitter.Step(dt, multiThread: false);
        FrameProfiler.EndPhase("physics: solver", t);
        t = FrameProfiler.Begin();
        foreach (BodyCarrier carrier in carriers)
        {
            if (carrier.IsDynamic)
            {
                carrier.Frame.SetPositionAndRotation(carrier.Body.Position.ToV(), carrier.Body.Orientation.ToQ());
                carrier.WrittenPosition = carrier.Frame.Position;
                carrier.WrittenRotation = carrier.Frame.Rotation;
            }
            else
            {
                carrier.Body.Velocity = JVector.Zero;
                carrier.Body.AngularVelocity = JVector.Zero;
            }
        }
        triggers.Update(this);
        FrameProfiler.EndPhase("physics: write-back and triggers", t);
    }

    /// <summary>
    /// Brings the simulation in line with the transforms: rebuilds shapes whose size changed, gives moved
    /// static colliders their own body, moves kinematic bodies toward their transforms (or puts them there
    /// at once with <paramref name="teleport"/>), and applies the forces gathered since the last step.
    /// </summary>
    public void Synchronise(float dt, bool teleport)
    {
        syncCount++;
        if (queryIndex.Count > 0 || movedOnBodies > 0) MarkCollidersNearDynamicBodies(dt);
        movedOnBodies = 0;
        stepTriggers.Clear();
        SynchroniseIndex();
        int next = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            // Ahead of the collider at hand, in stages (each one's object has arrived by the next): a collider, the
            // transform and shape of a nearer one, and the parent and grandparent of a nearer one's transform, which
            // its world pose is made from (see Prefetch). The query index's colliders were seen to already.
            int count = colliders.Count;
            if (i + 3 * Prefetch.Ahead < count && !indexed[i + 3 * Prefetch.Ahead]) Prefetch.Object(colliders[i + 3 * Prefetch.Ahead]);
            if (i + 2 * Prefetch.Ahead < count && !indexed[i + 2 * Prefetch.Ahead])
            {
                Collider ahead = colliders[i + 2 * Prefetch.Ahead];
                Prefetch.Object(ahead.Transform);
                Prefetch.Object(ahead.Shape);
            }
            if (i + Prefetch.Ahead < count && !indexed[i + Prefetch.Ahead] && colliders[i + Prefetch.Ahead].Transform.Parent is { } parent)
            {
                Prefetch.Object(parent);
                Prefetch.Object(parent.Parent);
            }
            Collider c = colliders[i];
            if (indexed[i])
            {
                // Moved by SynchroniseIndex, unless it is to be placed anew here, in the list's order as every other collider.
                if (next < replacing.Count && replacing[next] == c)
                {
                    next++;
                    if (c.IsTrigger) stepTriggers.Add(c);
                    Replace(c);
                }
                continue;
            }
            if (c.IsTrigger) stepTriggers.Add(c);
            if (c.InIndex)
            {
                // A moved collider flat enough to have no shape waits for a scale that gives it one.
                Matrix4x4 world = c.Transform.LocalToWorldMatrix;
                if (c.CurrentKey != c.PlacedKey || !PhysicsMath.SameAxisLengths(world, PhysicsMath.AxisLengths(c.PlacedMatrix)) || NeedsOwnBody(c)) Replace(c);
                continue;
            }
            if (c.Carrier == null)
            {
                if (c.Transform.LocalToWorldMatrix != c.PlacedMatrix)
                {
                    c.HasMoved = true;
                    if (NearDynamicBody(c.Shape)) c.DynamicNearSync = syncCount;
                    Replace(c);
                }
                else if (c.CurrentKey != c.PlacedKey)
                {
                    Replace(c);
                }
                continue;
            }
            if (c.CurrentKey != c.PlacedKey || !SamePlacement(c, c.Carrier)) Replace(c);
            else if (c.HasMoved && c.Carrier.Owner == null && c is not CharacterController)
            {
                // A moved collider on a kinematic body of its own goes back to the index once no dynamic body is near.
                movedOnBodies++;
                if (!NeedsOwnBody(c)) Replace(c);
            }
        }

        foreach (BodyCarrier carrier in carriers)
        {
            Vector3 position = carrier.Frame.Position;
            Quaternion rotation = carrier.Frame.Rotation;
            if (carrier.IsDynamic)
            {
                if (position != carrier.WrittenPosition || rotation != carrier.WrittenRotation) carrier.Teleport(position, rotation);
                ApplyPendingForces(carrier, dt);
                continue;
            }
            if (position == carrier.WrittenPosition && rotation == carrier.WrittenRotation) continue;
            if (teleport || Vector3.Distance(position, carrier.Body.Position.ToV()) > TeleportDistance)
            {
                carrier.Teleport(position, rotation);
                continue;
            }
            // Sweep kinematic bodies to their new pose so they push what is in the way.
            carrier.Body.Velocity = ((position - carrier.Body.Position.ToV()) / dt).ToJ();
            carrier.Body.AngularVelocity = PhysicsMath.AngularVelocity(carrier.Body.Orientation.ToQ(), rotation, dt).ToJ();
            carrier.Body.SetActivationState(true);
            carrier.WrittenPosition = position;
            carrier.WrittenRotation = rotation;
        }
    }

    /// <summary>
    /// Moves the query index's shapes to their transforms' poses through the index's own entries (see
    /// <see cref="MovedCollider"/>), reading neither the colliders nor their shapes. One whose scale changed, that became a
    /// trigger or has a dynamic body within reach is noted in <see cref="replacing"/> instead, to be placed anew in the
    /// collider list's order. (A change of a collider's size settings has rebuilt its shape at once.)
    /// </summary>
    private void SynchroniseIndex()
    {
        replacing.Clear();
        int count = queryIndex.Count;
        for (int s = 0; s < count; s++)
        {
            if (s + Prefetch.Ahead < count)
            {
                ref MovedCollider ahead = ref queryIndex.Follower(s + Prefetch.Ahead);
                Prefetch.Object(ahead.Frame);
                Prefetch.Object(ahead.Parent);
                Prefetch.Object(ahead.Grandparent);
            }
            ref MovedCollider f = ref queryIndex.Follower(s);
            Transform frame = f.Frame;
            Matrix4x4 world = frame.WorldMatrixAndRotation(out Quaternion rotation);
            if (frame.Parent != f.Parent)
            {
                f.Parent = frame.Parent;
                f.Grandparent = frame.Parent?.Parent;
            }
            if (!PhysicsMath.SameAxisLengths(world, f.PlacedAxes) || NeedsOwnBody(f.IsTrigger, f.NearSync))
                replacing.Add(f.Collider);
            else
                queryIndex.Move(s, rotation.ToJ(), world.Translation.ToJ());
        }
        if (replacing.Count > 1) replacing.Sort(BySlot);
    }

    /// <summary>
    /// Notes which moved colliders are within reach of a dynamic body (awake or asleep) this step: those keep, or get,
    /// a kinematic body of their own, so that dynamic bodies meet them in Jitter's broad phase as before.
    /// </summary>
    private void MarkCollidersNearDynamicBodies(float dt)
    {
        foreach (BodyCarrier carrier in carriers)
        {
            if (!carrier.IsDynamic || !carrier.Body.IsValid || carrier.Body.Shapes.Count == 0) continue;
            JBoundingBox box = carrier.Body.Shapes[0].WorldBoundingBox;
            foreach (RigidBodyShape shape in carrier.Body.Shapes) JBoundingBox.CreateMerged(box, shape.WorldBoundingBox, out box);
            float reach = DynamicReach + carrier.Body.Velocity.Length() * dt;
            box.Min -= new JVector(reach);
            box.Max += new JVector(reach);
            nearby.Clear();
            Query(nearby, box);
            foreach (IDynamicTreeProxy proxy in nearby)
            {
                if (proxy is not ColliderShape shape) continue;
                shape.Owner.DynamicNearSync = syncCount;
                if (shape.Index == queryIndex) queryIndex.Follower(shape.IndexSlot).NearSync = syncCount;
            }
        }
        nearby.Clear();
    }

    /// <summary>Whether a dynamic body's shape is within reach of <paramref name="shape"/> where it was placed (a platform about to move off with a crate on it).</summary>
    private bool NearDynamicBody(ColliderShape? shape)
    {
        if (shape == null) return false;
        JBoundingBox box = shape.WorldBoundingBox;
        box.Min -= new JVector(DynamicReach);
        box.Max += new JVector(DynamicReach);
        nearby.Clear();
        Jitter.DynamicTree.Query(nearby, box);
        bool near = false;
        foreach (IDynamicTreeProxy proxy in nearby)
            near |= proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Dynamic };
        nearby.Clear();
        return near;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Adds every shape whose world box meets <paramref name="box"/>: Jitter's tree's, then the query index's. A
    /// <paramref name="layerMask"/> lets the index skip shapes on other layers (Jitter's may still be among the hits).
    /// </summary>
    public void Query(List<IDynamicTreeProxy> hits, in JBoundingBox box, int layerMask = ~0)
    {
        Jitter.DynamicTree.Query(hits, box);
        queryIndex.Query(hits, box, layerMask);
    }

    /// <summary>
    /// The nearest accepted ray hit below <paramref name="maxLambda"/> (in units of <paramref name="direction"/>) in Jitter's
    /// tree and the query index. A post filter that returns false sees every hit of both.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxLambda, DynamicTree.RayCastFilterPre? pre, DynamicTree.RayCastFilterPost? post,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        RayCast(origin, direction, maxLambda, ~0, pre, post, out proxy, out normal, out lambda);

    /// <summary>
    /// Every ray hit below <paramref name="maxLambda"/>: Jitter's tree's through the filters (a post filter that returns false
    /// sees them all), then the query index's on <paramref name="layerMask"/>'s layers into <paramref name="indexHits"/>,
    /// unfiltered (the caller applies its rules to their colliders).
    /// </summary>
    public void RayCastAll(in JVector origin, in JVector direction, float maxLambda, int layerMask, DynamicTree.RayCastFilterPre? pre,
        DynamicTree.RayCastFilterPost? post, List<QueryIndex.Hit> indexHits)
    {
        Jitter.DynamicTree.RayCast(origin, direction, maxLambda, pre, post, out _, out _, out _);
        if (queryIndex.Count > 0) queryIndex.RayCastAll(origin, direction, maxLambda, layerMask, indexHits);
    }

    /// <summary>The same, with the query index skipping shapes on layers outside <paramref name="layerMask"/> (the filters still decide).</summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxLambda, int layerMask, DynamicTree.RayCastFilterPre? pre,
        DynamicTree.RayCastFilterPost? post, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        bool hit = Jitter.DynamicTree.RayCast(origin, direction, maxLambda, pre, post, out proxy, out normal, out lambda);
        if (queryIndex.Count == 0 ||
            !queryIndex.RayCast(origin, direction, hit ? lambda : maxLambda, layerMask, pre, post, out IDynamicTreeProxy? near, out JVector n, out float l))
            return hit;
        proxy = near;
        normal = n;
        lambda = l;
        return true;
    }

    /// <summary>The first accepted hit of a convex shape swept along <paramref name="direction"/> up to <paramref name="maxLambda"/>, in Jitter's tree and the query index.</summary>
    public bool SweepCast<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction, float maxLambda,
        DynamicTree.SweepCastFilterPre? pre, DynamicTree.SweepCastFilterPost? post, out IDynamicTreeProxy? proxy,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
        SweepCast(support, orientation, position, direction, maxLambda, ~0, pre, post, out proxy, out pointA, out pointB, out normal, out lambda);

    /// <summary>The same, with the query index skipping shapes on layers outside <paramref name="layerMask"/> (the filters still decide).</summary>
    public bool SweepCast<T>(in T support, in JQuaternion orientation, in JVector position, in JVector direction, float maxLambda,
        int layerMask, DynamicTree.SweepCastFilterPre? pre, DynamicTree.SweepCastFilterPost? post, out IDynamicTreeProxy? proxy,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        bool hit = Jitter.DynamicTree.SweepCast(support, orientation, position, direction, maxLambda, pre, post,
            out proxy, out pointA, out pointB, out normal, out lambda);
        if (queryIndex.Count == 0 ||
            !queryIndex.SweepCast(support, orientation, position, direction, hit ? lambda : maxLambda, layerMask, pre, post,
                out IDynamicTreeProxy? near, out JVector a, out JVector b, out JVector n, out float l))
            return hit;
        proxy = near;
        pointA = a;
        pointB = b;
        normal = n;
        lambda = l;
        return true;
    }

    private static bool SamePlacement(Collider c, BodyCarrier carrier)
    {
        // On its own transform's body only the scale can change the placement.
        if (c.Transform == carrier.Frame) return c.Transform.LossyScale == c.PlacedScale;
        Matrix4x4 world = c.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(PhysicsMath.Pose(carrier.Frame.Position, carrier.Frame.Rotation), out Matrix4x4 frameInverse);
        return PhysicsMath.NearlyEqual(world * frameInverse, c.PlacedMatrix, 1e-4f);
    }

    private static void ApplyPendingForces(BodyCarrier carrier, float dt)
    {
        Rigidbody rb = carrier.Owner!;
        RigidBody body = carrier.Body;
        if (!body.IsActive) return; // a sleeping body has nothing pending (adding a force wakes it)
        Vector3 dv = (rb.PendingForce / rb.Mass + rb.PendingAcceleration) * dt;
        if (dv != Vector3.Zero) body.Velocity += dv.ToJ();
        if (rb.PendingTorque != Vector3.Zero) carrier.ApplyAngularImpulse(rb.PendingTorque * dt);
        if (rb.PendingAngularAcceleration != Vector3.Zero) body.AngularVelocity += (rb.PendingAngularAcceleration * dt).ToJ();
        rb.ClearPending();
        carrier.ApplyDamping(dt / Math.Max(1, SubstepCount));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (Collider c in colliders.ToArray())
        {
            c.World = null;
            c.Carrier = null;
            c.Shape = null;
            c.InIndex = false;
            c.Slot = -1;
        }
        queryIndex.Clear();
        foreach (BodyCarrier carrier in carriers)
            if (carrier.Owner != null) carrier.Owner.Carrier = null;
        colliders.Clear();
        carriers.Clear();
        Jitter.Dispose();
    }

    /// <summary>Which shape pairs the solver may turn into contacts.</summary>
    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
            RigidBody? ba = a.RigidBody, bb = b.RigidBody;
            if (ba == null || bb == null) return false;
            if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            return !world.IsIgnored(a.Owner, b.Owner);
        }
    }
}
