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

    /// <summary>
    /// The resource. When it is missing or broken (the resource loader logs the file and the fault) the
    /// values above are used, so the game still plays with sound.
    /// </summary>
    public static GameSettings Load()
    {
        GameSettings? loaded = Resources.Load<GameSettings>(ResourceName);
        if (loaded != null) return loaded.Checked();
        Log.Warning($"Settings resource \"{ResourceName}\" is not available; the built-in volumes are used.");
        return new GameSettings();
    }

    /// <summary>
    /// Puts every value outside its range back to its default, with one warning each. The loaded resource is
    /// kept, so it is mended once and later loads find it sound.
    /// </summary>
    private GameSettings Checked()
    {
        var defaults = new GameSettings();
        string file = SceneFiles.DisplayName(Resources.SettingsPath(ResourceName));
        timeScale = new SettingRange(0.01, 10).Checked(timeScale, defaults.timeScale, file, nameof(timeScale));
        framerate = new SettingRange(1, 1000).Checked(framerate, defaults.framerate, file, nameof(framerate));
        MusicVolume = new SettingRange(0, 1).Checked(MusicVolume, defaults.MusicVolume, file, nameof(MusicVolume));
        SFXVolume = new SettingRange(0, 1).Checked(SFXVolume, defaults.SFXVolume, file, nameof(SFXVolume));
        return this;
    }
}
