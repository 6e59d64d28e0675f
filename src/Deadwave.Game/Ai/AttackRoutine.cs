using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// An NPC's attack sequence (see <see cref="AI.Shoot"/>) as a routine body that is rewound and run again for every
/// attack, with one wait of its own: a crowd attacking the player started a new iterator, routine and two waits with
/// every blow. Step by step it plays as the attack always did: the wind-up at once, the strike after the wind-up, and
/// the recovery's end after the wind-up time again plus a random pause.
/// </summary>
internal sealed class AttackRoutine(AI brain) : IEnumerator
{
    private readonly ReusableWait wait = new();
    private int stage = 3;

    public object? Current { get; private set; }

    /// <summary>Sets up the next attack; the routine's next step starts it.</summary>
    public void Rewind()
    {
        stage = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        switch (stage++)
        {
            case 0:
                wait.Seconds = brain.WindUp();
                Current = wait;
                return true;
            case 1:
                wait.Seconds = brain.Strike();
                Current = wait;
                return true;
            case 2:
                brain.Recovered();
                break;
        }
        stage = 3;
        Current = null;
        return false;
    }

    public void Reset() => Rewind();
}
