using Deadwave.Bench;

// The performance harness: `dotnet run -c Release --project bench/Deadwave.Bench -- [name ...]`
// runs the named benchmarks (all when none is named) and prints each figure and the ratios between them.
// Options starting with '-' are passed to every benchmark (render: --no-msaa).
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["render"] = RenderBenchmark.Run,
};

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("Usage: Deadwave.Bench [" + string.Join("|", benchmarks.Keys) + "] ...");
    return 0;
}
string[] names = args.Where(a => !a.StartsWith('-')).ToArray();
if (names.Length == 0) names = [.. benchmarks.Keys];
int result = 0;
foreach (string name in names)
{
    if (!benchmarks.TryGetValue(name, out Func<string[], int>? run))
    {
        Console.Error.WriteLine($"bench: no benchmark is named \"{name}\" (known: {string.Join(", ", benchmarks.Keys)}).");
        return 2;
    }
    Console.WriteLine($"== {name}");
    result = Math.Max(result, run(args));
}
return result;
