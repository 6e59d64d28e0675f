namespace Deadwave.Game;

/// <summary>
/// Stages the zombie arena's showcase: <see cref="killAfter"/> seconds into the scene, each of the
/// <see cref="victims"/> takes a killing hit from the player, so their fall and dissolve can be watched.
/// </summary>
public sealed class ZombieArenaDirector : Behaviour
{
    public List<CharacterDamage> victims = [];
    public float killAfter = 2f;

    protected override void Start() => Invoke(nameof(Kill), killAfter);

    private void Kill()
    {
        Transform? player = GameManager.instance?.playerAvatar?.Transform;
        foreach (CharacterDamage victim in victims)
        {
            if (!victim.Exists() || victim.hitPoints <= 0f) continue;
            Vector3 from = player?.Position ?? victim.Transform.Position - victim.Transform.Forward * 5f;
            victim.ApplyDamage(victim.hitPoints, (victim.Transform.Position - from).Normalized, from, player, true, false);
        }
    }
}
