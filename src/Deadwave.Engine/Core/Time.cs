namespace Deadwave.Engine;

/// <summary>
/// The game clock. Game time advances by the frame time times <see cref="TimeScale"/>; real (unscaled)
/// time by the frame time alone. Hosts feed the frame time: the headless host a fixed step, the window
/// its measured frame time. Inside a physics step the clock reads the physics time and the step length.
/// </summary>
public static class Time
{
    /// <summary>Waits and delayed calls treat times this close as equal, so frame counts come out exact.</summary>
    internal const double Tolerance = 1e-5;

    private static double gameTime;
    private static double fixedTime;
    private static double unscaledTime;
    private static double levelLoadTime;
    private static float deltaTime;
    private static float unscaledDeltaTime;
    private static float timeScale = 1f;
    private static float fixedDeltaTime = 0.02f;
    private static double fixedAccumulator;
    private static bool inFixedStep;

    /// <summary>The most physics steps one frame may run; a longer frame drops the rest.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>Game seconds since start (the physics time inside a physics step).</summary>
    public static float time => (float)TimeDouble;

    internal static double TimeDouble => inFixedStep ? fixedTime : gameTime;

    /// <summary>Game seconds of this frame (the physics step length inside a physics step).</summary>
    public static float DeltaTime => inFixedStep ? fixedDeltaTime : deltaTime;

    public static float UnscaledTime => (float)unscaledTime;
    internal static double UnscaledTimeDouble => unscaledTime;
    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Real seconds since start, as fed by the host.</summary>
    public static float RealtimeSinceStartup => (float)unscaledTime;

    /// <summary>Speed of game time; 0 pauses game time, physics steps and game-time waits.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Length of one physics step in game seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = Math.Max(0.0001f, value);
    }

    public static float FixedTime => (float)fixedTime;

    public static float TimeSinceLevelLoad => (float)(gameTime - levelLoadTime);

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    public static bool InFixedStep => inFixedStep;

    internal static void Reset()
    {
        gameTime = fixedTime = unscaledTime = levelLoadTime = 0;
        deltaTime = unscaledDeltaTime = 0f;
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        fixedAccumulator = 0;
        inFixedStep = false;
        FrameCount = 0;
    }

    /// <summary>Starts a frame of <paramref name="frameSeconds"/> real seconds.</summary>
    internal static void BeginFrame(float frameSeconds)
    {
        FrameCount++;
        unscaledDeltaTime = frameSeconds;
        unscaledTime += frameSeconds;
        deltaTime = frameSeconds * timeScale;
        gameTime += deltaTime;
        fixedAccumulator += deltaTime;
    }

    /// <summary>How many physics steps this frame runs (consumed from the accumulator).</summary>
    internal static int TakeFixedSteps()
    {
        int steps = 0;
        double step = fixedDeltaTime;
        while (fixedAccumulator + Tolerance >= step && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= step) fixedAccumulator = 0;
        return steps;
    }

    internal static void BeginFixedStep()
    {
        fixedTime += fixedDeltaTime;
        inFixedStep = true;
    }

    internal static void EndFixedStep() => inFixedStep = false;

    internal static void MarkLevelLoaded() => levelLoadTime = gameTime;
}
