namespace Deadwave.Game;

/// <summary>
/// A thrown hand grenade (put it on a template with a rigid body and a collider): it bounces about and
/// explodes when its fuse runs out, with blast damage marked as an explosion (grenades: radius 6 m,
/// 200 at the centre falling to 0 at the edge).
/// </summary>
public sealed class ThrownGrenade : Behaviour
{
    /// <summary>Seconds from the throw to the blast.</summary>
    public float fuseTime = 2.5f;

    public float blastRadius = 6f;
    public float blastDamage = 200f;
    public float blastForce = 10f;
    public SceneObject? explosionEffect;
    public AudioClip? explosionSound;

    /// <summary>Who threw it (the player's transform).</summary>
    [Transient] public Transform? attacker;

    [Transient] public bool exploded;

    protected override void Start() => Invoke(nameof(Explode), fuseTime);

    /// <summary>Blows the grenade up now (once).</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        CancelInvoke(nameof(Explode));
        KitDamage.Explode(Transform.Position, blastRadius, blastDamage, blastForce, attacker, true, SceneObject,
            explosionEffect, explosionSound);
        SceneObject.Destroy(SceneObject);
    }
}
