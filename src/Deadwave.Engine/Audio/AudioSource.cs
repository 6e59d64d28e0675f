namespace Deadwave.Engine;

public enum AudioRolloffMode
{
    Logarithmic,
    Linear,
}

/// <summary>
/// Plays clips from an object: one main voice (<see cref="Play"/>, looping or not) plus any number of
/// one-shots. Playback runs in real time (the time scale does not slow it); positional sources fade
/// with distance to the <see cref="AudioListener"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;

    /// <summary>The mixer channel the source plays on; a muted channel silences it (see <see cref="Audio.SetMuted"/>).</summary>
    public AudioChannel Channel = AudioChannel.Effects;

    /// <summary>0 plays flat (2D), 1 fully positional (3D).</summary>
    public float SpatialBlend;

    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;
    public float DopplerLevel = 1f;
    public bool BypassEffects;
    public bool BypassListenerEffects;
    public bool BypassReverbZones;

    private bool playing;
    private bool paused;
    private float position;

    /// <summary>Place in the audio model's list of live sources (-1 when not in it), and whether it is in the list of running voices.</summary>
    internal int SourceSlot = -1;
    internal bool Running;

    /// <summary>The main voice is started (playing or paused), so the frame's advance must see it.</summary>
    internal bool HasVoice => playing;

    /// <summary>The main voice is playing (not paused, not past the end of a non-looping clip).</summary>
    [Transient] public bool IsPlaying => playing && !paused;

    /// <summary>Playback position of the main voice, in seconds.</summary>
    [Transient]
    public float Time
    {
        get => position;
        set => position = Math.Max(0f, value);
    }

    /// <summary>Starts the main voice from the beginning of <see cref="Clip"/>.</summary>
    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        paused = false;
        position = 0f;
        Audio.Started(this);
        Audio.Played(this, Clip, AudioEventKind.Play, Volume);
    }

    /// <summary>Plays a clip once over whatever the source plays, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Audio.Played(this, clip, AudioEventKind.OneShot, Volume * volumeScale);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        paused = false;
        position = 0f;
        Audio.Changed(this, AudioEventKind.Stop);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        Audio.Changed(this, AudioEventKind.Pause);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        Audio.Changed(this, AudioEventKind.Resume);
    }

    /// <summary>Volume after mute, the channel's mute and volume, the master volume and distance to the listener.</summary>
    public float EffectiveVolume(AudioListener? listener)
    {
        if (Mute || Audio.IsMuted(Channel)) return 0f;
        float volume = Volume * Audio.MasterVolume * Audio.ChannelVolume(Channel);
        if (SpatialBlend <= 0f || listener == null || !listener.Exists()) return volume;
        float distance = System.Numerics.Vector3.Distance(listener.Transform.Position, Transform.Position);
        float attenuation = RolloffMode == AudioRolloffMode.Linear
            ? Mathf.Clamp01(1f - (distance - MinDistance) / Math.Max(0.001f, MaxDistance - MinDistance))
            : distance <= MinDistance ? 1f : distance >= MaxDistance ? 0f : MinDistance / distance;
        return volume * Mathf.Lerp(1f, attenuation, SpatialBlend);
    }

    /// <summary>Advances the main voice by real time; a non-looping clip stops at its end.</summary>
    internal void Advance(float realSeconds)
    {
        if (!playing || paused || Clip == null) return;
        position += realSeconds * Math.Abs(Pitch);
        if (position < Clip.Length) return;
        if (Loop)
        {
            position %= Math.Max(Clip.Length, 1e-4f);
            return;
        }
        playing = false;
        position = 0f;
    }

    protected override void Awake() => Audio.Register(this);

    protected override void OnEnable()
    {
        if (PlayOnAwake && !playing) Play();
    }

    protected override void OnDisable()
    {
        if (playing) Stop();
    }

    protected override void OnDestroy() => Audio.Unregister(this);
}
