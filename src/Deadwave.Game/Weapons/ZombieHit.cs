namespace Deadwave.Game;

/// <summary>One player's hit handed to a zombie's health or body-part zone, as <see cref="ShotDamage"/> reports it.</summary>
/// <param name="Receiver">The <see cref="CharacterDamage"/> or <see cref="HitZone"/> that took the hit.</param>
/// <param name="AttackDir">The unit direction of the shot, ray or beam segment.</param>
internal readonly record struct ZombieHit(Component Receiver, float Damage, Vector3 AttackDir, Vector3 AttackerPos, Transform? Attacker);
