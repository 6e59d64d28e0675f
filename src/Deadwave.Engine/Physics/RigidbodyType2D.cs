namespace Deadwave.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moves under gravity and its velocity; blocked by solid colliders.</summary>
    Dynamic,

    /// <summary>Moves by its velocity only; nothing blocks it.</summary>
    Kinematic,

    /// <summary>Does not move.</summary>
    Static,
}
