using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>
/// Named resources from the content folder:
/// <list type="bullet">
/// <item>settings resources, e.g. "GameSettings": <c>content/settings/GameSettings.json</c>, an object of
/// the settings of the class asked for (read like a component entry of a scene file);</item>
/// <item>text resources (<see cref="TextAsset"/>), e.g. "Localisation/English":
/// <c>content/localisation/English.xml</c> (or <c>.txt</c>) — the first folder of the name in lower case.</item>
/// </list>
/// Each is read once and kept until <see cref="Runtime.Reset"/>. A missing or broken resource gives null
/// and an error in the log naming the file. A number of a settings resource whose field carries a
/// <see cref="SettingRangeAttribute"/> and that lies outside it is left out with a warning; the field keeps its default.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(Type, string), object> Cache = [];

    internal static void Reset() => Cache.Clear();

    public static T? Load<T>(string name) where T : class
    {
        if (Cache.TryGetValue((typeof(T), name), out object? cached)) return (T)cached;
        if (!IsValidName(name))
        {
            Log.Error($"Resources.Load: \"{name}\" is not a resource name.");
            return null;
        }
        T? loaded = typeof(T) == typeof(TextAsset) ? (T?)(object?)LoadText(name) : LoadSettings<T>(name);
        if (loaded != null) Cache[(typeof(T), name)] = loaded;
        return loaded;
    }

    /// <summary>The settings file of a settings resource.</summary>
    public static string SettingsPath(string name) => System.IO.Path.Combine(App.ContentDirectory, "settings", name + ".json");

    /// <summary>The file of a text resource without its extension: "Localisation/English" is content/localisation/English.</summary>
    public static string TextPathWithoutExtension(string name)
    {
        string[] parts = name.Split('/');
        if (parts.Length > 1) parts[0] = parts[0].ToLowerInvariant();
        return System.IO.Path.Combine([App.ContentDirectory, .. parts]);
    }

    /// <summary>Whether a text resource of that name exists (without reading it or logging its absence).</summary>
    public static bool HasText(string name) => IsValidName(name) && TextFile(name) != null;

    private static string? TextFile(string name)
    {
        string stem = TextPathWithoutExtension(name);
        return new[] { stem + ".xml", stem + ".txt" }.FirstOrDefault(File.Exists);
    }

    private static TextAsset? LoadText(string name)
    {
        string stem = TextPathWithoutExtension(name);
        string? path = TextFile(name);
        if (path == null)
        {
            Log.Error($"Resources.Load: no text resource \"{name}\" ({SceneFiles.DisplayName(stem + ".xml")} does not exist).");
            return null;
        }
        try
        {
            return new TextAsset(name, File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resources.Load: {SceneFiles.DisplayName(path)} cannot be read: {e.Message}");
            return null;
        }
    }

    private static T? LoadSettings<T>(string name) where T : class
    {
        string path = SettingsPath(name);
        string file = SceneFiles.DisplayName(path);
        if (!File.Exists(path))
        {
            Log.Error($"Resources.Load: no settings resource \"{name}\" ({file} does not exist).");
            return null;
        }
        if (typeof(T).IsAbstract || typeof(T).GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Error($"Resources.Load: {typeof(T).Name} cannot hold a settings resource (it needs a public constructor without parameters).");
            return null;
        }
        try
        {
            using JsonDocument read = SceneFiles.Parse(SceneFiles.ReadFile(path, file), file);
            var reader = new ValueReader(file);
            if (read.RootElement.ValueKind != JsonValueKind.Object)
                throw reader.Fail(null, "", $"expected an object of {typeof(T).Name} settings, got {ValueReader.Shown(read.RootElement)}");
            using JsonDocument? kept = WithinRanges(typeof(T), read, file);
            var settings = (T)Activator.CreateInstance(typeof(T))!;
            reader.ReadMembers(settings, (kept ?? read).RootElement, null, "");
            reader.ResolveReferences();
            return settings;
        }
        catch (SceneLoadException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static bool IsValidName(string name) =>
        name.Length > 0 && !name.StartsWith('/') && !name.Contains('\\') && !name.Split('/').Contains("..") && !name.Split('/').Contains("");

    /// <summary>The settings object without its numbers that lie outside their fields' ranges (each warned about once); null when all are within them.</summary>
    private static JsonDocument? WithinRanges(Type type, JsonDocument document, string file)
    {
        var refused = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in document.RootElement.EnumerateObject())
        {
            string name = p.Name.StartsWith('@') ? p.Name[1..] : p.Name;
            if (type.GetField(name)?.GetCustomAttributes(typeof(SettingRangeAttribute), false) is not [SettingRangeAttribute attribute]) continue;
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double value) || attribute.Range.Contains(value)) continue;
            object? fallback = type.GetField(name)!.GetValue(Activator.CreateInstance(type));
            Log.Warning(FormattableString.Invariant($"{file}: \"{name}\" is {value:G9}, outside the allowed {attribute.Range}; the default {fallback} is used."));
            refused.Add(p.Name);
        }
        if (refused.Count == 0) return null;
        IEnumerable<string> kept = document.RootElement.EnumerateObject()
            .Where(p => !refused.Contains(p.Name))
            .Select(p => JsonSerializer.Serialize(p.Name) + ": " + p.Value.GetRawText());
        return SceneFiles.Parse("{" + string.Join(", ", kept) + "}", file);
    }
}
