using System.Text.Json;

namespace Deadwave.Game;

/// <summary>
/// The "GameSettings" settings resource (content/settings/GameSettings.json): speed, frame rate and
/// the named-sound player's music and effect volumes.
/// </summary>
public sealed class GameSettings
{
    public const string ResourceName = "GameSettings";

    public float timeScale = 1f;
    public int framerate = 60;
    public bool showFPSCounter;
    public float MusicVolume = 0.7f;
    public float SFXVolume = 0.9f;

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The settings file's path under the content folder.</summary>
    public static string ResourcePath => Path.Combine(App.ContentDirectory, "settings", ResourceName + ".json");

    /// <summary>
    /// Reads the resource. A missing or unreadable file is logged as an error naming the file and the
    /// fault, and the values above are used so that the game still plays with sound.
    /// </summary>
    public static GameSettings Load()
    {
        string path = ResourcePath;
        if (!File.Exists(path))
        {
            Log.Error($"Settings resource \"{ResourceName}\" not found ({path}); using the built-in volumes.");
            return new GameSettings();
        }
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Options) ?? new GameSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: settings resource \"{ResourceName}\" cannot be read: {e.Message}; using the built-in volumes.");
            return new GameSettings();
        }
    }
}
