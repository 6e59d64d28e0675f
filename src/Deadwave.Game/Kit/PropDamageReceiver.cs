namespace Deadwave.Game;

/// <summary>A prop that reacts to damage: falling, breakable and explosive objects, mines, the player's lean collider.</summary>
public abstract class PropDamageReceiver : Behaviour
{
    public float hitPoints = 100f;

    /// <summary>Takes an amount of damage.</summary>
    public virtual void ApplyDamage(float damage) => hitPoints -= damage;
}
