namespace Deadwave.Engine;

public enum AudioEventKind
{
    Play,
    OneShot,
    Stop,
    Pause,
    Resume,
}

/// <summary>One thing that happened to a sound (recorded for tests).</summary>
public readonly record struct AudioEvent(long Frame, AudioEventKind Kind, string Clip, string Source, float Volume);

/// <summary>What plays the sounds: the desktop's audio device, or nothing.</summary>
public interface IAudioOutput
{
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volume);
    void Change(AudioSource source, AudioEventKind kind);

    /// <summary>Once per frame: follow volumes, pitches and positions of the live sources.</summary>
    void Update(IReadOnlyList<AudioSource> sources, AudioListener? listener);

    void Release(AudioSource source);

    /// <summary>Makes a clip ready to play ahead of its first play (any thread); playing a clip not prepared prepares it then.</summary>
    void Prepare(AudioClip clip);
}

/// <summary>Plays nothing (headless runs, machines without a sound device).</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume) { }
    public void Change(AudioSource source, AudioEventKind kind) { }
    public void Update(IReadOnlyList<AudioSource> sources, AudioListener? listener) { }
    public void Release(AudioSource source) { }
    public void Prepare(AudioClip clip) { }
}

/// <summary>The audio model: live sources, the output, a master volume and an optional record of events.</summary>
public static class Audio
{
    private static readonly List<AudioSource> Sources = [];
    // The sources whose main voice may be running: the frame's advance visits these, not every source of a crowd.
    private static readonly List<AudioSource> Running = [];
    private static readonly List<AudioEvent> History = [];

    public static IAudioOutput Output { get; set; } = new NullAudioOutput();

    /// <summary>Every sound volume is multiplied by this.</summary>
    public static float MasterVolume { get; set; } = 1f;

    private static bool effectsMuted, musicMuted;

    /// <summary>Whether a mixer channel is silenced (every source on it plays at volume 0).</summary>
    public static bool IsMuted(AudioChannel channel) => channel == AudioChannel.Music ? musicMuted : effectsMuted;

    /// <summary>Silences or restores a mixer channel; it stays so across scene loads.</summary>
    public static void SetMuted(AudioChannel channel, bool muted)
    {
        if (channel == AudioChannel.Music) musicMuted = muted;
        else effectsMuted = muted;
    }

    private static readonly float[] channelVolumes = [1f, 1f, 1f];

    /// <summary>A channel's volume (0..1), the player's setting; every source on it is multiplied by it.</summary>
    public static float ChannelVolume(AudioChannel channel) => channelVolumes[(int)channel];

    public static void SetChannelVolume(AudioChannel channel, float volume) => channelVolumes[(int)channel] = Math.Clamp(volume, 0f, 1f);

    /// <summary>When set, every play, one-shot, stop and pause is kept in <see cref="Events"/>.</summary>
    public static bool Record { get; set; }

    public static IReadOnlyList<AudioEvent> Events => History;
    public static IReadOnlyList<AudioSource> LiveSources => Sources;

    internal static void Reset()
    {
        foreach (AudioSource s in Sources)
        {
            Output.Release(s);
            s.SourceSlot = -1;
            s.Running = false;
        }
        Sources.Clear();
        Running.Clear();
        History.Clear();
        MasterVolume = 1f;
        effectsMuted = musicMuted = false;
        Array.Fill(channelVolumes, 1f);
        Record = false;
        Output = new NullAudioOutput();
    }

    public static void ClearEvents() => History.Clear();

    internal static void Register(AudioSource source)
    {
        if (source.SourceSlot >= 0) return;
        source.SourceSlot = Sources.Count;
        Sources.Add(source);
        if (source.HasVoice) Started(source);
    }

    internal static void Unregister(AudioSource source)
    {
        int slot = source.SourceSlot;
        if (slot < 0) return;
        // The last source takes the leaving one's place.
        AudioSource last = Sources[^1];
        Sources[slot] = last;
        last.SourceSlot = slot;
        Sources.RemoveAt(Sources.Count - 1);
        source.SourceSlot = -1;
        Output.Release(source);
    }

    /// <summary>A source started its main voice: it is advanced every frame until the voice ends.</summary>
    internal static void Started(AudioSource source)
    {
        if (source.Running || source.SourceSlot < 0) return;
        source.Running = true;
        Running.Add(source);
    }

    internal static void Played(AudioSource source, AudioClip clip, AudioEventKind kind, float volume)
    {
        if (Record) History.Add(new AudioEvent(Time.FrameCount, kind, clip.Name, source.SceneObject.Path, volume));
        Output.Play(source, clip, kind == AudioEventKind.OneShot, volume);
    }

    internal static void Changed(AudioSource source, AudioEventKind kind)
    {
        if (Record) History.Add(new AudioEvent(Time.FrameCount, kind, source.Clip?.Name ?? "", source.SceneObject.Path, source.Volume));
        Output.Change(source, kind);
    }

    /// <summary>Once per frame, after the GUI pass.</summary>
    internal static void Update(float realSeconds)
    {
        for (int i = Running.Count - 1; i >= 0; i--)
        {
            AudioSource s = Running[i];
            if (s.SourceSlot >= 0) s.Advance(realSeconds);
            if (s.SourceSlot >= 0 && s.HasVoice) continue;
            s.Running = false;
            Running[i] = Running[^1];
            Running.RemoveAt(Running.Count - 1);
        }
        Output.Update(Sources, AudioListener.Current);
    }
}
