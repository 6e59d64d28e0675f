namespace Deadwave.Engine;

/// <summary>
/// Yielded by a step routine: resume after <see cref="Seconds"/> of game time, as <see cref="WaitForSeconds"/>. The time
/// is read when the wait is yielded, so a routine that waits often for times of its own (a random recovery, say) keeps
/// one wait and sets it before each yield instead of making a new one each time.
/// </summary>
public sealed class ReusableWait
{
    public float Seconds { get; set; }
}
