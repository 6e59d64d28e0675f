/*
 * Summarises frame times by sorting a copy, so the caller's sample order survives; an empty series
 * gives NaN.
 */
namespace Deadwave.Bench;

/// <summary>Summary figures of a series of frame times in milliseconds.</summary>
public static class FrameStats
{
    public static double Median(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return double.NaN;
        double[] sorted = [.. samples.Order()];
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
    }

    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        double[] sorted = [.. samples.Order()];
        // Nearest rank, with p a fraction: 10 samples at 0.95 give ceil(9.5) - 1 = index 9; the
        // clamp lifts p = 0 from -1 to 0.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
