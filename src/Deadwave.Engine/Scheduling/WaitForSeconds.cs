namespace Deadwave.Engine;

/// <summary>Yielded by a step routine: resume after that many seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
