using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>
/// Finds, after every physics step, which colliders overlap each trigger (broad-phase candidates, then an
/// exact shape test) and reports enter, stay and exit to both objects. A pair counts when at least one side
/// can move (a rigid body, a character controller or a collider moved by its transform): two pieces of the
/// never-moved static level do not report each other. A pair whose collider was disabled or destroyed exits
/// in the next step.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly Dictionary<long, Pair> pairs = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<(TriggerMoment Moment, Collider Trigger, Collider Other)> events = [];
    private readonly List<long> ended = [];
    private int stamp;

    private sealed class Pair(Collider trigger, Collider other)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public int Stamp;
    }

    public void Update(PhysicsWorld world)
    {
        stamp++;
        // The step's sync has just gone through every collider and noted the triggers among them.
        IReadOnlyList<Collider> triggerColliders = world.StepTriggers;
        for (int i = 0; i < triggerColliders.Count; i++)
        {
            Collider trigger = triggerColliders[i];
            if (!trigger.IsTrigger || trigger.Shape is not { IsPlaced: true } triggerShape) continue;
            candidates.Clear();
            JBoundingBox box = triggerShape.WorldBox;
            world.Query(candidates, box);
            foreach (IDynamicTreeProxy proxy in candidates)
            {
                if (proxy is not ColliderShape shape || shape.Owner == trigger || !shape.IsPlaced) continue;
                Collider other = shape.Owner;
                if (other.World != world) continue;
                // Two triggers meet once: the one with the smaller id reports the pair.
                if (other.IsTrigger && other.Id < trigger.Id) continue;
                if (!trigger.Moves && !other.Moves) continue;
                if (trigger.Carrier != null && trigger.Carrier == other.Carrier && trigger.Carrier.Owner != null) continue;
                if (world.IsIgnored(trigger, other)) continue;
                if (!Overlaps(triggerShape, shape)) continue;

                long key = PhysicsWorld.PairKey(trigger, other);
                if (pairs.TryGetValue(key, out Pair? pair))
                {
                    pair.Stamp = stamp;
                    events.Add((TriggerMoment.Stay, pair.Trigger, pair.Other));
                }
                else
                {
                    pairs[key] = new Pair(trigger, other) { Stamp = stamp };
                    events.Add((TriggerMoment.Enter, trigger, other));
                }
            }
        }

        foreach (KeyValuePair<long, Pair> entry in pairs)
        {
            if (entry.Value.Stamp == stamp) continue;
            ended.Add(entry.Key);
            events.Add((TriggerMoment.Exit, entry.Value.Trigger, entry.Value.Other));
        }
        foreach (long key in ended) pairs.Remove(key);
        ended.Clear();

        // Deliver after the scan: handlers may enable, disable or destroy colliders.
        foreach (var (moment, trigger, other) in events)
        {
            Lifecycle.DeliverTrigger(trigger.SceneObject, moment, other);
            Lifecycle.DeliverTrigger(other.SceneObject, moment, trigger);
        }
        events.Clear();
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        a.GetPose(out JQuaternion oa, out JVector pa);
        b.GetPose(out JQuaternion ob, out JVector pb);
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }
}
