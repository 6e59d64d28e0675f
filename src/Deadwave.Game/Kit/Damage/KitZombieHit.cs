namespace Deadwave.Game;

/// <summary>One hit the kit handed to a zombie (its health or a body-part zone), with the arguments it passed.</summary>
public readonly record struct KitZombieHit(Component Target, float Damage, Vector3 AttackDir, Vector3 AttackerPos, Transform? Attacker,
    bool IsPlayer, bool IsExplosion);
