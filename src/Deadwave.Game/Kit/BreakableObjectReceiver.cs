namespace Deadwave.Game;

/// <summary>An object that breaks apart when its hit points run out.</summary>
public sealed class BreakableObjectReceiver : PropDamageReceiver;
