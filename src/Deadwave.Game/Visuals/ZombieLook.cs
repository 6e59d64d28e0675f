namespace Deadwave.Game;

/// <summary>The zombie kinds as they look and sound, and the living survivors who fight beside the player.</summary>
public enum ZombieLook
{
    Walker,
    Runner,
    Brute,
    Spitter,
    Hunter,

    /// <summary>A living person: upright, clean, in a high-visibility jacket (no zombie voice).</summary>
    Survivor,
}
