namespace Deadwave.Game;

/// <summary>What a <see cref="ZombieRig"/> is showing.</summary>
public enum ZombieRigState
{
    Idle,
    Walk,
    Run,
    Attack,
    Dead,
}
