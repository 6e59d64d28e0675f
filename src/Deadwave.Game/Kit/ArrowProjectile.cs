namespace Deadwave.Game;

/// <summary>A crossbow bolt: flies, sticks in what it hits (riding along with it), and can be released to fall.</summary>
public sealed class ArrowProjectile : Behaviour
{
    /// <summary>Released from what it stuck in: it falls freely and can be picked up.</summary>
    [Transient] public bool falling;
}
