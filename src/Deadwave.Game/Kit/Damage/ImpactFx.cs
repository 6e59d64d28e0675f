namespace Deadwave.Game;

/// <summary>
/// The scene's impact-effects service: shows a copy of the effect template that fits the surface a hit
/// struck, turned to face out of the surface, and plays the surface's impact sound there. Surfaces: flesh
/// for zombie bodies (layer 13) and the player (layers 11 and 20, or anything under the player avatar),
/// metal for colliders whose object is tagged "Metal", dust for everything else. A zombie's melee blow
/// shows a smaller effect, more quietly.
/// </summary>
public sealed class ImpactFx : Behaviour
{
    /// <summary>The tag that marks metal surfaces (sparks instead of dust).</summary>
    public const string MetalTag = "Metal";

    public static ImpactFx? GlobalRefrence;

    public static ImpactFx? instance => SceneObject.FindSingleton(ref GlobalRefrence);

    public SceneObject? dustEffect;
    public SceneObject? sparksEffect;
    public SceneObject? bloodEffect;
    public AudioClip? dustSound;
    public AudioClip? metalSound;
    public AudioClip? fleshSound;
    public float soundVolume = 0.8f;

    /// <summary>Size (and loudness) of the effect of a zombie's melee blow, relative to a shot's.</summary>
    public float meleeScale = 0.5f;

    /// <summary>Seconds before an effect copy is put away (effects that end sooner put themselves away); copies are reused (see <see cref="EffectPool"/>).</summary>
    public float effectLifetime = 3f;

    /// <summary>Shows the effect of a hit at a point of a collider.</summary>
    public void Impact(Collider hit, Vector3 point, bool fromNpc, bool melee, Vector3 normal)
    {
        if (!hit.Exists()) return;
        ImpactSurface surface = SurfaceOf(hit);
        float scale = fromNpc && melee ? meleeScale : 1f;
        SceneObject? template = surface switch
        {
            ImpactSurface.Flesh => bloodEffect,
            ImpactSurface.Metal => sparksEffect ?? dustEffect,
            _ => dustEffect,
        };
        if (template != null)
        {
            Vector3 facing = normal.Normalized == Vector3.Zero ? Vector3.UnitY : normal;
            EffectPool.Spawn(template, point, Quaternion.LookRotation(facing), effectLifetime, scale, Shrink);
        }
        AudioClip? clip = surface switch
        {
            ImpactSurface.Flesh => fleshSound,
            ImpactSurface.Metal => metalSound ?? dustSound,
            _ => dustSound,
        };
        PositionalSound.Play(clip, point, soundVolume * scale);
    }

    public static ImpactSurface SurfaceOf(Collider hit)
    {
        int layer = hit.SceneObject.Layer;
        if (layer == GameLayers.Npc || GameLayers.IsPlayer(layer)) return ImpactSurface.Flesh;
        if (hit.GetComponentInParent<PlayerAvatar>() != null) return ImpactSurface.Flesh;
        return hit.CompareTag(MetalTag) ? ImpactSurface.Metal : ImpactSurface.Dust;
    }

    private static void Shrink(SceneObject effect, float scale)
    {
        effect.Transform.LocalScale *= scale;
        foreach (ParticleEmitter emitter in effect.GetComponentsInChildren<ParticleEmitter>(true))
        {
            emitter.StartSize *= scale;
            emitter.EndSize *= scale;
            emitter.Burst = Math.Max(1, (int)MathF.Round(emitter.Burst * scale));
        }
    }
}
