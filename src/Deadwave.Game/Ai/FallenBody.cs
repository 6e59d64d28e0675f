namespace Deadwave.Game;

/// <summary>
/// A body left where an NPC fell, placed by the NPC's <see cref="CharacterDamage.deadReplacement"/>: when it wakes it
/// sets its animator's "death" flag, so the body's rig plays the fall and then lies still for as long as the body is
/// in the level. It has no colliders, brain or health: shots pass over it and it counts for nothing.
/// </summary>
public sealed class FallenBody : Behaviour
{
    protected override void OnEnable() => GetComponentInChildren<Animator>()?.SetBool("death", true);
}
