namespace Deadwave.Game;

/// <summary>An object that falls over (its rigid body is released) when damaged enough.</summary>
public sealed class FallingObjectReceiver : PropDamageReceiver;
