namespace Deadwave.Engine;

/// <summary>
/// Yielded by a step routine: resume after that many seconds of game time (scaled by the time scale). The time is read
/// when the wait is yielded, so a routine may keep one wait and set its time before each yield.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
