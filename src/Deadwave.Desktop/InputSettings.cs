using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// Loads the key bindings: the defaults, then <c>content/settings/input.json</c>, then the player's own
/// <c>input.json</c> in the config folder when there is one. A file that cannot be read at all is
/// reported and skipped; in one that can, each entry that cannot be used is warned about and left out
/// (see <see cref="InputBindings.Apply"/>), so the game still starts with every binding it could take.
/// </summary>
public static class InputSettings
{
    public const string FileName = "input.json";

    public static string ContentPath => Path.Combine(App.ContentDirectory, "settings", FileName);

    public static string? PlayerPath => string.IsNullOrEmpty(App.ConfigDirectory) ? null : Path.Combine(App.ConfigDirectory, FileName);

    public static InputBindings Load()
    {
        InputBindings bindings = InputBindings.CreateDefault();
        if (!File.Exists(ContentPath)) Log.Warning($"Input: {ContentPath} not found; using the built-in bindings.");
        else ApplyFile(bindings, ContentPath, definesNames: true);
        if (PlayerPath is string own && File.Exists(own)) ApplyFile(bindings, own);
        return bindings;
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
