namespace Deadwave.Engine;

/// <summary>The calendar clock (daily rewards, file names). Game timing never uses it.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}
