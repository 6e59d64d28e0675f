#pragma warning disable RS0030 // diagnostics measure wall-clock time
using System.Diagnostics;

namespace Deadwave.Engine;

/// <summary>
/// Where a frame's time goes, for benchmarks and tuning: while <see cref="Enabled"/>, the frame's phases (physics
/// steps and their parts, Start, Update, step routines, LateUpdate, GUI, audio, destruction) and every behaviour
/// callback and routine step, summed by component type, in milliseconds since the last <see cref="Clear"/>.
/// Switched off it costs one flag test per callback. Main thread only.
/// </summary>
public static class FrameProfiler
{
    private static readonly Dictionary<string, long> PhaseTicks = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Type Type, string Moment), long> CallTicks = [];

    public static bool Enabled { get; set; }

    /// <summary>Milliseconds per phase (a physics phase sums every step of the frames measured).</summary>
    public static IReadOnlyDictionary<string, double> Phases => PhaseTicks.ToDictionary(p => p.Key, p => Ms(p.Value));

    /// <summary>Milliseconds per component type and moment ("Update", "LateUpdate", "routine", ...).</summary>
    public static IReadOnlyDictionary<(Type Type, string Moment), double> Calls => CallTicks.ToDictionary(p => p.Key, p => Ms(p.Value));

    public static void Clear()
    {
        PhaseTicks.Clear();
        CallTicks.Clear();
    }

    internal static void Reset()
    {
        Enabled = false;
        Clear();
    }

    /// <summary>A time stamp to pass to an <c>End…</c> call; 0 while switched off.</summary>
    internal static long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    internal static void EndPhase(string phase, long start)
    {
        if (start == 0) return;
        long elapsed = Stopwatch.GetTimestamp() - start;
        PhaseTicks[phase] = PhaseTicks.GetValueOrDefault(phase) + elapsed;
    }

    internal static void EndCall(Type type, string moment, long start)
    {
        if (start == 0) return;
        long elapsed = Stopwatch.GetTimestamp() - start;
        CallTicks[(type, moment)] = CallTicks.GetValueOrDefault((type, moment)) + elapsed;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
