namespace Deadwave.Game;

/// <summary>
/// The two sound switches, effects and music, and their stored state ("audio", "music": 1 or absent is on, any
/// other value off; a switch stores 0 for off). A switch mutes its own source and the mixer's channel of the
/// same kind, so every sound of the game goes quiet, in the menu and in the levels.
/// </summary>
public sealed class Sound : Behaviour
{
    public static Sound? instance;

    public SceneObject? SoundOn;
    public SceneObject? SoundOff;
    public SceneObject? MusicOn;
    public SceneObject? MusicOff;
    public AudioSource? audioSource;
    public AudioSource? MisicAudioSource;

    /// <summary>Mutes the mixer's channels as the stored switches say (every scene's sound player calls this).</summary>
    public static void ApplyStoredSwitches()
    {
        Audio.SetMuted(AudioChannel.Effects, ProgressStore.Audio.Get() != 1);
        Audio.SetMuted(AudioChannel.Music, ProgressStore.Music.Get() != 1);
    }

    protected override void Start()
    {
        instance = this;
        audioStatus();
    }

    /// <summary>Shows and applies the stored state of both switches.</summary>
    public void audioStatus()
    {
        Apply(ProgressStore.Audio.Get() == 1, audioSource, SoundOn, SoundOff, AudioChannel.Effects);
        Apply(ProgressStore.Music.Get() == 1, MisicAudioSource, MusicOn, MusicOff, AudioChannel.Music);
    }

    /// <summary>The effects switch: true turns effects off, false turns them on.</summary>
    public void AudioController(bool _isOn)
    {
        ProgressStore.Audio.Set(_isOn ? 0 : 1);
        Apply(!_isOn, audioSource, SoundOn, SoundOff, AudioChannel.Effects);
    }

    /// <summary>The music switch: true turns music off, false turns it on.</summary>
    public void MusicController(bool _isOn)
    {
        ProgressStore.Music.Set(_isOn ? 0 : 1);
        Apply(!_isOn, MisicAudioSource, MusicOn, MusicOff, AudioChannel.Music);
    }

    private static void Apply(bool on, AudioSource? source, SceneObject? onFace, SceneObject? offFace, AudioChannel channel)
    {
        if (source.Exists()) source.Mute = !on;
        Audio.SetMuted(channel, !on);
        if (onFace.Exists()) onFace.SetActive(on);
        if (offFace.Exists()) offFace.SetActive(!on);
    }
}
