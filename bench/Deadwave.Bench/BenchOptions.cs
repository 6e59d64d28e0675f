using Deadwave.Desktop;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>Options the window benchmarks share.</summary>
internal static class BenchOptions
{
    /// <summary><c>--no-aa</c> (or the older <c>--no-msaa</c>) turns edge smoothing off, <c>--aa</c> forces it on; else the game's default.</summary>
    public static Antialiasing Antialiasing(string[] args) =>
        args.Contains("--no-aa") || args.Contains("--no-msaa") ? Desktop.Antialiasing.Off
        : args.Contains("--aa") ? Desktop.Antialiasing.On
        : Desktop.Antialiasing.Auto;

    /// <summary>
    /// <c>--cache=DIR</c>: the generated sounds and textures go through a disk cache in DIR, as in the game (an empty or
    /// missing folder is a cold cache, one filled by an earlier run a warm one); without it nothing is cached. Says which.
    /// </summary>
    public static void UseAssetCache(string[] args, BenchReport report)
    {
        string? dir = args.FirstOrDefault(a => a.StartsWith("--cache=", StringComparison.Ordinal))?["--cache=".Length..];
        if (dir == null) return;
        int entries = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.bin").Length : 0;
        Deadwave.Game.GeneratedAssetCache.Disk = new AssetDiskCache(dir);
        Console.WriteLine($"  asset cache {dir}: {(entries == 0 ? "cold (empty)" : $"warm ({entries} entries)")}");
        report.Figure("asset cache entries found at the start", entries, "");
    }

    /// <summary>Lets the cache's writes still under way finish (so the next run finds it whole), then stops using it.</summary>
    public static void EndAssetCache()
    {
        Deadwave.Game.GeneratedAssetCache.FinishWrites(TimeSpan.FromSeconds(60));
        Deadwave.Game.GeneratedAssetCache.Disk = null;
    }
}
