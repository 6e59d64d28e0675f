namespace Deadwave.Game;

/// <summary>The game mode read from the stored "Mode" text.</summary>
public enum GameMode
{
    /// <summary>The stored text names neither mode.</summary>
    None,
    Mission,
    Survival,
}
