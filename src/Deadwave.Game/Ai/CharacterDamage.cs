namespace Deadwave.Game;

/// <summary>The health of a zombie (every NPC): all damage to it arrives through <see cref="ApplyDamage"/>.</summary>
public sealed class CharacterDamage : Behaviour
{
    public float hitPoints = 100f;

    /// <summary>The damage entry point for everything that hurts a zombie.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        Rigidbody? hitBody = null, float bodyForce = 0f)
    {
        hitPoints -= damage;
    }
}
