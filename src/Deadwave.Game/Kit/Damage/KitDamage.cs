namespace Deadwave.Game;

/// <summary>
/// Where the kit's damage goes, in one place: a shot (bullet, pellet, knife, arrow) that hit a collider, and
/// a blast (grenade, explosive barrel, mine) that hurts everything around a point by distance.
/// <para>
/// A shot goes to the first of these on the hit collider's own object: a zombie's body-part zone
/// (<see cref="HitZone"/>, which relays with its multiplier), a zombie's <see cref="CharacterDamage"/>, or the
/// prop receivers (<see cref="PropDamageReceiver"/> family). Then a loose rigid body is pushed and the
/// impact effect shows. Shots pass their unit direction as the attack direction.
/// </para>
/// <para>
/// A blast damages each target once, by its nearest collider: amount = damage × (1 − distance / radius).
/// Zombies take it through <see cref="CharacterDamage"/> directly (no body-part multiplier), marked as an
/// explosion; the player through <see cref="PlayerAvatar"/> (once, whether the body or the lean collider was
/// caught); props through their receivers, so barrels set each other off. Loose rigid bodies are pushed away.
/// </para>
/// </summary>
public static class KitDamage
{
    /// <summary>What a blast reaches: every layer but "Ignore Raycast".</summary>
    public const int BlastMask = Physics.DefaultRaycastLayers;

    /// <summary>Raised for every hit handed to a zombie, just before the zombie takes it (diagnostics and tests).</summary>
    public static event Action<KitZombieHit>? ZombieHit;

    internal static void Reset() => ZombieHit = null;

    /// <summary>Damages what a shot hit, pushes it and shows the impact.</summary>
    public static void ApplyShot(RaycastHit hit, float damage, Vector3 direction, Vector3 attackerPos, Transform? attacker,
        float force, bool melee)
    {
        Vector3 dir = direction.Normalized;
        SceneObject target = hit.Collider.SceneObject;
        ImpactFx.instance?.Impact(hit.Collider, hit.Point, false, melee, hit.Normal);
        if (target.GetComponent<HitZone>() is { } zone)
        {
            ZombieHit?.Invoke(new KitZombieHit(zone, damage, dir, attackerPos, attacker, true, false));
            zone.ApplyDamage(damage, dir, attackerPos, attacker, true, false);
        }
        else if (target.GetComponent<CharacterDamage>() is { } character)
        {
            ZombieHit?.Invoke(new KitZombieHit(character, damage, dir, attackerPos, attacker, true, false));
            character.ApplyDamage(damage, dir, attackerPos, attacker, true, false, hit.Rigidbody, force);
        }
        else
            foreach (PropDamageReceiver prop in target.GetComponents<PropDamageReceiver>()) prop.ApplyDamage(damage);
        if (force > 0f && hit.Rigidbody is { IsKinematic: false } body && body.Exists())
            body.AddForceAtPosition(dir * force, hit.Point, ForceMode.Impulse);
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>. <paramref name="source"/> (the exploding object) and its children
    /// are left out. <paramref name="attacker"/> is passed to zombies; the player's damage arrow points at the
    /// source. Shows <paramref name="effect"/> (a template) and plays <paramref name="sound"/> there.
    /// </summary>
    public static void Explode(Vector3 centre, float radius, float damage, float force, Transform? attacker, bool byPlayer,
        SceneObject? source, SceneObject? effect = null, AudioClip? sound = null)
    {
        if (effect != null) SceneObject.Instantiate(effect, centre, Quaternion.Identity);
        PositionalSound.Play(sound, centre, 1f, 80f);
        if (!(radius > 0f)) return;

        var nearest = new Dictionary<Component, float>();
        var bodies = new Dictionary<Rigidbody, float>();
        foreach (Collider collider in Physics.OverlapSphere(centre, radius, BlastMask))
        {
            if (source != null && collider.Transform.IsChildOf(source.Transform)) continue;
            Bounds box = collider.Bounds;
            float distance = Vector3.Distance(centre, Vector3.Clamp(centre, box.Min, box.Max));
            if (collider.GetComponentInParent<PlayerAvatar>() is { } avatar) Keep(nearest, avatar, distance);
            else if (collider.GetComponentInParent<CharacterDamage>() is { } character) Keep(nearest, character, distance);
            else
                foreach (PropDamageReceiver prop in collider.GetComponents<PropDamageReceiver>()) Keep(nearest, prop, distance);
            if (collider.AttachedRigidbody is { } body) Keep(bodies, body, distance);
        }

        Transform? blastPoint = source.Exists() ? source.Transform : attacker;
        foreach ((Component target, float distance) in nearest)
        {
            float amount = damage * (1f - distance / radius);
            if (amount <= 0f || !target.Exists()) continue;
            switch (target)
            {
                case PlayerAvatar avatar:
                    avatar.ApplyDamage(amount, blastPoint, false);
                    break;
                case CharacterDamage character:
                    Vector3 away = (character.Transform.Position - centre).Normalized;
                    ZombieHit?.Invoke(new KitZombieHit(character, amount, away, centre, attacker, byPlayer, true));
                    character.ApplyDamage(amount, away, centre, attacker, byPlayer, true);
                    break;
                case PropDamageReceiver prop:
                    prop.ApplyDamage(amount);
                    break;
            }
        }

        // Pushed after the damage, so that props the blast released fly too.
        foreach ((Rigidbody body, float distance) in bodies)
        {
            if (force <= 0f || !body.Exists() || body.IsKinematic) continue;
            Vector3 away = (body.Position - centre).Normalized;
            if (away == Vector3.Zero) away = Vector3.UnitY;
            body.AddForce(away * force * (1f - distance / radius), ForceMode.Impulse);
        }
    }

    private static void Keep<T>(Dictionary<T, float> nearest, T target, float distance) where T : notnull
    {
        if (!nearest.TryGetValue(target, out float known) || distance < known) nearest[target] = distance;
    }
}
