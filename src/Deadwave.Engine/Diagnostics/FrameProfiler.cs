#pragma warning disable RS0030 // diagnostics measure wall-clock time
using System.Diagnostics;

namespace Deadwave.Engine;

/// <summary>
/// Where a frame's time goes, for benchmarks and tuning: while <see cref="Enabled"/>, the frame's phases (physics
/// steps and their parts, Start, Update, step routines, LateUpdate, GUI, audio, destruction) and every behaviour
/// callback and routine step, summed by component type, in milliseconds since the last <see cref="Clear"/>, and the bytes
/// each callback allocated.
/// Switched off it costs one flag test per callback. Main thread only.
/// </summary>
public static class FrameProfiler
{
    private static readonly Dictionary<string, long> PhaseTicks = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type Type, string Moment), long> CallTicks = [];
    private static readonly Dictionary<(Type Type, string Moment), long> CallBytes = [];
    private static readonly Dictionary<string, long> PhaseBytes = new(StringComparer.Ordinal);

    // What each Begin saw, in a ring: its token is the slot's number plus one, so nested or unfinished measurements
    // never disturb one another.
    private const int Slots = 1024;
    private static readonly long[] TicksAtBegin = new long[Slots];
    private static readonly long[] BytesAtBegin = new long[Slots];
    private static int next;

    public static bool Enabled { get; set; }

    /// <summary>Milliseconds per phase (a physics phase sums every step of the frames measured).</summary>
    public static IReadOnlyDictionary<string, double> Phases => PhaseTicks.ToDictionary(p => p.Key, p => Ms(p.Value));

    /// <summary>Milliseconds per component type and moment ("Update", "LateUpdate", "routine", ...).</summary>
    public static IReadOnlyDictionary<(Type Type, string Moment), double> Calls => CallTicks.ToDictionary(p => p.Key, p => Ms(p.Value));

    /// <summary>Bytes the main thread allocated per component type and moment, the calls they make included.</summary>
    public static IReadOnlyDictionary<(Type Type, string Moment), long> CallAllocations => CallBytes.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>Bytes the main thread allocated per phase, its callbacks included.</summary>
    public static IReadOnlyDictionary<string, long> PhaseAllocations => PhaseBytes.ToDictionary(p => p.Key, p => p.Value);

    public static void Clear()
    {
        PhaseTicks.Clear();
        CallTicks.Clear();
        CallBytes.Clear();
        PhaseBytes.Clear();
    }

    internal static void Reset()
    {
        Enabled = false;
        Clear();
    }

    /// <summary>A token to pass to an <c>End…</c> call; 0 while switched off.</summary>
    internal static long Begin()
    {
        if (!Enabled) return 0;
        int slot = next;
        next = (next + 1) % Slots;
        BytesAtBegin[slot] = GC.GetAllocatedBytesForCurrentThread();
        TicksAtBegin[slot] = Stopwatch.GetTimestamp();
        return slot + 1;
    }

    internal static void EndPhase(string phase, long token)
    {
        if (token == 0) return;
        (long ticks, long bytes) = Since(token);
        PhaseTicks[phase] = PhaseTicks.GetValueOrDefault(phase) + ticks;
        if (bytes > 0) PhaseBytes[phase] = PhaseBytes.GetValueOrDefault(phase) + bytes;
    }

    internal static void EndCall(Type type, string moment, long token)
    {
        if (token == 0) return;
        (long ticks, long bytes) = Since(token);
        CallTicks[(type, moment)] = CallTicks.GetValueOrDefault((type, moment)) + ticks;
        if (bytes > 0) CallBytes[(type, moment)] = CallBytes.GetValueOrDefault((type, moment)) + bytes;
    }

    private static (long Ticks, long Bytes) Since(long token)
    {
        long now = Stopwatch.GetTimestamp();
        int slot = (int)(token - 1);
        return (now - TicksAtBegin[slot], GC.GetAllocatedBytesForCurrentThread() - BytesAtBegin[slot]);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
