namespace Deadwave.Game;

/// <summary>Marks a tracking system's minimap copy; it carries no behaviour of its own.</summary>
public sealed class MinimapDisplay : Behaviour;
