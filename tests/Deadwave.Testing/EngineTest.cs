using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Testing;

/// <summary>
/// Base class of engine and game tests: every test gets a fresh engine with in-memory preferences, a
/// captured log, a seeded random source, scripted input, recorded (silent) audio, no network and a
/// fixed frame time of 1/60 s. Tests step frames or game seconds; nothing waits on the wall clock.
/// </summary>
public abstract class EngineTest : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    protected MemoryLogSink LogSink { get; } = new();
    protected ScriptedInput Keys { get; } = new();
    protected MemoryPreferenceStore Prefs { get; } = new();
    protected ManualWallClock Clock { get; } = new(new DateTime(2026, 6, 1, 12, 0, 0));

    /// <summary>Real seconds per stepped frame.</summary>
    protected float FrameTime { get; set; } = DefaultFrameTime;

    protected EngineTest()
    {
        Log.Configure(LogSink);
        Preferences.Store = Prefs;
        Audio.Output = new NullAudioOutput();
        Runtime.Reset();
        Audio.Record = true;
        Input.Source = Keys;
        Rng.Seed(12345);
        App.InternetReachable = false;
        App.SystemLanguage = SystemLanguage.English;
        App.Clock = Clock;
        App.ContentDirectory = App.DefaultContentDirectory();
        App.DataDirectory = Path.Combine(Path.GetTempPath(), "deadwave-tests", GetType().Name);
    }

    /// <summary>An active root object with components of the given types added in order.</summary>
    protected static SceneObject Create(string name, params Type[] components)
    {
        var obj = new SceneObject(name);
        foreach (Type t in components) obj.AddComponent(t);
        return obj;
    }

    /// <summary>An active object (under <paramref name="parent"/>, or a root) with one component.</summary>
    protected static T Create<T>(string? name = null, Transform? parent = null, Vector3? position = null) where T : Component, new()
    {
        var obj = new SceneObject(name ?? typeof(T).Name);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        if (position.HasValue) obj.Transform.Position = position.Value;
        return obj.AddComponent<T>();
    }

    /// <summary>Runs frames at <see cref="FrameTime"/>.</summary>
    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> of real time.</summary>
    protected void StepSeconds(float seconds) => Step((int)Math.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/>.</summary>
    protected int StepUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int limit = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return limit;
        throw new TimeoutException($"Condition not reached within {maxSeconds} s of frames.");
    }

    /// <summary>Errors written to the log so far.</summary>
    protected IReadOnlyList<LogEntry> LoggedErrors => LogSink.Errors.ToList();

    public virtual void Dispose()
    {
        Runtime.Reset();
        Input.Source = null;
        Log.Configure();
        GC.SuppressFinalize(this);
    }
}
