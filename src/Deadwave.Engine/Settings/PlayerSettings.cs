using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Deadwave.Engine;

/// <summary>
/// The player's settings (see <see cref="SettingKeys"/>) and the key bindings they changed, kept in one
/// versioned JSON file in the config folder. The file is read at start and written whenever a setting
/// changes: to a temporary file first, then renamed over the old one, so a crash never leaves half a file.
/// Keys the game does not know are kept as they are. A file that is no JSON, or holds values of the wrong
/// type, is kept aside under a unique name with one log line, and the defaults stand in for what could not
/// be read. Numbers outside their range are refused one by one with a warning. Values given for one run
/// (<see cref="OverrideForRun"/>, the command line) are in force but never written.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    /// <summary>The format of the file this build writes.</summary>
    public const int Version = 1;

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> runOverrides = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, List<KeyCode>> bindings = new(StringComparer.Ordinal);
    private JsonObject root = [];
    private bool writeFailureLogged;

    public PlayerSettings(string? path = null)
    {
        Path = path;
        foreach (SettingDefinition d in SettingKeys.All) values[d.Key] = d.Default;
    }

    /// <summary>The settings in force; the host loads them at start.</summary>
    public static PlayerSettings Current { get; set; } = new();

    /// <summary>The file the settings are kept in; null keeps them in memory only.</summary>
    public string? Path { get; }

    /// <summary>False when the file could not be read (other than not being there): it is then never overwritten.</summary>
    public bool Writable { get; private set; } = true;

    /// <summary>Raised with the key after a setting changed (<see cref="BindingsKey"/> for the bindings).</summary>
    public event Action<string>? Changed;

    /// <summary>The key <see cref="Changed"/> reports when a binding changed.</summary>
    public const string BindingsKey = "controls.bindings";

    /// <summary>The buttons whose keys the player changed, with all their keys.</summary>
    public IReadOnlyDictionary<string, List<KeyCode>> Bindings => bindings;

    public static string PathIn(string configDirectory) => System.IO.Path.Combine(configDirectory, FileName);

    // ---------------------------------------------------------------- values

    public double Get(string key)
    {
        SettingKeys.Find(key);
        return runOverrides.TryGetValue(key, out double v) ? v : values[key];
    }

    public float Number(string key) => (float)Get(key);

    public bool Toggle(string key) => Get(key) >= 0.5;

    public int Choice(string key) => (int)Get(key);

    public string ChoiceName(string key) => SettingKeys.Find(key).Choices[Choice(key)];

    /// <summary>The stored value of a setting (what the file holds), ignoring an override for this run.</summary>
    public double Stored(string key)
    {
        SettingKeys.Find(key);
        return values[key];
    }

    /// <summary>Changes a setting (brought into its range), writes the file and tells <see cref="Changed"/>.</summary>
    public void Set(string key, double value)
    {
        SettingDefinition d = SettingKeys.Find(key);
        value = d.Clamp(value);
        bool overridden = runOverrides.Remove(key);
        if (!overridden && values[key] == value) return;
        values[key] = value;
        Save();
        Changed?.Invoke(key);
    }

    public void Set(string key, bool on) => Set(key, on ? 1 : 0);

    public void SetChoice(string key, string choice)
    {
        int index = SettingKeys.Find(key).Choices.ToList().IndexOf(choice);
        if (index < 0) throw new ArgumentException($"\"{choice}\" is not a choice of {key}.", nameof(choice));
        Set(key, index);
    }

    /// <summary>A value for this run only (the command line): in force, never written, dropped when the player sets it.</summary>
    public void OverrideForRun(string key, double value)
    {
        runOverrides[key] = SettingKeys.Find(key).Clamp(value);
        Changed?.Invoke(key);
    }

    /// <summary>Every setting and binding back to its default, written once.</summary>
    public void ResetAll()
    {
        foreach (SettingDefinition d in SettingKeys.All) values[d.Key] = d.Default;
        runOverrides.Clear();
        bindings.Clear();
        Save();
        foreach (SettingDefinition d in SettingKeys.All) Changed?.Invoke(d.Key);
        Changed?.Invoke(BindingsKey);
    }

    // ---------------------------------------------------------------- bindings

    /// <summary>Gives a button these keys (all of them: keyboard, mouse and pad); null goes back to the default keys.</summary>
    public void SetBinding(string button, IEnumerable<KeyCode>? keys)
    {
        if (keys == null) bindings.Remove(button);
        else bindings[button] = [.. keys];
        Save();
        Changed?.Invoke(BindingsKey);
    }

    /// <summary>Sets several buttons' keys at once (a swap), written once.</summary>
    public void SetBindings(IEnumerable<KeyValuePair<string, List<KeyCode>>> changes)
    {
        foreach (KeyValuePair<string, List<KeyCode>> c in changes) bindings[c.Key] = [.. c.Value];
        Save();
        Changed?.Invoke(BindingsKey);
    }

    /// <summary>Every button back to the keys of the game's bindings file.</summary>
    public void ResetBindings()
    {
        if (bindings.Count == 0) return;
        bindings.Clear();
        Save();
        Changed?.Invoke(BindingsKey);
    }

    /// <summary>Puts the player's bindings, sensitivities and inversions onto bindings read from the game's file.</summary>
    public void ApplyTo(InputBindings target)
    {
        foreach (KeyValuePair<string, List<KeyCode>> b in bindings)
            if (target.Buttons.ContainsKey(b.Key)) target.Buttons[b.Key] = [.. b.Value];
        if (target.Axes.TryGetValue(InputNames.MouseX, out AxisBinding? x))
        {
            x.Sensitivity *= Number(SettingKeys.MouseSensitivityX);
            x.GamepadScale = Number(SettingKeys.PadSensitivity) / Number(SettingKeys.MouseSensitivityX);
        }
        if (target.Axes.TryGetValue(InputNames.MouseY, out AxisBinding? y))
        {
            y.Sensitivity *= Number(SettingKeys.MouseSensitivityY);
            y.GamepadScale = Number(SettingKeys.PadSensitivity) / Number(SettingKeys.MouseSensitivityY);
            bool mouseInvert = Toggle(SettingKeys.InvertY), padInvert = Toggle(SettingKeys.PadInvertY);
            // The file's own inversion stays the base; the player's choice flips it.
            y.Invert ^= mouseInvert;
            if (mouseInvert != padInvert) y.GamepadScale = -y.GamepadScale;
        }
    }

    // ---------------------------------------------------------------- file

    /// <summary>
    /// Reads the settings file at <paramref name="path"/> (no file: the defaults). Never throws: what cannot be
    /// read is logged once and the defaults stand in for it.
    /// </summary>
    public static PlayerSettings Load(string path)
    {
        var s = new PlayerSettings(path);
        if (!File.Exists(path)) return s;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s.Writable = false;
            Log.Error($"Settings: {path} cannot be read ({e.Message}); the defaults are used and the file is left as it is.");
            return s;
        }
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject;
        }
        catch (JsonException e)
        {
            s.KeepAside($"is not a settings file ({e.Message})", move: true);
            return s;
        }
        if (root == null)
        {
            s.KeepAside("is not a settings file (no JSON object)", move: true);
            return s;
        }
        s.root = root;
        var wrong = new List<string>();
        s.Read(root, wrong);
        if (wrong.Count > 0) s.KeepAside($"has values of the wrong type ({string.Join(", ", wrong)})", move: false);
        return s;
    }

    private void Read(JsonObject file, List<string> wrong)
    {
        string where = "Settings: " + Path;
        if (file["version"] is JsonNode versionNode)
        {
            if (versionNode.GetValueKind() != JsonValueKind.Number || !versionNode.AsValue().TryGetValue(out int version) || version < 1) wrong.Add("version");
            else if (version > Version) Log.Warning($"{where}: written by a newer game (version {version}, this one writes {Version}); the settings it knows are read and the rest is kept.");
        }
        foreach (IGrouping<string, SettingDefinition> section in SettingKeys.All.GroupBy(d => d.Section))
        {
            JsonNode? node = file[section.Key];
            if (node == null) continue;
            if (node is not JsonObject obj)
            {
                wrong.Add(section.Key);
                continue;
            }
            foreach (SettingDefinition d in section)
                if (obj[d.Name] is JsonNode v && !ReadValue(d, v, where)) wrong.Add(d.Key);
            if (section.Key == SettingKeys.Controls && obj["bindings"] is JsonNode b) ReadBindings(b, where, wrong);
        }
    }

    private bool ReadValue(SettingDefinition d, JsonNode node, string where)
    {
        JsonValueKind kind = node.GetValueKind();
        switch (d.Kind)
        {
            case SettingKind.Toggle:
                if (kind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                values[d.Key] = node.GetValue<bool>() ? 1 : 0;
                return true;
            case SettingKind.Choice:
                if (kind != JsonValueKind.String) return false;
                string name = node.GetValue<string>();
                int index = d.Choices.ToList().FindIndex(c => string.Equals(c, name, StringComparison.OrdinalIgnoreCase));
                if (index >= 0) values[d.Key] = index;
                else Log.Warning($"{where}: \"{d.Key}\" is \"{name}\", not one of {string.Join(", ", d.Choices)}; the default {d.Choices[(int)d.Default]} is used.");
                return true;
            default:
                if (kind != JsonValueKind.Number) return false;
                values[d.Key] = d.Range.Checked(node.GetValue<double>(), (float)d.Default, where, d.Key);
                return true;
        }
    }

    private void ReadBindings(JsonNode node, string where, List<string> wrong)
    {
        if (node is not JsonObject obj)
        {
            wrong.Add(BindingsKey);
            return;
        }
        foreach (KeyValuePair<string, JsonNode?> p in obj)
        {
            string key = $"{BindingsKey}.{p.Key}";
            if (p.Value is not JsonArray list || list.Any(k => k?.GetValueKind() != JsonValueKind.String))
            {
                wrong.Add(key);
                continue;
            }
            var keys = new List<KeyCode>();
            foreach (string name in list.Select(k => k!.GetValue<string>()))
            {
                if (Enum.TryParse(name, ignoreCase: false, out KeyCode code) && !int.TryParse(name, out _)) keys.Add(code);
                else Log.Warning($"{where}: \"{key}\" names an unknown key \"{name}\"; it is left out.");
            }
            bindings[p.Key] = keys;
        }
    }

    /// <summary>
    /// Writes the file (temporary file, then rename). A folder that cannot be written is logged once; the
    /// settings still hold for this run.
    /// </summary>
    public void Save()
    {
        if (Path == null || !Writable) return;
        root["version"] = Version;
        foreach (SettingDefinition d in SettingKeys.All)
        {
            if (root[d.Section] is not JsonObject section) root[d.Section] = section = [];
            double v = values[d.Key];
            section[d.Name] = d.Kind switch
            {
                SettingKind.Toggle => JsonValue.Create(v >= 0.5),
                SettingKind.Choice => JsonValue.Create(d.Choices[(int)v]),
                _ => JsonValue.Create(Math.Round(v, 4)),
            };
        }
        var list = new JsonObject();
        foreach (KeyValuePair<string, List<KeyCode>> b in bindings) list[b.Key] = new JsonArray([.. b.Value.Select(k => JsonValue.Create(k.ToString()))]);
        ((JsonObject)root[SettingKeys.Controls]!)["bindings"] = list;
        string temporary = Path + ".tmp";
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, root.ToJsonString(WriteOptions) + "\n");
            File.Move(temporary, Path, overwrite: true);
            writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!writeFailureLogged) Log.Error($"Settings: {Path} cannot be written ({e.Message}); the changes hold until the game closes.");
            writeFailureLogged = true;
            try
            {
                if (File.Exists(temporary)) File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The failed temporary file is left; the next write replaces it.
            }
        }
    }

    /// <summary>Keeps the file under a unique name beside it (moved, or copied when the rest of it is still used) and says so once.</summary>
    private void KeepAside(string problem, bool move)
    {
        string folder = System.IO.Path.GetDirectoryName(Path!) ?? ".";
        string stamp = App.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = System.IO.Path.Combine(folder, $"settings.damaged-{stamp}.json");
        for (int n = 2; File.Exists(aside); n++) aside = System.IO.Path.Combine(folder, $"settings.damaged-{stamp}-{n}.json");
        string used = move ? "the defaults are used" : "the defaults are used for those";
        try
        {
            if (move) File.Move(Path!, aside);
            else File.Copy(Path!, aside);
            Log.Error($"Settings: {Path} {problem}; it is kept as {aside} and {used}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Writable = false;
            Log.Error($"Settings: {Path} {problem}; it could not be kept aside ({e.Message}), so it is left as it is and {used}.");
        }
    }
}
