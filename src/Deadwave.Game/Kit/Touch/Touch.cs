namespace Deadwave.Game;

/// <summary>Which moment of a touch button a query asks about.</summary>
internal enum Touch
{
    Held,
    Down,
    Up,
}
