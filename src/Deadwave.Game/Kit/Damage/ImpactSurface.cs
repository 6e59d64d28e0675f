namespace Deadwave.Game;

/// <summary>What a hit struck, as the impact effects tell it apart.</summary>
public enum ImpactSurface
{
    /// <summary>Anything else: walls, ground, wood, props.</summary>
    Dust,

    /// <summary>Colliders tagged "Metal".</summary>
    Metal,

    /// <summary>Zombies (layer 13) and the player.</summary>
    Flesh,
}
