namespace Deadwave.Desktop;

/// <summary>The game's window could not be opened (no display, or no OpenGL 3.3); the message is one line for the player.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
