/*
 * Supplies real local time to callers of IWallClock.
 */
namespace Deadwave.Engine;

/// <summary>The machine's local clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one place that reads the machine clock
    /// <summary>
    /// Each read is fresh and can jump backwards.
    /// </summary>
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
