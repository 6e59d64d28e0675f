using System.Buffers;
using System.Reflection;

namespace Deadwave.Engine;

/// <summary>The per-frame moments a behaviour can take part in.</summary>
internal enum Moment
{
    FixedUpdate,
    Update,
    LateUpdate,
    OnGUI,
    OnApplicationFocus,
}

internal enum TriggerMoment
{
    Enter,
    Stay,
    Exit,
    Enter2D,
}

/// <summary>
/// Runs the lifecycle of behaviours: activation, enabling, the start queue, the per-frame passes and
/// destruction. Structural changes made during a pass never break it: the pass lists keep holes for
/// removed entries and only compact between passes, and entries added during a pass join the next one.
/// </summary>
internal static class Lifecycle
{
    private const int MomentCount = 5;
    private static readonly PassList[] Passes = [new(), new(), new(), new(), new()];
    private static readonly List<Behaviour?> StartQueue = [];
    private static readonly List<TimedDestroy> TimedDestroys = [];
    private static readonly List<object> DestroyQueue = [];
    private static readonly Dictionary<Type, bool[]> OverrideCache = [];
    private static bool focusPending;
    private static bool pendingFocusValue;
    private static readonly List<RefreshLists> RefreshScratch = [];
    private static int refreshDepth;

    private readonly record struct TimedDestroy(object Target, double Due);

    public static void Reset()
    {
        foreach (PassList list in Passes) list.Clear();
        StartQueue.Clear();
        TimedDestroys.Clear();
        DestroyQueue.Clear();
        focusPending = false;
        pendingFocusValue = false;
        RefreshScratch.Clear();
        refreshDepth = 0;
    }

    // ---------------------------------------------------------------- activation and enabling

    /// <summary>Awake (once) and enable a behaviour whose object is active in the hierarchy.</summary>
    public static void Activate(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || !behaviour.SceneObject.ActiveInHierarchy) return;
        if (!behaviour.Awoken)
        {
            behaviour.Awoken = true;
            Call(behaviour, "Awake", static b => b.RunAwake());
        }
        RefreshLive(behaviour);
    }

    /// <summary>Brings OnEnable/OnDisable in line with the enabled flag and the object's activity.</summary>
    public static void RefreshLive(Behaviour behaviour)
    {
        bool want = behaviour.Enabled && behaviour.Awoken && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInHierarchy;
        if (want == behaviour.Live) return;
        behaviour.Live = want;
        if (want)
        {
            Call(behaviour, "OnEnable", static b => b.RunOnEnable());
            if (!behaviour.Live) return;
            if (behaviour.Started) AddToPasses(behaviour);
            else QueueStart(behaviour);
        }
        else
        {
            RemoveFromPasses(behaviour);
            Call(behaviour, "OnDisable", static b => b.RunOnDisable());
        }
    }

    /// <summary>Recomputes activity below <paramref name="root"/> after SetActive, a parent change or a release.</summary>
    public static void RefreshHierarchy(SceneObject root)
    {
        // Working lists of their own for each level of nesting (enabling a behaviour may switch other objects on or
        // off, which refreshes their trees inside this one), kept from call to call: switching a pooled effect on and
        // off in play then allocates nothing.
        if (refreshDepth == RefreshScratch.Count) RefreshScratch.Add(new RefreshLists());
        RefreshLists lists = RefreshScratch[refreshDepth++];
        try
        {
            Refresh(root, lists);
        }
        finally
        {
            lists.Clear();
            refreshDepth--;
        }
    }

    private static void Refresh(SceneObject root, RefreshLists lists)
    {
        // The tree depth first, each object before its children (which follow its new flag), children in order.
        List<SceneObject> walk = lists.Walk;
        walk.Add(root);
        while (walk.Count > 0)
        {
            SceneObject o = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            if (!o.UpdateActiveInHierarchy())
            {
                // Nothing below an unchanged root can change: children only follow their parent's flag.
                if (o == root) return;
            }
            else
            {
                (o.ActiveInHierarchy ? lists.TurnedOn : lists.TurnedOff).Add(o);
            }
            List<Transform> children = o.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) walk.Add(children[i].SceneObject);
        }

        foreach (SceneObject o in lists.TurnedOff)
        {
            if (o.ActiveInHierarchy) continue;
            // A copy of the components: stopping or disabling one may add or remove others.
            Component[] copy = CopyComponents(o, out int count);
            for (int i = 0; i < count; i++)
            {
                if (copy[i] is not Behaviour b) continue;
                Scheduler.StopAll(b);
                RefreshLive(b);
            }
            ReturnComponents(copy, count);
        }

        foreach (SceneObject o in lists.TurnedOn)
        {
            Component[] copy = CopyComponents(o, out int count);
            for (int i = 0; i < count; i++)
            {
                if (!o.ActiveInHierarchy) break;
                if (copy[i] is Behaviour b) Activate(b);
            }
            ReturnComponents(copy, count);
        }
    }

    private static Component[] CopyComponents(SceneObject o, out int count)
    {
        count = o.Components.Count;
        Component[] copy = ArrayPool<Component>.Shared.Rent(count);
        o.Components.CopyTo(copy);
        return copy;
    }

    private static void ReturnComponents(Component[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        ArrayPool<Component>.Shared.Return(copy);
    }

    /// <summary>One nesting level's working lists for <see cref="RefreshHierarchy"/>.</summary>
    private sealed class RefreshLists
    {
        public readonly List<SceneObject> Walk = [];
        public readonly List<SceneObject> TurnedOn = [];
        public readonly List<SceneObject> TurnedOff = [];

        public void Clear()
        {
            Walk.Clear();
            TurnedOn.Clear();
            TurnedOff.Clear();
        }
    }

    /// <summary>Lets a freshly built tree (loaded or copied) join the lifecycle.</summary>
    public static void Release(SceneObject root)
    {
        root.HoldActivation = false;
        RefreshHierarchy(root);
    }

    // ---------------------------------------------------------------- start queue and passes

    private static void QueueStart(Behaviour behaviour)
    {
        if (behaviour.StartQueued) return;
        behaviour.StartQueued = true;
        behaviour.StartFrame = Time.FrameCount + 1;
        StartQueue.Add(behaviour);
    }

    /// <summary>Runs Start for behaviours enabled before this frame, then lets them join the passes.</summary>
    public static void RunStarts()
    {
        int count = StartQueue.Count;
        bool removed = false;
        for (int i = 0; i < count; i++)
        {
            Behaviour? b = StartQueue[i];
            if (b == null || b.StartFrame > Time.FrameCount) continue;
            StartQueue[i] = null;
            removed = true;
            b.StartQueued = false;
            if (!b.Live || b.Started) continue;
            b.Started = true;
            Call(b, "Start", static x => x.RunStart());
            if (b.Live) AddToPasses(b);
        }
        if (removed) StartQueue.RemoveAll(static b => b == null);
    }

    public static void RunPass(Moment moment)
    {
        PassList list = Passes[(int)moment];
        list.Compact((int)moment);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            // The behaviours a few steps ahead, and the transforms of those nearer (whose behaviour has arrived by now).
            if (i + 2 * Prefetch.Ahead < count) Prefetch.Object(list.Items[i + 2 * Prefetch.Ahead]);
            if (i + Prefetch.Ahead < count) Prefetch.Object(list.Items[i + Prefetch.Ahead]?.Transform);
            Behaviour? b = list.Items[i];
            if (b == null) continue;
            switch (moment)
            {
                case Moment.FixedUpdate: Call(b, "FixedUpdate", static x => x.RunFixedUpdate()); break;
                case Moment.Update: Call(b, "Update", static x => x.RunUpdate()); break;
                case Moment.LateUpdate: Call(b, "LateUpdate", static x => x.RunLateUpdate()); break;
                case Moment.OnGUI:
                    Gui.ResetState();
                    Call(b, "OnGUI", static x => x.RunOnGUI());
                    break;
                case Moment.OnApplicationFocus:
                    try
                    {
                        b.RunApplicationFocus(pendingFocusValue);
                    }
                    catch (Exception e)
                    {
                        LogException(b, "OnApplicationFocus", e);
                    }
                    break;
            }
        }
    }

    public static void QueueFocus(bool hasFocus)
    {
        focusPending = true;
        pendingFocusValue = hasFocus;
    }

    public static void RunFocusIfPending()
    {
        if (!focusPending) return;
        focusPending = false;
        RunPass(Moment.OnApplicationFocus);
    }

    /// <summary>Delivers a trigger moment to every awake behaviour of an active object.</summary>
    public static void DeliverTrigger(SceneObject target, TriggerMoment moment, Component other)
    {
        if (!target.ActiveInHierarchy) return;
        foreach (Component c in target.Components.ToArray())
        {
            if (c is not Behaviour b || !b.Awoken || b.IsDestroyed) continue;
            try
            {
                switch (moment)
                {
                    case TriggerMoment.Enter: b.RunTriggerEnter((Collider)other); break;
                    case TriggerMoment.Stay: b.RunTriggerStay((Collider)other); break;
                    case TriggerMoment.Exit: b.RunTriggerExit((Collider)other); break;
                    case TriggerMoment.Enter2D: b.RunTriggerEnter2D((Collider2D)other); break;
                }
            }
            catch (Exception e)
            {
                LogException(b, "OnTrigger" + moment, e);
            }
        }
    }

    private static void AddToPasses(Behaviour behaviour)
    {
        bool[] overrides = Overrides(behaviour.GetType());
        for (int m = 0; m < MomentCount; m++)
            if (overrides[m] && behaviour.PassSlots[m] < 0) Passes[m].Add(behaviour, m);
    }

    private static void RemoveFromPasses(Behaviour behaviour)
    {
        for (int m = 0; m < MomentCount; m++)
            if (behaviour.PassSlots[m] >= 0) Passes[m].Remove(behaviour, m);
    }

    private static bool[] Overrides(Type type)
    {
        if (OverrideCache.TryGetValue(type, out bool[]? cached)) return cached;
        string[] names = ["FixedUpdate", "Update", "LateUpdate", "OnGUI", "OnApplicationFocus"];
        var result = new bool[MomentCount];
        for (int m = 0; m < MomentCount; m++)
        {
            Type[] parameters = m == (int)Moment.OnApplicationFocus ? [typeof(bool)] : Type.EmptyTypes;
            MethodInfo? method = type.GetMethod(names[m], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
            result[m] = method != null && method.DeclaringType != typeof(Behaviour);
        }
        OverrideCache[type] = result;
        return result;
    }

    // ---------------------------------------------------------------- destruction

    public static void QueueDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            TimedDestroys.Add(new TimedDestroy(target, Time.TimeDouble + delay));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.DestroyQueued:
                o.DestroyQueued = true;
                DestroyQueue.Add(o);
                break;
            case Component c when !c.DestroyQueued:
                c.DestroyQueued = true;
                DestroyQueue.Add(c);
                break;
        }
    }

    /// <summary>End of frame: delayed destructions that are due, then everything queued.</summary>
    public static void RunDestroys()
    {
        if (TimedDestroys.Count > 0)
        {
            double now = Time.TimeDouble + Time.Tolerance;
            for (int i = 0; i < TimedDestroys.Count; i++)
            {
                if (TimedDestroys[i].Due > now) continue;
                object target = TimedDestroys[i].Target;
                TimedDestroys.RemoveAt(i--);
                QueueDestroy(target, 0f);
            }
        }
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            switch (DestroyQueue[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        DestroyQueue.Clear();
    }

    /// <summary>Destroys every object of a scene at once (scene change).</summary>
    public static void DestroyScene(Scene scene)
    {
        foreach (SceneObject root in scene.RootObjects.ToArray()) DestroyObjectNow(root);
        TimedDestroys.Clear();
        DestroyQueue.Clear();
    }

    private static void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        List<SceneObject> tree = obj.EnumerateTree().ToList();
        foreach (SceneObject o in tree)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (c is not Behaviour b) continue;
                Scheduler.StopAll(b);
                Scheduler.CancelInvoke(b, null);
                if (!b.Live) continue;
                b.Live = false;
                RemoveFromPasses(b);
                Call(b, "OnDisable", static x => x.RunOnDisable());
            }
        }
        foreach (SceneObject o in tree)
            foreach (Component c in o.Components.ToArray())
                if (c is Behaviour { Awoken: true } b && !b.IsDestroyed)
                    Call(b, "OnDestroy", static x => x.RunOnDestroy());
        obj.Transform.DetachRaw();
        // The whole tree is marked before any component lets go of its resources, so that whatever runs while they do
        // sees every object of the tree and every component on them gone at once (a component's liveness test reads
        // only its own flag, see ObjectExtensions).
        var released = new List<Component>();
        foreach (SceneObject o in tree)
        {
            o.IsDestroyed = true;
            o.UpdateActiveInHierarchy();
            foreach (Component c in o.Components)
            {
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                released.Add(c);
            }
        }
        foreach (Component c in released) DetachSafely(c);
    }

    private static void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is Behaviour b)
        {
            Scheduler.StopAll(b);
            Scheduler.CancelInvoke(b, null);
            if (b.Live)
            {
                b.Live = false;
                RemoveFromPasses(b);
                Call(b, "OnDisable", static x => x.RunOnDisable());
            }
            if (b.Awoken) Call(b, "OnDestroy", static x => x.RunOnDestroy());
        }
        component.IsDestroyed = true;
        component.SceneObject.Components.Remove(component);
        DetachSafely(component);
    }

    private static void DetachSafely(Component component)
    {
        try
        {
            component.OnDetached();
        }
        catch (Exception e)
        {
            Log.Error($"{component.GetType().Name} on {component.SceneObject.Path} failed to release its resources: {e.Message}");
        }
    }

    // ---------------------------------------------------------------- safe calls

    private static void Call(Behaviour behaviour, string moment, Action<Behaviour> action)
    {
        long started = FrameProfiler.Begin();
        try
        {
            action(behaviour);
        }
        catch (Exception e)
        {
            LogException(behaviour, moment, e);
        }
        FrameProfiler.EndCall(behaviour.GetType(), moment, started);
    }

    public static void LogException(Component component, string where, Exception e)
    {
        Exception inner = e is TargetInvocationException { InnerException: { } cause } ? cause : e;
        Log.Error($"{component.GetType().Name}.{where} on {component.SceneObject.Path}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}", component);
    }

    /// <summary>A pass list with holes for removed entries; compacted only between passes.</summary>
    private sealed class PassList
    {
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        private int holes;

        public void Add(Behaviour behaviour, int moment)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count] = behaviour;
            behaviour.PassSlots[moment] = Count;
            Count++;
        }

        public void Remove(Behaviour behaviour, int moment)
        {
            int slot = behaviour.PassSlots[moment];
            Items[slot] = null;
            behaviour.PassSlots[moment] = -1;
            holes++;
        }

        public void Compact(int moment)
        {
            if (holes == 0) return;
            int j = 0;
            for (int i = 0; i < Count; i++)
            {
                Behaviour? b = Items[i];
                if (b == null) continue;
                Items[j] = b;
                b.PassSlots[moment] = j;
                j++;
            }
            Array.Clear(Items, j, Count - j);
            Count = j;
            holes = 0;
        }

        public void Clear()
        {
            for (int i = 0; i < Count; i++) Items[i] = null;
            Count = 0;
            holes = 0;
        }
    }
}
