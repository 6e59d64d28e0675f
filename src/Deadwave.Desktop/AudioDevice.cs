using Deadwave.Engine;
using Raylib_cs;

namespace Deadwave.Desktop;

/// <summary>
/// Plays the engine's sounds on raylib's audio device. Each clip is uploaded once; a small pool of
/// aliases of it lets one clip sound several times at once (a source's main voice plus layered
/// one-shots, several sources with the same clip). Volumes and stereo pan follow the sources and the
/// listener every frame. Open it with <see cref="TryOpen"/>: without an output device there is none,
/// and the host uses <see cref="NullAudioOutput"/>.
/// </summary>
public sealed class AudioDevice : IAudioOutput, IDisposable
{
    /// <summary>How many voices one clip may sound with at once; the oldest one-shot makes room beyond that.</summary>
    public const int VoicesPerClip = 8;

    private sealed class ClipSounds(Sound first)
    {
        public readonly List<Sound> Pool = [first];
    }

    private sealed class Voice(Sound sound, AudioSource source, float volume, bool main)
    {
        public readonly Sound Sound = sound;
        public readonly AudioSource Source = source;
        public readonly float Volume = volume;
        public readonly bool Main = main;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = [];
    private readonly Lock clipsGate = new();
    private readonly Lock deviceGate = new();
    private volatile bool disposed;

    private AudioDevice()
    {
    }

    /// <summary>Opens the default output device, or returns null when none is ready.</summary>
    public static AudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new AudioDevice() : null;
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        if (disposed) return;
        if (!oneShot) StopMain(source);
        if (!TryAcquire(clip, out Sound sound)) return;
        var voice = new Voice(sound, source, volume, !oneShot);
        voices.Add(voice);
        Apply(voice, AudioListener.Current);
        Raylib.PlaySound(sound);
    }

    public void Change(AudioSource source, AudioEventKind kind)
    {
        Voice? main = voices.Find(v => v.Main && v.Source == source);
        if (main == null) return;
        switch (kind)
        {
            case AudioEventKind.Stop:
                Raylib.StopSound(main.Sound);
                voices.Remove(main);
                break;
            case AudioEventKind.Pause:
                Raylib.PauseSound(main.Sound);
                main.Paused = true;
                break;
            case AudioEventKind.Resume:
                Raylib.ResumeSound(main.Sound);
                main.Paused = false;
                break;
        }
    }

    public void Update(IReadOnlyList<AudioSource> sources, AudioListener? listener)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Voice v = voices[i];
            if (v.Paused) continue;
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // raylib sounds do not loop by themselves: a looping main voice starts again.
                if (v.Main && v.Source.Loop && v.Source.IsPlaying && !v.Source.IsDestroyed)
                {
                    Raylib.PlaySound(v.Sound);
                }
                else
                {
                    voices.RemoveAt(i);
                    continue;
                }
            }
            Apply(v, listener);
        }
    }

    public void Release(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source != source) continue;
            Raylib.StopSound(voices[i].Sound);
            voices.RemoveAt(i);
        }
    }

    private void StopMain(AudioSource source)
    {
        int i = voices.FindIndex(v => v.Main && v.Source == source);
        if (i < 0) return;
        Raylib.StopSound(voices[i].Sound);
        voices.RemoveAt(i);
    }

    private static void Apply(Voice v, AudioListener? listener)
    {
        Raylib.SetSoundVolume(v.Sound, AudioMix.Gain(v.Source, listener, v.Volume));
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(v.Source.Pitch, 0.05f, 4f));
        Raylib.SetSoundPan(v.Sound, AudioMix.RaylibPan(AudioMix.Pan(v.Source, listener)));
    }

    /// <summary>A sound of the clip that no voice is using: from the pool, a new alias, or the oldest one-shot's.</summary>
    private bool TryAcquire(AudioClip clip, out Sound sound)
    {
        sound = default;
        ClipSounds? sounds = Upload(clip);
        if (sounds == null) return false;
        foreach (Sound s in sounds.Pool)
        {
            if (voices.Exists(v => SameSound(v.Sound, s))) continue;
            sound = s;
            return true;
        }
        if (sounds.Pool.Count < VoicesPerClip)
        {
            // Aliases share the clip's samples. Only valid sounds get one: an alias of an invalid sound crashes.
            sound = Raylib.LoadSoundAlias(sounds.Pool[0]);
            sounds.Pool.Add(sound);
            return true;
        }
        Voice? oldest = voices.Find(v => !v.Main && sounds.Pool.Exists(s => SameSound(s, v.Sound)));
        if (oldest == null) return false;
        Raylib.StopSound(oldest.Sound);
        voices.Remove(oldest);
        sound = oldest.Sound;
        return true;
    }

    private static bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    /// <summary>
    /// Makes the clip ready to play: its samples converted and loaded into the device's format, which costs about a
    /// millisecond per second of sound. Safe from any thread; the game calls it on worker threads as its clips are
    /// made, so that a clip's first play converts nothing on the game thread.
    /// </summary>
    public void Prepare(AudioClip clip)
    {
        lock (clipsGate)
        {
            if (clips.ContainsKey(clip)) return;
        }
        if (Load(clip) is not { } sound) return;
        lock (clipsGate)
        {
            if (!disposed && clips.TryAdd(clip, new ClipSounds(sound))) return;
        }
        // Another thread was quicker, or the device closed meanwhile.
        Unload(sound);
    }

    /// <summary>Whether <see cref="Prepare"/> (or an earlier play) has loaded the clip.</summary>
    internal bool IsLoaded(AudioClip clip)
    {
        lock (clipsGate) return clips.ContainsKey(clip);
    }

    /// <summary>How many clips were loaded on the thread that played them, not prepared ahead (for checks).</summary>
    internal int LoadedOnPlay { get; private set; }

    private ClipSounds? Upload(AudioClip clip)
    {
        lock (clipsGate)
        {
            if (clips.TryGetValue(clip, out ClipSounds? found)) return found;
        }
        if (Load(clip) is not { } sound) return null;
        LoadedOnPlay++;
        lock (clipsGate)
        {
            if (clips.TryGetValue(clip, out ClipSounds? found))
            {
                Unload(sound);
                return found;
            }
            var sounds = new ClipSounds(sound);
            clips[clip] = sounds;
            return sounds;
        }
    }

    /// <summary>The clip's samples as a sound of the device; null (after an error) when it cannot be loaded or the device is closed.</summary>
    private unsafe Sound? Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0) return null;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        // Held while raylib makes the sound, so that the device is not closed under a worker's load.
        lock (deviceGate)
        {
            if (disposed) return null;
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"Audio: clip \"{clip.Name}\" could not be loaded.");
            return null;
        }
        return sound;
    }

    private void Unload(Sound sound)
    {
        lock (deviceGate)
        {
            if (!disposed) Raylib.UnloadSound(sound);
        }
    }

    public void Dispose()
    {
        lock (deviceGate)
        {
            lock (clipsGate)
            {
                if (disposed) return;
                disposed = true;
            }
        }
        foreach (Voice v in voices) Raylib.StopSound(v.Sound);
        voices.Clear();
        foreach (ClipSounds sounds in clips.Values)
        {
            for (int i = sounds.Pool.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(sounds.Pool[i]);
            Raylib.UnloadSound(sounds.Pool[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
