namespace Deadwave.Game;

/// <summary>
/// A one-shot sound at a point in the world: <see cref="Play"/> makes a temporary object there with a
/// positional audio source, plays the clip once and puts the object away when the clip has played (sounds
/// play in real time, so pauses and slow motion do not keep the object alive longer than the sound). Objects put
/// away are taken up again by later sounds (a crowd's blows and hits make no new objects once a few exist); at most
/// <see cref="KeptIdle"/> wait, and any beyond are removed.
/// </summary>
public sealed class PositionalSound : Behaviour
{
    /// <summary>Most sound objects kept waiting for reuse.</summary>
    public const int KeptIdle = 32;

    private static readonly List<PositionalSound> Idle = [];
    private static readonly Dictionary<AudioClip, string> Names = [];

    /// <summary>Real seconds until the object is put away.</summary>
    public float lifetime = 1f;

    private AudioSource? source;
    private float endsAt;
    private bool timed;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="position"/>; nothing for no clip.</summary>
    public static PositionalSound? Play(AudioClip? clip, Vector3 position, float volume = 1f, float maxDistance = 40f)
    {
        if (clip == null) return null;
        if (!Names.TryGetValue(clip, out string? name)) Names[clip] = name = "Sound " + clip.Name;
        PositionalSound? sound = TakeIdle();
        SceneObject obj;
        if (sound == null)
        {
            obj = new SceneObject(name);
            obj.Transform.Position = position;
            obj.AddComponent<AudioSource>();
        }
        else
        {
            obj = sound.SceneObject;
            obj.Name = name;
            obj.Transform.Position = position;
        }
        AudioSource source = sound?.source ?? obj.GetComponent<AudioSource>()!;
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MaxDistance = maxDistance;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.DopplerLevel = 0f;
        if (sound == null)
        {
            source.Play();
            sound = obj.AddComponent<PositionalSound>();
            sound.source = source;
        }
        else
        {
            obj.SetActive(true);
            source.Play();
        }
        sound.lifetime = clip.Length + 0.1f;
        sound.timed = false;
        return sound;
    }

    private static PositionalSound? TakeIdle()
    {
        while (Idle.Count > 0)
        {
            PositionalSound sound = Idle[^1];
            Idle.RemoveAt(Idle.Count - 1);
            if (sound.Exists() && sound.SceneObject.Exists() && sound.SceneObject.Scene == Runtime.ActiveScene) return sound;
        }
        return null;
    }

    /// <summary>Forgets every idle sound object (a fresh engine).</summary>
    internal static void ClearPool()
    {
        Idle.Clear();
        Names.Clear();
    }

    // The clock starts at the first frame the sound is heard in, as the removal always did.
    protected override void Update()
    {
        if (!timed)
        {
            timed = true;
            endsAt = Time.UnscaledTime + lifetime;
            return;
        }
        if (Time.UnscaledTime < endsAt) return;
        if (Idle.Count >= KeptIdle)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.SetActive(false);
        Idle.Add(this);
    }
}
