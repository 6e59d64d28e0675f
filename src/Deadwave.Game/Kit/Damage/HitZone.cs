namespace Deadwave.Game;

/// <summary>
/// A body part of a zombie: relays hits to the zombie's health, multiplying the damage of the player's hits by its
/// own factor. A zone with a head-shot sound reports one head shot: the first player hit through it that kills the
/// zombie from closer than 15 units, and is no explosion, plays the sound, shows the head-shot banner and (with the
/// zone's own chance) asks the player for bullet time.
/// </summary>
public sealed class HitZone : Behaviour
{
    /// <summary>Farthest attacker distance of a head shot (units).</summary>
    public const float HeadShotRange = 15f;

    /// <summary>Damage factor for hits by the player (head ×3, torso ×1, limbs ×0.6).</summary>
    public float damageMultiplier = 1f;

    /// <summary>The zombie's health component (found in the parents when not set).</summary>
    public CharacterDamage? characterDamage;

    /// <summary>Set on head zones: the sound of a head shot; a zone without it never reports one.</summary>
    public AudioClip? headShotSound;

    /// <summary>Chance (0..1) that a head shot starts bullet time.</summary>
    public float sloMoHeadShotChance = 0.5f;

    /// <summary>Bullet-time length of a head shot (s).</summary>
    public float sloMoHeadShotTime = 0.9f;

    /// <summary>This zone has reported its head shot.</summary>
    [Transient] public bool headShotReported;

    private AudioSource? voice;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (!characterDamage.Exists()) characterDamage = GetComponentInParent<CharacterDamage>();
        if (characterDamage == null)
        {
            Log.Warning($"HitZone on {SceneObject.Path} has no CharacterDamage on it or above it; the hit is lost.", this);
            return;
        }
        bool aliveBefore = characterDamage.hitPoints > 0f;
        characterDamage.ApplyDamage(isPlayer ? damage * damageMultiplier : damage, attackDir, attackerPos, attacker, isPlayer, isExplosion);

        if (isPlayer && aliveBefore && characterDamage.hitPoints <= 0f && !isExplosion && headShotSound != null && !headShotReported &&
            Vector3.Distance(attackerPos, Transform.Position) < HeadShotRange)
            ReportHeadShot();
    }

    private void ReportHeadShot()
    {
        headShotReported = true;
        if (!voice.Exists())
        {
            voice = SceneObject.AddComponent<AudioSource>();
            voice.SpatialBlend = 1f;
        }
        voice.PlayOneShot(headShotSound);
        if (sloMoHeadShotChance >= Rng.Value && GameManager.instance?.playerAvatar is { } avatar && avatar.Exists()) avatar.BulletTime(sloMoHeadShotTime);
        HeadShot.instance?.HeadShotPanel();
    }
}
