using System.Diagnostics.CodeAnalysis;

namespace Deadwave.Engine;

/// <summary>
/// Templates by name: <c>content/templates/&lt;Name&gt;.json</c>, loaded on first use and kept. A template
/// is an object tree outside every scene (<see cref="SceneObject.IsTemplate"/>); scene files place copies
/// of it and components copy it with <see cref="SceneObject.Instantiate{T}(T)"/>. The cache is cleared by
/// <see cref="Runtime.Reset"/>.
/// </summary>
public static class Templates
{
    /// <summary>How many templates may be built inside one another (placed, based on or referred to); a deeper chain fails the load.</summary>
    public const int MaxNesting = 64;

    private static readonly Dictionary<string, SceneObject> Loaded = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
    // The templates being built, outermost first: a template built on or placing another loads that one inside its own load.
    private static readonly List<string> Building = [];
    private static readonly List<string> LoadedThisRound = [];

    internal static void Reset()
    {
        Loaded.Clear();
        Texts.Clear();
        Building.Clear();
        LoadedThisRound.Clear();
    }

    /// <summary>Gives a template's file text without a file (tests); it takes precedence over a file of that name.</summary>
    public static void RegisterText(string name, string json)
    {
        CheckName(name);
        Texts[name] = json;
        Loaded.Remove(name);
    }

    /// <summary>The template's root object; null, with the reason logged as an error, when it is missing or broken.</summary>
    public static SceneObject? Get(string name)
    {
        try
        {
            if (TryLoad(name, out SceneObject? root)) return root;
            Log.Error(Missing(name));
        }
        catch (SceneLoadException e)
        {
            Log.Error(e.Message);
        }
        return null;
    }

    /// <summary>The file a template is read from.</summary>
    public static string PathOf(string name) => System.IO.Path.Combine(App.ContentDirectory, "templates", name + ".json");

    internal static string Missing(string name) =>
        $"no template \"{name}\" ({SceneFiles.DisplayName(PathOf(name))} does not exist)";

    internal static bool IsLoaded(string name) => Loaded.ContainsKey(name);

    /// <summary>True while the template's own objects are being built (placing it now would place it in itself).</summary>
    internal static bool IsBuilding(string name) => Building.Contains(name);

    /// <summary>How a template being built comes back to itself: "A → B → A".</summary>
    internal static string LoopTo(string name) =>
        string.Join(" → ", Building.Skip(Math.Max(0, Building.IndexOf(name))).Append(name));

    /// <summary>
    /// The template's root, loading it when needed; false when no such template exists. A broken template
    /// file throws <see cref="SceneLoadException"/>; the templates loaded along with it are then dropped too,
    /// so none of them keeps a reference into a half-built one.
    /// </summary>
    internal static bool TryLoad(string name, [NotNullWhen(true)] out SceneObject? root)
    {
        if (Loaded.TryGetValue(name, out root)) return true;
        if (!IsValidName(name)) return false;

        string file;
        if (Texts.TryGetValue(name, out string? json))
        {
            file = name + ".json";
        }
        else
        {
            string path = PathOf(name);
            if (!File.Exists(path)) return false;
            file = SceneFiles.DisplayName(path);
            json = SceneFiles.ReadFile(path, file);
        }

        if (Building.Count >= MaxNesting)
            throw new SceneLoadException($"{file}: templates are built inside one another more than {MaxNesting} deep ({Chain(name)}); a chain that long is taken for a fault in the content");

        bool outermost = Building.Count == 0;
        if (outermost) LoadedThisRound.Clear();
        Building.Add(name);
        try
        {
            root = SceneFiles.ReadTemplate(json, file, name, built =>
            {
                Loaded[name] = built;
                LoadedThisRound.Add(name);
            });
            return true;
        }
        catch
        {
            foreach (string n in LoadedThisRound) Loaded.Remove(n);
            LoadedThisRound.Clear();
            throw;
        }
        finally
        {
            Building.RemoveAt(Building.Count - 1);
        }
    }

    /// <summary>The templates being built and the next one, the middle left out: "A → B → … → Y → Z".</summary>
    private static string Chain(string next)
    {
        List<string> all = [.. Building, next];
        return all.Count <= 6 ? string.Join(" → ", all) : string.Join(" → ", [.. all.Take(3), "…", .. all.TakeLast(3)]);
    }

    private static bool IsValidName(string name) =>
        name.Length > 0 && !name.StartsWith('/') && !name.Contains('\\') && !name.Split('/').Contains("..");

    private static void CheckName(string name)
    {
        if (!IsValidName(name)) throw new ArgumentException($"\"{name}\" is not a template name.", nameof(name));
    }
}
