namespace Deadwave.Engine;

/// <summary>
/// The engine's frame loop and its shared state. Hosts (the window, the headless runner, the test
/// fixture) call <see cref="Reset"/> once, load a scene and then call <see cref="RunFrame"/> per frame.
/// Everything runs on the calling thread.
/// </summary>
public static class Runtime
{
    private static Scene activeScene = new("Untitled", -1);
    private static readonly List<Action> StaticResets = [];

    /// <summary>The scene new objects join and lookups search.</summary>
    public static Scene ActiveScene
    {
        get => activeScene;
        internal set => activeScene = value;
    }

    /// <summary>Engine services that live per scene (physics, navigation) hook the scene's opening and closing.</summary>
    internal static event Action<Scene>? SceneOpened;
    internal static event Action<Scene>? SceneClosed;

    /// <summary>Runs once per physics step, after FixedUpdate: the simulation and trigger moments.</summary>
    internal static event Action<float>? PhysicsStep;

    /// <summary>Runs once per frame just before the GUI pass (the GUI recorder starts its frame).</summary>
    internal static event Action? GuiPassStarting;

    /// <summary>Runs at the start of every frame, after the input poll.</summary>
    internal static event Action? FrameStarted;

    /// <summary>Clears every engine service and starts an empty scene. Log sinks, preferences and the audio output are the host's.</summary>
    public static void Reset()
    {
        CloseScene(activeScene);
        Physics.Reset();
        Physics2D.Reset();
        NavMesh.Reset();
        Lifecycle.Reset();
        Scheduler.Reset();
        Time.Reset();
        Input.Reset();
        IAudioOutput output = Audio.Output;
        Audio.Reset();
        Audio.Output = output;
        AudioListener.Reset();
        Renderer.Reset();
        Camera.Reset();
        Light.Reset();
        TextMesh.Reset();
        ParticleEmitter.Reset();
        Canvas.Reset();
        Graphic.Reset();
        EventSystem.Reset();
        UiInput.Reset();
        Gui.BeginFrame();
        Screen.Reset();
        RenderSettings.Reset();
        App.Reset();
        SceneManager.Reset();
        LayerNames.Reset();
        Templates.Reset();
        Resources.Reset();
        FrameProfiler.Reset();
        foreach (Action reset in StaticResets.ToArray()) RunHook(reset);
        activeScene = new Scene("Untitled", -1);
        SafeInvoke(SceneOpened, activeScene);
    }

    /// <summary>
    /// Adds a reset of static state kept outside the engine (the game's shared values); every later
    /// <see cref="Reset"/> runs it, after the old scene is closed. Adding the same action twice adds it once.
    /// </summary>
    public static void AddStaticReset(Action reset)
    {
        if (!StaticResets.Contains(reset)) StaticResets.Add(reset);
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real seconds, in the engine's fixed order.</summary>
    public static void RunFrame(float frameSeconds)
    {
        Time.BeginFrame(frameSeconds);
        long inputStart = FrameProfiler.Begin();
        Input.Poll(frameSeconds);
        Lifecycle.RunFocusIfPending();
        UiInput.Process();
        RunHook(FrameStarted);
        FrameProfiler.EndPhase("input and frame start", inputStart);

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.BeginFixedStep();
            try
            {
                long fixedStart = FrameProfiler.Begin();
                Lifecycle.RunPass(Moment.FixedUpdate);
                FrameProfiler.EndPhase("FixedUpdate", fixedStart);
                long physicsStart = FrameProfiler.Begin();
                SafeInvoke(PhysicsStep, Time.FixedDeltaTime);
                FrameProfiler.EndPhase("physics", physicsStart);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        long t = FrameProfiler.Begin();
        Lifecycle.RunStarts();
        t = Phase("Start", t);
        Lifecycle.RunPass(Moment.Update);
        t = Phase("Update", t);
        Scheduler.RunDue();
        t = Phase("routines", t);
        Lifecycle.RunPass(Moment.LateUpdate);
        t = Phase("LateUpdate", t);
        Gui.BeginFrame();
        RunHook(GuiPassStarting);
        Lifecycle.RunPass(Moment.OnGUI);
        t = Phase("OnGUI", t);
        Audio.Update(frameSeconds);
        t = Phase("audio", t);
        Lifecycle.RunDestroys();
        SceneManager.ApplyPending();
        Phase("destruction", t);
    }

    /// <summary>Ends a profiled phase and starts the next one.</summary>
    private static long Phase(string name, long start)
    {
        FrameProfiler.EndPhase(name, start);
        return FrameProfiler.Begin();
    }

    /// <summary>The window gained or lost focus; behaviours hear it at the start of the next frame.</summary>
    public static void NotifyFocus(bool hasFocus) => Lifecycle.QueueFocus(hasFocus);

    internal static void CloseScene(Scene scene)
    {
        Lifecycle.DestroyScene(scene);
        RenderSettings.Reset();
        SafeInvoke(SceneClosed, scene);
    }

    internal static void OpenScene(Scene scene, List<SceneObject> roots)
    {
        SafeInvoke(SceneOpened, scene);
        Time.MarkLevelLoaded();
        foreach (SceneObject root in roots)
            if (!root.IsDestroyed) Lifecycle.Release(root);
        foreach (SceneObject root in scene.RootObjects.ToArray())
            if (root.HoldActivation) Lifecycle.Release(root);
    }

    private static void RunHook(Action? hook)
    {
        if (hook == null) return;
        foreach (Action a in Delegate.EnumerateInvocationList(hook))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"Engine service failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    private static void SafeInvoke<T>(Action<T>? hook, T arg)
    {
        if (hook == null) return;
        foreach (Action<T> a in Delegate.EnumerateInvocationList(hook))
        {
            try
            {
                a(arg);
            }
            catch (Exception e)
            {
                Log.Error($"Engine service failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
