namespace Deadwave.Game;

/// <summary>
/// What a player's shot does to a zombie: the zombie's health or the body-part zone that was hit takes
/// the damage directly. Hitscan rays, beam segments and projectiles all come through here, so every one
/// of them passes the shot's own unit direction as the attack direction (the corpse push follows it).
/// </summary>
internal static class ShotDamage
{
    /// <summary>Raised for every hit handed to a zombie, before the zombie takes it (diagnostics and tests).</summary>
    public static event Action<ZombieHit>? Landed;

    public static void Reset() => Landed = null;

    /// <summary>Damages the health or the body-part zone on <paramref name="target"/> itself (not its parents).</summary>
    public static void Apply(SceneObject target, float damage, Vector3 direction, Vector3 attackerPos, Transform? attacker)
    {
        if (target.GetComponent<CharacterDamage>() is { } character)
        {
            Log.Info("Character Damage", target);
            Apply(character, damage, direction, attackerPos, attacker);
        }
        if (target.GetComponent<HitZone>() is { } zone)
        {
            Log.Info("Location Damage", target);
            Vector3 attackDir = direction.Normalized;
            Landed?.Invoke(new ZombieHit(zone, damage, attackDir, attackerPos, attacker));
            zone.ApplyDamage(damage, attackDir, attackerPos, attacker, isPlayer: true, isExplosion: false);
        }
    }

    /// <summary>Damages a zombie's health directly.</summary>
    public static void Apply(CharacterDamage character, float damage, Vector3 direction, Vector3 attackerPos, Transform? attacker)
    {
        Vector3 attackDir = direction.Normalized;
        Landed?.Invoke(new ZombieHit(character, damage, attackDir, attackerPos, attacker));
        character.ApplyDamage(damage, attackDir, attackerPos, attacker, isPlayer: true, isExplosion: false, hitBody: null, bodyForce: 0f);
    }

    /// <summary>The rotation that stands an effect or a decal on a surface: its up axis onto the surface normal.</summary>
    public static Quaternion OnSurface(Vector3 normal) => Quaternion.FromToRotation(Vector3.UnitY, normal);
}
