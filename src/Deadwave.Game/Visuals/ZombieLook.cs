namespace Deadwave.Game;

/// <summary>The zombie kinds as they look and sound.</summary>
public enum ZombieLook
{
    Walker,
    Runner,
    Brute,
    Spitter,
    Hunter,
}
