namespace Deadwave.Game;

/// <summary>A body part of a zombie: relays hits to the zombie's health with its own damage multiplier.</summary>
public sealed class HitZone : Behaviour
{
    /// <summary>Damage factor for hits by the player (head ×3, torso ×1, limbs ×0.6).</summary>
    public float damageMultiplier = 1f;

    /// <summary>The zombie's health component (found in the parents when not set).</summary>
    public CharacterDamage? characterDamage;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        characterDamage ??= GetComponentInParent<CharacterDamage>();
        characterDamage?.ApplyDamage(isPlayer ? damage * damageMultiplier : damage, attackDir, attackerPos, attacker, isPlayer, isExplosion);
    }
}
