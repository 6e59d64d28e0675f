/*
 * Checks when components wake, start, update and go away, and in which order. Recorder and a few
 * smaller components write into one static journal, and the tests step frames and compare its
 * lines, many of which carry the frame number. Components wake at once when added to an active
 * object, but only after building when a scene builder makes them; Start waits for a frame, and
 * destruction for the end of one. Further tests cover errors in callbacks, singletons across scene
 * loads and messages sent by name.
 */
namespace Deadwave.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    /// <summary>Writes every lifecycle moment it sees into a shared journal.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so lines of different objects and component types keep their common order. It
        /// outlives a test and must be cleared before the next.
        /// </summary>
        public static readonly List<string> Journal = [];
        /// <summary>
        /// Lets a test act in the middle of the update pass; it runs after the Update line is
        /// written.
        /// </summary>
        public Action<Recorder>? OnUpdate;

        private string Tag => $"{SceneObject.Name}.{GetType().Name}";

        protected override void Awake() => Journal.Add($"{Tag} Awake");
        protected override void OnEnable() => Journal.Add($"{Tag} OnEnable");
        protected override void Start() => Journal.Add($"{Tag} Start@{Time.FrameCount}");
        protected override void Update()
        {
            Journal.Add($"{Tag} Update@{Time.FrameCount}");
            OnUpdate?.Invoke(this);
        }
        protected override void LateUpdate() => Journal.Add($"{Tag} LateUpdate@{Time.FrameCount}");
        protected override void OnDisable() => Journal.Add($"{Tag} OnDisable");
        protected override void OnDestroy() => Journal.Add($"{Tag} OnDestroy");
    }

    /// <summary>
    /// Records only waking and enabling, so it adds no lines to the frame journal of the objects
    /// that carry it.
    /// </summary>
    private sealed class Second : Behaviour
    {
        protected override void Awake() => Recorder.Journal.Add($"{SceneObject.Name}.Second Awake");
        protected override void OnEnable() => Recorder.Journal.Add($"{SceneObject.Name}.Second OnEnable");
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this empties the journal before each one.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void SceneLoadWakesParentsBeforeChildrenAndStartsOnTheFirstFrame()
    {
        SceneManager.RegisterBuilder("Tree", _ =>
        {
            var parent = new SceneObject("Parent");
            parent.AddComponent<Recorder>();
            parent.AddComponent<Second>();
            var child = new SceneObject("Child");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Recorder>();
            Assert.Empty(Recorder.Journal); // nothing wakes while the scene is being built
        });
        SceneManager.LoadNow("Tree");

        // Each component gets Awake and OnEnable together before the next one wakes, and the
        // parent's components come before the child's.
        Assert.Equal(
            ["Parent.Recorder Awake", "Parent.Recorder OnEnable", "Parent.Second Awake", "Parent.Second OnEnable",
             "Child.Recorder Awake", "Child.Recorder OnEnable"],
            Recorder.Journal);

        Recorder.Journal.Clear();
        Step();
        // The phases run one after the other over all objects: both Starts, then both Updates,
        // then both LateUpdates.
        Assert.Equal(
            ["Parent.Recorder Start@1", "Child.Recorder Start@1", "Parent.Recorder Update@1", "Child.Recorder Update@1",
             "Parent.Recorder LateUpdate@1", "Child.Recorder LateUpdate@1"],
            Recorder.Journal);
    }

    [Fact]
    public void InactiveObjectWakesWhenActivatedAndStartsTheFrameAfter()
    {
        var obj = new SceneObject("Late");
        // Must come before AddComponent, which would otherwise wake the recorder at once.
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        Step(3);
        Assert.Empty(Recorder.Journal);

        obj.SetActive(true);
        Assert.Equal(["Late.Recorder Awake", "Late.Recorder OnEnable"], Recorder.Journal);
        Step();
        // Three frames passed while the object was inactive, so its first Start falls in frame 4.
        Assert.Contains("Late.Recorder Start@4", Recorder.Journal);
        Step();
        Assert.Single(Recorder.Journal, e => e.Contains("Start"));

        Recorder.Journal.Clear();
        obj.SetActive(false);
        obj.SetActive(true);
        // Awake and Start happen once in a component's life; switching the object off and on
        // repeats only OnDisable and OnEnable.
        Assert.Equal(["Late.Recorder OnDisable", "Late.Recorder OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void DisabledComponentStillWakesButNeitherEnablesNorStarts()
    {
        var obj = new SceneObject("Quiet");
        // With the object inactive, the component can be disabled before it wakes; on an active
        // object OnEnable would already have run.
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Enabled = false;
        obj.SetActive(true);
        Step(2);
        Assert.Equal(["Quiet.Recorder Awake"], Recorder.Journal);

        recorder.Enabled = true;
        Step();
        Assert.Equal(["Quiet.Recorder Awake", "Quiet.Recorder OnEnable", "Quiet.Recorder Start@3", "Quiet.Recorder Update@3", "Quiet.Recorder LateUpdate@3"],
            Recorder.Journal);
    }

    [Fact]
    public void ComponentsAddedAndDestroyedDuringUpdateDoNotBreakThePass()
    {
        var host = Create<Recorder>("Host");
        Recorder? added = null;
        host.OnUpdate = r =>
        {
            // Adds a component in frame 2 and destroys it in frame 4, both while the update pass
            // is running. Only the first recorder has this callback, so the new one does not add
            // more.
            if (Time.FrameCount == 2) added = r.SceneObject.AddComponent<Recorder>();
            if (Time.FrameCount == 4) SceneObject.Destroy(added);
        };
        Step(5);

        // The new component wakes at once, starts the next frame and is gone after the frame it was destroyed in.
        int awake = Recorder.Journal.IndexOf("Host.Recorder Awake", 1);
        // Both recorders write the same tag. The search starts at index 1 to pass over the host's
        // own Awake at index 0.
        Assert.True(awake > 0);
        Assert.Contains("Host.Recorder Start@3", Recorder.Journal);
        // Two lines for frame 4: the added recorder still updates after the host has destroyed it
        // in that frame.
        Assert.Equal(2, Recorder.Journal.Count(e => e == "Host.Recorder Update@4"));
        Assert.Single(Recorder.Journal, e => e == "Host.Recorder Update@5");
        Assert.Equal(["Host.Recorder OnDisable", "Host.Recorder OnDestroy"],
            Recorder.Journal.Where(e => e.Contains("OnD")).ToArray());
        Assert.False(added.Exists());
        Assert.Single(host.GetComponents<Recorder>());
    }

    [Fact]
    public void DestroyedObjectExistsUntilTheEndOfItsFrame()
    {
        var obj = Create<Recorder>("Doomed");
        var child = Create<Recorder>("Child", obj.Transform);
        bool existedAfterCall = false;
        obj.OnUpdate = r =>
        {
            SceneObject.Destroy(r.SceneObject);
            // Read right after Destroy, still inside the frame, when the object must still exist.
            existedAfterCall = r.SceneObject.Exists();
        };
        Step(2);
        Assert.True(existedAfterCall);
        Assert.False(obj.SceneObject.Exists());
        // The child was never destroyed by name; it goes with its parent.
        Assert.False(child.Exists());
        Assert.Null(SceneObject.Find("Doomed"));
        Assert.Empty(Runtime.ActiveScene.RootObjects);
        Assert.Contains("Child.Recorder OnDestroy", Recorder.Journal);
    }

    /// <summary>A component that, as it lets go of its resources, notes which watched components still exist.</summary>
    private sealed class Releaser : Component
    {
        public readonly List<Component> Watched = [];
        public readonly List<bool> SeenAlive = [];

        internal override void OnDetached()
        {
            foreach (Component c in Watched) SeenAlive.Add(c.Exists());
        }
    }

    [Fact]
    public void EveryComponentOfADestroyedTreeIsGoneBeforeAnyReleasesItsResources()
    {
        // The releaser comes first on the parent, so it lets go before the recorder after it and before the child's.
        var parent = new SceneObject("Parent");
        var releaser = parent.AddComponent<Releaser>();
        var sibling = parent.AddComponent<Recorder>();
        var child = Create<Recorder>("Child", parent.Transform);
        // Watches what comes after it on the same object, on the child, and the transforms of
        // both, so each part of the tree is covered.
        releaser.Watched.AddRange([sibling, child, child.Transform, parent.Transform]);
        Step(1);
        SceneObject.Destroy(parent);
        Step(1);
        // Four values, not eight, also show that OnDetached ran just once.
        Assert.Equal([false, false, false, false], releaser.SeenAlive);
    }

    [Fact]
    public void DestroyWithDelayWaitsGameTime()
    {
        var obj = new SceneObject("Timed");
        SceneObject.Destroy(obj, 1f);
        Time.TimeScale = 0.5f;
        // At half speed 1.9 seconds are 0.95 of game time, short of the delay of 1. The next 0.2
        // bring it to 1.05, and the object goes.
        StepSeconds(1.9f);
        Assert.True(obj.Exists());
        StepSeconds(0.2f);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void ObjectCreatedAndDestroyedInOneFrameNeverStarts()
    {
        var spawner = Create<Recorder>("Spawner");
        spawner.OnUpdate = _ =>
        {
            // Spawns in one frame only, so the journal holds the short life of a single object.
            if (Time.FrameCount != 2) return;
            var brief = Create<Recorder>("Brief");
            SceneObject.Destroy(brief.SceneObject);
        };
        Step(3);
        Assert.Equal(["Brief.Recorder Awake", "Brief.Recorder OnEnable", "Brief.Recorder OnDisable", "Brief.Recorder OnDestroy"],
            Recorder.Journal.Where(e => e.StartsWith("Brief", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        // Created before "After", so its Update throws first and the other component shows whether
        // the pass goes on.
        var failing = Create<Recorder>("Failing");
        failing.OnUpdate = _ => throw new InvalidOperationException("boom");
        var after = Create<Recorder>("After");
        Step();
        Assert.Contains("After.Recorder LateUpdate@1", Recorder.Journal);
        LogEntry error = Assert.Single(LogSink.Errors);
        // The log entry names the component type, the callback and the path of the object.
        Assert.Contains("Recorder.Update on /Failing", error.Text);
        Assert.Contains("boom", error.Text);
    }

    private sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Static, so it still holds the old keeper after a reload; FindSingleton takes it by
        /// reference and can replace it.
        /// </summary>
        private static Keeper? shared;
        public static Keeper? Instance => SceneObject.FindSingleton(ref shared);
    }

    private sealed class Finder : Behaviour
    {
        /// <summary>
        /// Looks up the singleton on waking, which succeeds only if the keeper can already be found
        /// by then.
        /// </summary>
        protected override void Awake() => Recorder.Journal.Add($"{SceneObject.Name} finds the keeper: {Keeper.Instance.Exists()}");
    }

    [Fact]
    public void ACopyMadeWhileASceneIsBuiltWakesWithTheSceneAndFindsWhatWasBuiltBeforeIt()
    {
        SceneManager.RegisterBuilder("Copies", _ =>
        {
            new SceneObject("Keeper").AddComponent<Keeper>();
            var source = new SceneObject("Source");
            source.AddComponent<Finder>();
            // The name is set after the copy is made, yet the journal shows "Copy", so waking came
            // later still.
            SceneObject.Instantiate(source).Name = "Copy";
            Assert.Empty(Recorder.Journal);
        });
        SceneManager.LoadNow("Copies");
        Assert.Equal(["Source finds the keeper: True", "Copy finds the keeper: True"], Recorder.Journal);
    }

    [Fact]
    public void SingletonIsFoundAnewAfterASceneReload()
    {
        SceneManager.RegisterBuilder("Level", _ => new SceneObject("Keeper").AddComponent<Keeper>());
        SceneManager.LoadNow("Level");
        Keeper first = Keeper.Instance!;
        Assert.Same(first, Keeper.Instance);

        // LoadNow has loaded the scene when it returns; after LoadScene a frame is stepped before
        // the result is checked.
        SceneManager.LoadScene("Level");
        Step();
        Keeper second = Keeper.Instance!;
        Assert.False(first.Exists());
        Assert.True(second.Exists());
        Assert.NotSame(first, second);
    }

    [Fact]
    public void MessagesReachEveryComponentAndGoUpTheParents()
    {
        var parent = Create<Receiver>("Parent");
        var child = Create<Receiver>("Child", parent.Transform);
        child.SceneObject.AddComponent<Receiver>();

        child.SceneObject.SendMessageUpwards("ChangeHealth", -5f);
        child.SceneObject.SendMessage("Ping");
        child.SceneObject.SendMessage("NobodyListens", 1);

        Assert.Equal(-5f, parent.Total);
        // The upward message reaches both receivers on the child and also the parent, once each. A
        // message without a listener is no error.
        Assert.All(child.GetComponents<Receiver>(), r => Assert.Equal((-5f, 1), (r.Total, r.Pings)));
        Assert.Empty(LogSink.Errors);
    }

    private sealed class Receiver : Behaviour
    {
        public float Total;
        public int Pings;
        /// <summary>
        /// Private and reached by name alone: renaming it here without changing the message text
        /// would silently stop delivery.
        /// </summary>
        private void ChangeHealth(float amount) => Total += amount;
        private void Ping() => Pings++;
    }
}
