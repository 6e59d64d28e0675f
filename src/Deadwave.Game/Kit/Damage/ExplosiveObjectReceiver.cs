namespace Deadwave.Game;

/// <summary>
/// An explosive prop (barrel) that blows up shortly after its hit points run out: blast damage by distance
/// to zombies, the player and other props (so neighbouring barrels go off in a chain), an explosion effect
/// and sound, and the barrel is gone.
/// </summary>
public sealed class ExplosiveObjectReceiver : PropDamageReceiver
{
    public float blastRadius = 6f;

    /// <summary>Damage at the centre; it falls to 0 at the edge of the blast.</summary>
    public float blastDamage = 200f;

    public float blastForce = 10f;

    /// <summary>Seconds from running out of hit points to the blast (a chain goes off barrel by barrel).</summary>
    public float fuseTime = 0.15f;

    public SceneObject? explosionEffect;
    public AudioClip? explosionSound;

    protected override void OnSpent()
    {
        if (fuseTime > 0f) Invoke(nameof(Explode), fuseTime);
        else Explode();
    }

    private void Explode()
    {
        KitDamage.Explode(Transform.Position, blastRadius, blastDamage, blastForce, Transform, false, SceneObject,
            explosionEffect, explosionSound);
        SceneObject.Destroy(SceneObject);
    }
}
