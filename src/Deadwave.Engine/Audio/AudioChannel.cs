namespace Deadwave.Engine;

/// <summary>The mixer channels: every source plays on one, and each can be muted on its own.</summary>
public enum AudioChannel
{
    /// <summary>Sound effects: weapons, zombies, steps, clicks.</summary>
    Effects,

    /// <summary>Music and the background ambience.</summary>
    Music,

    /// <summary>Spoken lines; muted with the effects.</summary>
    Voice,
}
