namespace Deadwave.Game;

/// <summary>A mine: any hit detonates it, whatever the damage.</summary>
public sealed class MineReceiver : PropDamageReceiver;
