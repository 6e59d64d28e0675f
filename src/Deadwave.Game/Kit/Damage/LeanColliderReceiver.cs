namespace Deadwave.Game;

/// <summary>
/// The player's lean collider (layer 20): what hits it hurts the player, passed on to the avatar without
/// an attacker and without the melee flag.
/// </summary>
public sealed class LeanColliderReceiver : PropDamageReceiver
{
    /// <summary>The player; the avatar among the parents when not set.</summary>
    public PlayerAvatar? avatar;

    protected override void Awake() => avatar ??= GetComponentInParent<PlayerAvatar>();

    public override void ApplyDamage(float damage)
    {
        if (avatar.Exists()) avatar.ApplyDamage(damage, null, false);
        else Log.Warning($"LeanColliderReceiver on {SceneObject.Path} has no player avatar to pass damage to.", this);
    }
}
