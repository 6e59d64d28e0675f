namespace Deadwave.Game;

/// <summary>
/// The player's body on layer 11: its capsule, the lean object (the upper body while leaning around a
/// corner, with its own collider on layer 20), the posture flags NPCs perceive, and the time the player
/// last dropped a carried object.
/// </summary>
public sealed class PlayerMotor : Behaviour
{
    /// <summary>The body capsule (layer 11).</summary>
    public CharacterController? capsule;

    /// <summary>Stands for the upper body while leaning.</summary>
    public Transform? leanObject;

    /// <summary>The lean object's collider (layer 20).</summary>
    public Collider? leanCollider;

    /// <summary>Signed lean, -1 (left) .. 1 (right); 0 upright.</summary>
    [Transient] public float leanAmount;

    [Transient] public bool crouched;
    [Transient] public bool prone;
    [Transient] public bool sprintActive;

    /// <summary>Game time of the last drop of a carried object (nothing is carried yet: long ago).</summary>
    [Transient] public float dropTime = -100f;
}
