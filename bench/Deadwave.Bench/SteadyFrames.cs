using System.Diagnostics;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// Frame figures of a long run, minute by minute: the frame's wall time, the bytes the main thread allocated inside the
/// frame, and the collection pauses that fell inside it. The first minute warms up (JIT, pools, caches); the totals
/// count the minutes after it, as steady play.
/// </summary>
internal sealed class SteadyFrames
{
    private readonly List<double> frameMs = new(60 * 60);
    private long minuteBytes;
    private int minuteCollections;
    private double minutePauseMs;
    private double worstPauseMs;
    private int worstPauseMinute;
    private long steadyBytes;
    private long steadyFrames;
    private long steadyCollections;
    private double steadyPausedMs;

    public int Minute { get; private set; } = 1;

    /// <summary>Runs one frame and counts it.</summary>
    public void Frame(float step)
    {
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int collectionsBefore = GC.CollectionCount(0);
        TimeSpan pauseBefore = GC.GetTotalPauseDuration();
        long start = Stopwatch.GetTimestamp();
        Runtime.RunFrame(step);
        frameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        double pausedMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int collections = GC.CollectionCount(0) - collectionsBefore;
        minuteBytes += bytes;
        minuteCollections += collections;
        minutePauseMs = Math.Max(minutePauseMs, pausedMs);
        if (Minute <= 1) return;
        steadyBytes += bytes;
        steadyFrames++;
        steadyCollections += collections;
        steadyPausedMs += pausedMs;
        if (pausedMs > worstPauseMs)
        {
            worstPauseMs = pausedMs;
            worstPauseMinute = Minute;
        }
    }

    /// <summary>Prints the minute's line and starts the next; gives the minute's frame times, sorted.</summary>
    public double[] EndMinute(string what)
    {
        double[] sorted = [.. frameMs.Order()];
        double median = sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
        double perFrame = frameMs.Count == 0 ? 0 : minuteBytes / (double)frameMs.Count;
        Console.WriteLine($"  minute {Minute}: {what}frame median {median:0.000} ms, slowest {(sorted.Length == 0 ? 0 : sorted[^1]):0.0} ms, " +
            $"{perFrame:0} B/frame allocated, {minuteCollections} collections, longest pause in a frame {minutePauseMs:0.00} ms");
        frameMs.Clear();
        minuteBytes = 0;
        minuteCollections = 0;
        minutePauseMs = 0;
        Minute++;
        return sorted;
    }

    public void Report(BenchReport report)
    {
        report.Figure("allocated per frame in steady play (after minute 1)", steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames, "B");
        report.Figure("  collections in steady play / their pauses in all", steadyCollections, $"collections, {steadyPausedMs:0.0} ms");
        report.Figure($"  longest collection pause inside one frame (minute {worstPauseMinute})", worstPauseMs, "ms");
    }
}
