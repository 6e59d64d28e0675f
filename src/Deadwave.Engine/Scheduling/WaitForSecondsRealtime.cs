namespace Deadwave.Engine;

/// <summary>Yielded by a step routine: resume after that many seconds of real time (the time scale does not apply).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
