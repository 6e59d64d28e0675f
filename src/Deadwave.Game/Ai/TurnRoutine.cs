using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// An NPC's turn in place toward a point (see <see cref="AI.RotateTowards"/>), as a routine body that is rewound and run
/// again for every turn: a zombie turns to its target each time it closes in, and a new iterator and routine each time
/// were most of what a crowd allocated in a frame. Frame by frame it plays as the turn always did: the agent stops at
/// once, the yaw follows the point until the turn's time is up, the turn is cancelled or the point is straight above or
/// level on an axis, and the turn then clears its flags.
/// </summary>
internal sealed class TurnRoutine(AI brain) : IEnumerator
{
    private Vector3 position;
    private float rotationSpeed;
    private float turnTimer;
    private bool attacking;
    private float start;
    private bool started;
    private bool done = true;

    public object? Current => null;

    /// <summary>Sets up the next turn; the routine's next step starts it.</summary>
    public void Rewind(Vector3 towards, float speed, float seconds, bool whileAttacking)
    {
        position = towards;
        rotationSpeed = speed;
        turnTimer = seconds;
        attacking = whileAttacking;
        started = false;
        done = false;
    }

    public bool MoveNext()
    {
        if (done) return false;
        if (!started)
        {
            started = true;
            start = brain.BeginTurn();
        }
        if (Time.time - start < turnTimer && !brain.cancelRotate && brain.TurnStep(ref position, rotationSpeed, attacking)) return true;
        brain.EndTurn();
        done = true;
        return false;
    }

    public void Reset() => started = false;
}
