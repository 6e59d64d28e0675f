using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>A background scene load; the scene activates when it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    internal long ActivateFrame;
}

/// <summary>
/// Loads scenes by build index or name. A load takes effect at the end of the frame: every object of
/// the old scene is destroyed, then the new scene's objects are created and woken (parents before
/// children, components in order); their Start runs before the next frame's Update. Static fields
/// survive a load; nothing else does.
/// </summary>
public static class SceneManager
{
    private static List<string>? buildList;
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static string? pendingName;
    private static SceneLoadOperation? pendingAsync;

    public static Scene ActiveScene => Runtime.ActiveScene;

    /// <summary>Scene names by build index, from content/scenes/build.json.</summary>
    public static IReadOnlyList<string> BuildList => buildList ??= ReadBuildList();

    internal static void Reset()
    {
        buildList = null;
        pendingName = null;
        pendingAsync = null;
    }

    /// <summary>Registers a scene built in code (tests, samples); it takes precedence over a scene file of that name.</summary>
    public static void RegisterBuilder(string name, Action<Scene> build) => Builders[name] = build;

    /// <summary>Forgets a scene built in code, so its scene file (if any) loads again (tests that stand in for real scenes).</summary>
    public static void UnregisterBuilder(string name) => Builders.Remove(name);

    /// <summary>Replaces the build list (tests).</summary>
    public static void SetBuildList(IEnumerable<string> names) => buildList = names.ToList();

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"LoadScene: no scene has build index {buildIndex} (the build list has {BuildList.Count}).");
            return;
        }
        pendingName = BuildList[buildIndex];
    }

    public static void LoadScene(string name) => pendingName = name;

    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"LoadSceneAsync: no scene has build index {buildIndex}.");
            return new SceneLoadOperation("") { IsDone = true, Progress = 1f };
        }
        return LoadSceneAsync(BuildList[buildIndex]);
    }

    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        pendingAsync = new SceneLoadOperation(name) { ActivateFrame = Time.FrameCount + 1, Progress = 0.5f };
        return pendingAsync;
    }

    public static int BuildIndexOf(string name)
    {
        for (int i = 0; i < BuildList.Count; i++)
            if (BuildList[i] == name) return i;
        return -1;
    }

    /// <summary>End of frame: performs a requested load.</summary>
    internal static void ApplyPending()
    {
        string? name = pendingName;
        pendingName = null;
        if (name == null && pendingAsync != null && Time.FrameCount >= pendingAsync.ActivateFrame)
        {
            name = pendingAsync.SceneName;
            pendingAsync.Progress = 1f;
            pendingAsync.IsDone = true;
            pendingAsync = null;
        }
        if (name == null) return;
        try
        {
            LoadNow(name);
        }
        catch (SceneLoadException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>
    /// Loads a scene at once (hosts use this before the first frame). The new scene is built completely
    /// before the old one is closed, so a broken file leaves the old scene running. Throws
    /// <see cref="SceneLoadException"/> naming the file, object and field at fault.
    /// </summary>
    public static Scene LoadNow(string name)
    {
        int index = BuildIndexOf(name);
        var scene = new Scene(name, index);
        Open(scene, Build(scene));
        // The objects are awake: their colliders stand as the first frame's bake would find them.
        if (NavMesh.BakeOnWorker) NavigationService.For(scene).BeginBake(scene);
        // The databases' write-ahead logs are folded back here, where a load already takes its time, not in a write during play.
        SqliteDatabase.FoldLogs();
        LoadCollections.AfterLoad();
        return scene;
    }

    /// <summary>Closes the active scene and opens a built one in its place, waking its held roots.</summary>
    internal static void Open(Scene scene, List<SceneObject> roots)
    {
        Runtime.CloseScene(Runtime.ActiveScene);
        Runtime.ActiveScene = scene;
        Runtime.OpenScene(scene, roots);
    }

    /// <summary>
    /// Whether <paramref name="name"/> can name a scene: a file name of the content's scene folder (or a scene
    /// built in code), never a path that could lead out of it.
    /// </summary>
    public static bool IsSceneName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 &&
        name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;

    private static List<SceneObject> Build(Scene scene)
    {
        if (!IsSceneName(scene.Name))
            throw new SceneLoadException($"\"{scene.Name}\" is not a scene name: scenes are named by their file in {System.IO.Path.Combine(App.ContentDirectory, "scenes")}, without a folder.");
        if (Builders.TryGetValue(scene.Name, out Action<Scene>? build))
        {
            scene.Building = true;
            Scene previous = Runtime.ActiveScene;
            Runtime.ActiveScene = scene;
            try
            {
                build(scene);
            }
            catch (Exception e) when (e is not SceneLoadException)
            {
                throw new SceneLoadException($"Scene {scene.Name} failed to build: {e.Message}", e);
            }
            finally
            {
                Runtime.ActiveScene = previous;
                scene.Building = false;
            }
            return scene.RootObjects.ToList();
        }
        string path = System.IO.Path.Combine(App.ContentDirectory, "scenes", scene.Name + ".scene.json");
        if (!File.Exists(path)) throw new SceneLoadException($"Scene \"{scene.Name}\" not found: no scene builder and no file {path}.");
        return SceneFiles.LoadScene(path, scene);
    }

    private static List<string> ReadBuildList()
    {
        string path = System.IO.Path.Combine(App.ContentDirectory, "scenes", "build.json");
        if (!File.Exists(path)) return [];
        try
        {
            var options = new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            List<string?> names = JsonSerializer.Deserialize<List<string?>>(File.ReadAllText(path), options) ?? [];
            int bad = names.FindIndex(n => !IsSceneName(n));
            if (bad < 0) return names.ConvertAll(n => n!);
            Log.Error($"{path}: entry {bad} of the build list is {(names[bad] == null ? "null" : $"\"{names[bad]}\"")}, not a scene name; the build list is not used.");
            return [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: the build list is not a JSON list of scene names: {e.Message}");
            return [];
        }
    }
}

/// <summary>A scene or template that cannot be loaded; the message names the file, object path and field.</summary>
public sealed class SceneLoadException(string message, Exception? inner = null) : Exception(message, inner);
