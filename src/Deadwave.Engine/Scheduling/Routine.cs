using System.Collections;

namespace Deadwave.Engine;

/// <summary>
/// A running step routine: an iterator that yields waits. Yield <c>null</c> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// another <see cref="Routine"/> (resume when it has ended) or an iterator (run it as a routine and wait
/// for it). Every wait lasts at least until the next frame.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Other,
        Until,
    }

    // The name and the profiler's label of each iterator type, made once: routines start many times a second in a crowd.
    private static readonly Dictionary<Type, (string Name, string Label)> Names = [];

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        Type type = body.GetType();
        if (!Names.TryGetValue(type, out (string Name, string Label) names))
        {
            string name = NameOf(body);
            Names[type] = names = (name, "routine " + name);
        }
        Name = names.Name;
        ProfileLabel = names.Label;
    }

    /// <summary>What the frame profiler files the routine's steps under.</summary>
    internal string ProfileLabel { get; }

    /// <summary>The iterator method's name, by which the routine can be stopped.</summary>
    public string Name { get; }

    public Behaviour Owner { get; }

    internal IEnumerator Body;
    internal bool Finished;
    internal bool Running;

    /// <summary>In the scheduler's list of routines (a finished one until the end of the frame's pass).</summary>
    internal bool Listed;
    internal WaitKind Kind;
    internal double Due;
    internal long NotBeforeFrame;
    internal Routine? WaitingOn;
    internal Func<bool>? Until;

    /// <summary>The method name of a compiler-built iterator ("&lt;SpawnNPC&gt;d__12" gives "SpawnNPC").</summary>
    internal static string NameOf(IEnumerator body)
    {
        string typeName = body.GetType().Name;
        int open = typeName.IndexOf('<');
        int close = typeName.IndexOf('>');
        if (open == 0 && close > 1) return typeName[1..close];
        return typeName;
    }

    public override string ToString() => $"{Name} on {Owner}";
}
