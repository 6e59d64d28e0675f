using System.Diagnostics.CodeAnalysis;

namespace Deadwave.Game;

/// <summary>
/// Plays sounds by name from its <see cref="sounds"/> list. Effects play once at the effect volume of the
/// "GameSettings" resource times the item's volume, looping items on a voice of their own until stopped;
/// music plays on the music voice at the music volume times the item's volume. Each play picks one of the
/// item's clips at random. An empty name plays nothing; an unknown name plays nothing and is reported once.
/// The stored "audio" and "music" switches mute the two voices, and the mixer's effects and music channels
/// (every sound of the scene), when the player starts.
/// </summary>
public sealed class NamedSoundPlayer : Behaviour
{
    public static NamedSoundPlayer? GlobalRefrence;

    public static NamedSoundPlayer? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    public List<AudioItem> sounds = [];

    /// <summary>The voice of one-shot effects; made on a child object when not set in the scene.</summary>
    public AudioSource? effectsSource;

    /// <summary>The voice of music; made on a child object when not set in the scene.</summary>
    public AudioSource? musicSource;

    [Transient] public GameSettings Settings { get; private set; } = new();

    private readonly Dictionary<string, AudioSource> loops = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private static bool reportedMissingPlayer;

    internal static void Reset() => reportedMissingPlayer = false;

    /// <summary>Plays an effect through the scene's sound player; a scene without one plays nothing (reported once).</summary>
    public static void Play(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        NamedSoundPlayer? player = instance;
        if (player == null)
        {
            if (!reportedMissingPlayer) Log.Warning($"No NamedSoundPlayer in the scene; sound \"{name}\" is not played.");
            reportedMissingPlayer = true;
            return;
        }
        player.PlaySound(name);
    }

    protected override void Awake()
    {
        Settings = GameSettings.Load();
        effectsSource ??= MakeVoice("Effects");
        musicSource ??= MakeVoice("Music");
        musicSource.Channel = AudioChannel.Music;
        effectsSource.Mute = ProgressStore.Audio.Get() != 1;
        musicSource.Mute = ProgressStore.Music.Get() != 1;
        Sound.ApplyStoredSwitches();
    }

    /// <summary>Plays the effect of that name (scene bindings call this).</summary>
    public void PlaySound(string name)
    {
        if (!TryTake(name, out AudioItem? item, out AudioClip? clip)) return;
        float volume = Settings.SFXVolume * item.volume;
        if (!item.loop)
        {
            effectsSource?.PlayOneShot(clip, volume);
            return;
        }
        if (!loops.TryGetValue(name, out AudioSource? voice) || !voice.Exists())
        {
            voice = MakeVoice("Loop " + name);
            loops[name] = voice;
        }
        voice.Mute = effectsSource?.Mute ?? false;
        voice.Clip = clip;
        voice.Loop = true;
        voice.Volume = volume;
        if (!voice.IsPlaying) voice.Play();
    }

    /// <summary>Stops a looping effect.</summary>
    public void StopSound(string name)
    {
        if (loops.TryGetValue(name, out AudioSource? voice) && voice.Exists()) voice.Stop();
    }

    /// <summary>Plays the item of that name on the music voice, replacing what plays there.</summary>
    public void PlayMusic(string name)
    {
        if (musicSource == null || !TryTake(name, out AudioItem? item, out AudioClip? clip)) return;
        musicSource.Clip = clip;
        musicSource.Loop = item.loop;
        musicSource.Volume = Settings.MusicVolume * item.volume;
        musicSource.Play();
    }

    public void StopMusic() => musicSource?.Stop();

    /// <summary>Finds the item, applies its repeat guard and picks a clip; false when nothing should play.</summary>
    private bool TryTake(string name, [NotNullWhen(true)] out AudioItem? item,
        [NotNullWhen(true)] out AudioClip? clip)
    {
        item = null;
        clip = null;
        if (string.IsNullOrEmpty(name)) return false;
        item = sounds.Find(s => s.name == name);
        if (item == null)
        {
            if (reportedUnknown.Add(name)) Log.Warning($"NamedSoundPlayer on {SceneObject.Path} has no sound named \"{name}\".", this);
            return false;
        }
        float now = Time.UnscaledTime;
        if (item.HasPlayed && now - item.lastTimePlayed < item.MinTimeBetweenCall) return false;
        AudioClip?[] clips = item.clip;
        if (clips.Length == 0)
        {
            if (reportedUnknown.Add(name)) Log.Warning($"NamedSoundPlayer on {SceneObject.Path}: sound \"{name}\" has no clips.", this);
            return false;
        }
        clip = clips[Rng.Range(0, clips.Length)];
        if (clip == null) return false;
        item.HasPlayed = true;
        item.lastTimePlayed = now;
        return true;
    }

    private AudioSource MakeVoice(string name)
    {
        var voice = new SceneObject(name);
        voice.Transform.SetParent(Transform, worldPositionStays: false);
        return voice.AddComponent<AudioSource>();
    }
}
