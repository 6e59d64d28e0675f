namespace Deadwave.Game;

/// <summary>
/// The root of a particle effect. Made from a template or scene file it builds its <see cref="Effect"/>'s
/// emitters and lights on creation (when it has none yet); it removes its object once every emitter below
/// it has finished and its particles are gone (never, for a looping effect such as the flame stream). A copy made by
/// <see cref="EffectPool"/> is put away for reuse instead.
/// </summary>
public sealed class ProceduralEffect : Behaviour
{
    public EffectLook Effect = EffectLook.DustPuff;

    private ParticleEmitter[] emitters = [];

    protected override void Awake()
    {
        if (SceneObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).Length == 0) EffectBuilder.Fill(SceneObject, Effect);
        emitters = SceneObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        foreach (ParticleEmitter e in emitters)
            if (e.Exists() && (e.IsAlive || e.Loop)) return;
        EffectPool.Release(SceneObject);
    }
}
