namespace Deadwave;

/// <summary>A run that cannot start (no usable data folder); the message is one line for the player.</summary>
public sealed class GameStartException(string message, Exception? inner = null) : Exception(message, inner);
