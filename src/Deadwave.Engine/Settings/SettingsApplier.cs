namespace Deadwave.Engine;

/// <summary>
/// Puts the engine's share of the player settings into force: the bindings the input system answers to
/// (the game's bindings with the player's keys, sensitivities and inversions) the master volume and the mixer's channel volumes. The
/// host attaches the settings once at start (and after a reset); every change is applied as it happens.
/// </summary>
public static class SettingsApplier
{
    private static PlayerSettings? attached;

    /// <summary>Applies the settings now and whenever they change (a second attach replaces the first).</summary>
    public static void Attach(PlayerSettings settings)
    {
        if (attached != null) attached.Changed -= OnChanged;
        attached = settings;
        settings.Changed += OnChanged;
        Apply(settings);
    }

    public static void Apply(PlayerSettings settings)
    {
        InputBindings bindings = Input.DefaultBindings.Copy();
        settings.ApplyTo(bindings);
        Input.Bindings = bindings;
        Audio.MasterVolume = settings.Number(SettingKeys.MasterVolume) / 100f;
        Audio.SetChannelVolume(AudioChannel.Music, settings.Number(SettingKeys.MusicVolume) / 100f);
        Audio.SetChannelVolume(AudioChannel.Effects, settings.Number(SettingKeys.EffectsVolume) / 100f);
        Audio.SetChannelVolume(AudioChannel.Voice, settings.Number(SettingKeys.VoiceVolume) / 100f);
    }

    private static void OnChanged(string key)
    {
        if (attached != null) Apply(attached);
    }
}
