/*
 * Names three modes numbered 0 to 2 by their order, so inserting one shifts those after it.
 */
namespace Deadwave.Engine.Tests;

public enum FireMode
{
    Single,
    Burst,
    Auto,
}
