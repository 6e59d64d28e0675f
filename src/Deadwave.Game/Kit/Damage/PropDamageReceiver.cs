namespace Deadwave.Game;

/// <summary>
/// A prop that reacts to damage: falling, breakable and explosive objects, mines, the player's lean collider.
/// The base keeps the hit points; each kind decides what running out of them does.
/// </summary>
public abstract class PropDamageReceiver : Behaviour
{
    public float hitPoints = 100f;

    /// <summary>Set once the prop has reacted (fallen, broken, exploded); later damage changes nothing.</summary>
    [Transient] public bool spent;

    /// <summary>Takes an amount of damage.</summary>
    public virtual void ApplyDamage(float damage)
    {
        if (spent) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        spent = true;
        OnSpent();
    }

    /// <summary>The hit points ran out (once).</summary>
    protected virtual void OnSpent() { }
}
