namespace Deadwave.Game;

/// <summary>The player's lean collider: passes damage on to the player avatar.</summary>
public sealed class LeanColliderReceiver : PropDamageReceiver;
