using System.Collections;

namespace Deadwave.Engine;

/// <summary>
/// A component with an enabled switch, lifecycle moments, step routines and delayed calls.
/// <para>
/// Lifecycle, as the engine runs it:
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the component first exists on an object that is active in the hierarchy
/// (at once for an active object, otherwise when the object first becomes active). It runs even when the
/// component itself is disabled.</item>
/// <item><c>OnEnable</c>: after <c>Awake</c>, and each time the component becomes enabled while its object is
/// active in the hierarchy, or its object becomes active while the component is enabled.</item>
/// <item><c>OnDisable</c>: the reverse of <c>OnEnable</c>; also before <c>OnDestroy</c>.</item>
/// <item><c>Start</c>: once, before the first <c>Update</c>, in the frame after the component was enabled.
/// A component disabled again before that frame keeps its <c>Start</c> pending until it is enabled.</item>
/// <item><c>FixedUpdate</c>, <c>Update</c>, <c>LateUpdate</c>, <c>OnGUI</c>: only for enabled components of
/// active objects whose <c>Start</c> has run.</item>
/// <item><c>OnTriggerEnter/Stay/Exit</c>: during physics steps, on the behaviours of both objects.</item>
/// <item><c>OnDestroy</c>: at the end of the frame in which <see cref="SceneObject.Destroy(SceneObject?, float)"/>
/// took effect, only for components whose <c>Awake</c> ran.</item>
/// </list>
/// </para>
/// <para>
/// Frame order: input poll, physics steps (<c>FixedUpdate</c>, simulation, trigger moments), <c>Start</c> for
/// newly enabled behaviours, <c>Update</c>, step routines and delayed calls that are due, <c>LateUpdate</c>,
/// GUI pass, end-of-frame destruction and scene change.
/// </para>
/// <para>
/// Pitfalls: a behaviour enabled during a pass joins the later passes of the same frame only if it has
/// already started (otherwise it starts next frame). Destroyed objects remain until the end of the frame and
/// still receive the rest of that frame's passes. Routines stop when the object is deactivated or destroyed,
/// but not when only the component is disabled. An exception in any moment is logged with the component
/// and object and the frame goes on.
/// </para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Whether the component takes part in the lifecycle moments.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Lifecycle.RefreshLive(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, not destroyed.</summary>
    [Transient] public bool IsActiveAndEnabled => Live;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal long StartFrame;
    internal bool Live;
    internal readonly int[] PassSlots = [-1, -1, -1, -1, -1];
    internal List<Routine>? Routines;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    // The engine calls the moments through these, so overrides stay protected in every assembly.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnGUI() => OnGUI();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void RunApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    /// <summary>
    /// Starts a step routine. Its first segment runs at once, inside this call. It is known by its
    /// iterator method's name, for <see cref="StopRoutine(string)"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Scheduler.Start(this, routine);

    /// <summary>
    /// Runs a finished routine of this component again, its body rewound by the caller (a reusable body rather than a
    /// compiler-built iterator, which cannot be rewound); its first segment runs at once, as in <see cref="StartRoutine"/>.
    /// A routine still running goes on as it is.
    /// </summary>
    public void RestartRoutine(Routine routine)
    {
        if (routine.Owner != this) throw new ArgumentException($"{routine} belongs to another component.", nameof(routine));
        Scheduler.Restart(routine);
    }

    /// <summary>Stops every routine of this component that was started from the iterator method of that name.</summary>
    public void StopRoutine(string name) => Scheduler.StopByName(this, name);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Scheduler.Stop(routine);
    }

    public void StopAllRoutines() => Scheduler.StopAll(this);

    /// <summary>Calls the method of that name (public or not, no parameters) after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Invoke(this, methodName, delay);

    /// <summary>Cancels pending delayed calls of that method, or all of this component's when no name is given.</summary>
    public void CancelInvoke(string? methodName = null) => Scheduler.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);
}
