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

    private readonly List<string> tempDirectories = [];

    protected EngineTest()
    {
        // Test components (top-level classes of the test assembly) can be named in scene text.
        ComponentTypes.Register(GetType().Assembly);
        Log.Configure(LogSink);
        Preferences.Store = Prefs;
        Audio.Output = new NullAudioOutput();
        Runtime.Reset();
        Audio.Record = true;
        Input.Source = Keys;
        Rng.Seed(12345);
        App.InternetReachable = false;
        App.SystemLanguage = SystemLanguage.English;
        App.MachineLanguage = SystemLanguage.English;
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

    /// <summary>
    /// Builds scene-file text and opens it as the active scene, exactly as a load of a scene file does:
    /// every object is built first, then the scene wakes. Load errors throw <see cref="SceneLoadException"/>.
    /// </summary>
    protected static Scene LoadSceneFromString(string json, string name = "Test")
    {
        var scene = new Scene(name, SceneManager.BuildIndexOf(name));
        List<SceneObject> roots = SceneFiles.LoadSceneText(json, name + ".scene.json", scene);
        SceneManager.Open(scene, roots);
        return scene;
    }

    /// <summary>Makes a template available by name without a file (cleared between tests).</summary>
    protected static void RegisterTemplate(string name, string json) => Templates.RegisterText(name, json);

    /// <summary>A fresh empty folder, deleted when the test ends.</summary>
    protected string NewTempDirectory()
    {
        string path = Path.Combine(Path.GetTempPath(), "deadwave-tests", $"{GetType().Name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        tempDirectories.Add(path);
        return path;
    }

    /// <summary>Errors written to the log so far.</summary>
    protected IReadOnlyList<LogEntry> LoggedErrors => LogSink.Errors.ToList();

    public virtual void Dispose()
    {
        Runtime.Reset();
        Input.Source = null;
        Log.Configure();
        foreach (string dir in tempDirectories)
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A child process may still hold a file; the folder is in the temp area anyway.
            }
        }
        GC.SuppressFinalize(this);
    }
}
