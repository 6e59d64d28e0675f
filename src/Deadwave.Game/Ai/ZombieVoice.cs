namespace Deadwave.Game;

/// <summary>
/// A zombie's voice, on its own positional audio source: a groan every few seconds (at random, so a crowd
/// never groans in step) while it lives, its attack cry when it strikes, a grunt when it is hurt (not more
/// often than <see cref="hitSoundGap"/>) and a moan when it dies, after which it is silent. It watches the
/// zombie's <see cref="CharacterDamage"/> and brain rather than being called, so every way of hurting or
/// killing a zombie is heard. Sounds of a zombie farther from the listener than <see cref="maxDistance"/> are
/// not started at all, which keeps a large crowd from taking up the output's voices.
/// </summary>
public sealed class ZombieVoice : Behaviour
{
    public List<AudioClip> groans = [];
    public List<AudioClip> attacks = [];
    public List<AudioClip> hits = [];
    public List<AudioClip> deaths = [];

    /// <summary>Seconds between two groans, drawn anew each time.</summary>
    public float groanIntervalMin = 4f;
    public float groanIntervalMax = 9f;

    /// <summary>Least seconds between two hit grunts.</summary>
    public float hitSoundGap = 0.4f;

    public float volume = 1f;

    /// <summary>Beyond this distance (m) the voice is silent.</summary>
    public float maxDistance = 35f;

    [Transient] public AudioSource? source;

    private CharacterDamage? health;
    private AI? brain;
    private float lastHitPoints;
    private float lastAttackTime;
    private float nextGroan;
    private float lastHitSound = float.NegativeInfinity;
    private bool dead;

    protected override void Awake()
    {
        source = SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.MinDistance = 2f;
        source.MaxDistance = maxDistance;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.DopplerLevel = 0f;
    }

    protected override void Start()
    {
        health = GetComponent<CharacterDamage>();
        brain = GetComponent<AI>();
        if (health == null) Log.Warning($"ZombieVoice on {SceneObject.Path} has no CharacterDamage to follow; it only groans.", this);
        lastHitPoints = health?.hitPoints ?? 0f;
        lastAttackTime = brain?.attackTime ?? 0f;
        nextGroan = Time.time + Rng.Range(0.5f, Math.Max(0.5f, groanIntervalMax));
    }

    protected override void Update()
    {
        if (dead) return;
        float now = Time.time;
        if (health != null)
        {
            float hp = health.hitPoints;
            if (hp <= 0f)
            {
                dead = true;
                Say(deaths);
                return;
            }
            if (hp < lastHitPoints && now >= lastHitSound + hitSoundGap)
            {
                lastHitSound = now;
                Say(hits);
                nextGroan = now + NextGroanDelay();
            }
            lastHitPoints = hp;
        }
        if (brain != null && brain.attackTime != lastAttackTime)
        {
            // The brain sets the end of its cool-down at each strike.
            lastAttackTime = brain.attackTime;
            Say(attacks);
            nextGroan = now + NextGroanDelay();
        }
        if (now >= nextGroan)
        {
            if (Say(groans)) CaptionLines.SayFrom("CaptionZombieGroans", Transform.Position);
            nextGroan = now + NextGroanDelay();
        }
    }

    private float NextGroanDelay() => Rng.Range(groanIntervalMin, Math.Max(groanIntervalMin, groanIntervalMax));

    /// <summary>Plays one of the clips, unless nobody is near enough to hear it; true when one plays.</summary>
    private bool Say(List<AudioClip> clips)
    {
        if (clips.Count == 0 || source == null) return false;
        if (AudioListener.Current is { } listener && listener.Exists() &&
            Vector3.DistanceSquared(listener.Transform.Position, Transform.Position) > maxDistance * maxDistance)
            return false;
        source.Clip = clips[Rng.Range(0, clips.Count)];
        source.Pitch = Rng.Range(0.94f, 1.06f);
        source.Play();
        return true;
    }
}
