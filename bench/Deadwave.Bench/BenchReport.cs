using System.Diagnostics;
using System.Globalization;

namespace Deadwave.Bench;

/// <summary>Figures of one benchmark, printed as a table, and timing helpers.</summary>
public sealed class BenchReport(string name)
{
    private readonly List<(string Name, double Value, string Unit)> figures = [];
    private readonly List<(string Name, double Value)> ratios = [];

    /// <summary>Adds a figure (also from a worker thread: the background preparation reports when it is done).</summary>
    public void Figure(string figure, double value, string unit)
    {
        lock (figures)
        {
            figures.Add((figure, value, unit));
            Console.WriteLine($"  {figure}: {Format(value)} {unit}");
        }
    }

    public void Ratio(string ratio, double value) => ratios.Add((ratio, value));

    public void Print()
    {
        Console.WriteLine();
        Console.WriteLine($"== {name} ==");
        lock (figures)
            foreach (var (figure, value, unit) in figures) Console.WriteLine($"{figure,-58} {Format(value),14} {unit}");
        foreach (var (ratio, value) in ratios) Console.WriteLine($"{ratio,-58} {value,14:0.00}");
        Console.WriteLine();
    }

    private static string Format(double value) => value.ToString(value >= 100 ? "N0" : "0.000", CultureInfo.InvariantCulture);

    /// <summary>Median wall time in milliseconds of <paramref name="repeats"/> runs of <paramref name="action"/>, after one warm-up run.</summary>
    public static double MedianMs(int repeats, Action action)
    {
        action();
        var times = new double[repeats];
        for (int i = 0; i < repeats; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[repeats / 2];
    }
}
