namespace Deadwave.Game;

/// <summary>
/// Marks an effect copy made by <see cref="EffectPool"/>: it knows its kind, puts itself away when its time is up, and
/// when put away stops and clears its emitters, so that taken up again it starts like a new copy.
/// </summary>
public sealed class PooledEffect : Behaviour
{
    private ParticleEmitter[] emitters = [];
    private float releaseAt;

    internal (SceneObject Template, float Scale) Kind;

    protected override void Awake() => emitters = SceneObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);

    /// <summary>Starts a life of <paramref name="lifetime"/> seconds of game time.</summary>
    internal void Begin(float lifetime) => releaseAt = Time.time + lifetime;

    /// <summary>Ends the life: the emitters stop and lose their particles (they play again from the start when woken).</summary>
    internal void End()
    {
        foreach (ParticleEmitter e in emitters)
        {
            if (!e.Exists()) continue;
            e.Stop();
            e.Clear();
        }
    }

    protected override void Update()
    {
        if (Time.time >= releaseAt) EffectPool.Release(SceneObject);
    }
}
