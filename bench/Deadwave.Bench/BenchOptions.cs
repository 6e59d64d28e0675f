using Deadwave.Desktop;

namespace Deadwave.Bench;

/// <summary>Options the window benchmarks share.</summary>
internal static class BenchOptions
{
    /// <summary><c>--no-aa</c> (or the older <c>--no-msaa</c>) turns edge smoothing off, <c>--aa</c> forces it on; else the game's default.</summary>
    public static Antialiasing Antialiasing(string[] args) =>
        args.Contains("--no-aa") || args.Contains("--no-msaa") ? Desktop.Antialiasing.Off
        : args.Contains("--aa") ? Desktop.Antialiasing.On
        : Desktop.Antialiasing.Auto;
}
