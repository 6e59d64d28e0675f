namespace Deadwave.Game;

/// <summary>
/// The "GameSettings" settings resource (content/settings/GameSettings.json): speed, frame rate and
/// the named-sound player's music and effect volumes.
/// </summary>
public sealed class GameSettings
{
    public const string ResourceName = "GameSettings";

    [SettingRange(0.01, 10)] public float timeScale = 1f;
    [SettingRange(1, 1000)] public int framerate = 60;
    public bool showFPSCounter;
    [SettingRange(0, 1)] public float MusicVolume = 0.7f;
    [SettingRange(0, 1)] public float SFXVolume = 0.9f;

    /// <summary>
    /// The resource. When it is missing or broken (the resource loader logs the file and the fault) the
    /// values above are used, so the game still plays with sound.
    /// </summary>
    public static GameSettings Load()
    {
        GameSettings? loaded = Resources.Load<GameSettings>(ResourceName);
        if (loaded != null) return loaded;
        Log.Warning($"Settings resource \"{ResourceName}\" is not available; the built-in volumes are used.");
        return new GameSettings();
    }

}
