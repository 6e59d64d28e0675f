namespace Deadwave.Game;

/// <summary>An explosive prop (barrel) that blows up when its hit points run out, with blast damage.</summary>
public sealed class ExplosiveObjectReceiver : PropDamageReceiver;
