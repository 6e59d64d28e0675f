namespace Deadwave.Game;

/// <summary>
/// A mine: any hit detonates it, whatever the damage, and so does anything solid that comes into its
/// trigger volume (a trigger collider on the mine's object, beside the solid one that shots hit).
/// </summary>
public sealed class MineReceiver : PropDamageReceiver
{
    public float blastRadius = 5f;
    public float blastDamage = 200f;
    public float blastForce = 10f;
    public SceneObject? explosionEffect;
    public AudioClip? explosionSound;

    public override void ApplyDamage(float damage) => Detonate();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger) Detonate();
    }

    /// <summary>Blows the mine up (once).</summary>
    public void Detonate()
    {
        if (spent) return;
        spent = true;
        hitPoints = 0f;
        KitDamage.Explode(Transform.Position, blastRadius, blastDamage, blastForce, Transform, false, SceneObject,
            explosionEffect, explosionSound);
        SceneObject.Destroy(SceneObject);
    }
}
