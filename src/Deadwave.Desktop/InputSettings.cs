using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// Loads the game's key bindings: the built-in defaults, then <c>content/settings/input.json</c>. The
/// player's changes live in the settings file (<see cref="PlayerSettings"/>). A player's own
/// <c>input.json</c> in the config folder, from before there was a settings file, is read once into the
/// settings file and then renamed <c>input.json.migrated</c>, so it is neither lost nor read twice.
/// A file that cannot be read at all is reported and skipped; in one that can, each entry that cannot be
/// used is warned about and left out (see <see cref="InputBindings.Apply"/>).
/// </summary>
public static class InputSettings
{
    public const string FileName = "input.json";

    public static string ContentPath => Path.Combine(App.ContentDirectory, "settings", FileName);

    public static string? PlayerPath => string.IsNullOrEmpty(App.ConfigDirectory) ? null : Path.Combine(App.ConfigDirectory, FileName);

    /// <summary>The game's bindings: the defaults with the content file on top.</summary>
    public static InputBindings Load()
    {
        InputBindings bindings = InputBindings.CreateDefault();
        if (!File.Exists(ContentPath)) Log.Warning($"Input: {ContentPath} not found; using the built-in bindings.");
        else ApplyFile(bindings, ContentPath, definesNames: true);
        return bindings;
    }

    /// <summary>
    /// Moves a player's old <c>input.json</c> into <paramref name="settings"/> when there is one: the buttons it
    /// changes become the player's bindings, its look sensitivities and inversion the player's settings.
    /// Returns whether there was one to move.
    /// </summary>
    public static bool Migrate(PlayerSettings settings, InputBindings game)
    {
        if (PlayerPath is not string own || !File.Exists(own)) return false;
        InputBindings theirs = game.Copy();
        if (!ApplyFile(theirs, own)) return false;
        var changed = theirs.Buttons.Where(b => !game.Buttons.TryGetValue(b.Key, out List<KeyCode>? keys) || !keys.SequenceEqual(b.Value)).ToList();
        if (changed.Count > 0) settings.SetBindings(changed);
        foreach ((string axis, string key) in new[] { (InputNames.MouseX, SettingKeys.MouseSensitivityX), (InputNames.MouseY, SettingKeys.MouseSensitivityY) })
            if (game.Axes.TryGetValue(axis, out AxisBinding? ours) && theirs.Axes.TryGetValue(axis, out AxisBinding? old) && ours.Sensitivity > 0f && old.Sensitivity != ours.Sensitivity)
                settings.Set(key, old.Sensitivity / ours.Sensitivity);
        if (game.Axes.TryGetValue(InputNames.MouseY, out AxisBinding? y) && theirs.Axes.TryGetValue(InputNames.MouseY, out AxisBinding? oldY) && oldY.Invert != y.Invert)
            settings.Set(SettingKeys.InvertY, true);
        settings.Save();
        string kept = own + ".migrated";
        for (int n = 2; File.Exists(kept); n++) kept = $"{own}.migrated-{n}";
        try
        {
            File.Move(own, kept);
            Log.Info($"Settings: the bindings of {own} are now in {settings.Path}; the old file is kept as {kept}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings: the bindings of {own} were read into the settings, but it could not be renamed ({e.Message}).");
        }
        return true;
    }

    /// <summary>Applies one file; returns false (and logs why) when it cannot be read, and then nothing of it was applied.</summary>
    public static bool ApplyFile(InputBindings bindings, string path, bool definesNames = false)
    {
        try
        {
            bindings.Apply(File.ReadAllText(path), path, definesNames);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Log.Error($"Input: {path} was not applied: {e.Message}");
            return false;
        }
    }
}
