using Deadwave.Bench;

// Runs named benchmarks: `dotnet run -c Release --project bench/Deadwave.Bench -- physics navigation weapons`.
// No name (or "all") runs every benchmark. Each prints its figures and the ratios between them.
// Arguments starting with '-' are options of the benchmarks (render: --no-aa, --aa), not names.
var benchmarks = new Dictionary<string, Action<BenchReport>>(StringComparer.OrdinalIgnoreCase)
{
    ["physics"] = PhysicsBench.Run,
    ["navigation"] = NavigationBench.Run,
    ["roster"] = RosterBench.Run,
    ["weapons"] = WeaponsBench.Run,
    ["render"] = RenderBenchmark.Run,
    ["arena"] = ArenaBench.Run,
    ["arena-trace"] = ArenaTraceBench.Run,
    ["arena-render"] = ArenaRenderBenchmark.Run,
    ["load"] = LoadBench.Run,
    ["load-render"] = LoadBench.RunInWindow,
    ["startup"] = StartupBench.Run,
    ["soak"] = SoakBench.Run,
    ["progress"] = ProgressBench.Run,
    ["arenas"] = ArenasBench.Run,
    ["arenas-render"] = ArenasBench.RunInWindow,
    ["first-seconds"] = FirstSecondsBench.Run,
    ["balance"] = BalanceBench.Run,
};
// The balance workers are child processes of the balance benchmark, fed jobs on standard input.
if (args.Length > 0 && args[0] == BalanceWorker.Name) return BalanceWorker.Serve();
// The soak runs an hour of game time and the balance simulator some minutes: only when asked for by name.
string[] everyDay = [.. benchmarks.Keys.Where(k => k != "soak" && k != "balance")];

string[] named = args.Where(a => !a.StartsWith('-')).ToArray();
string[] names = named.Length == 0 || named.Contains("all", StringComparer.OrdinalIgnoreCase) ? everyDay : named;
foreach (string name in names)
{
    if (!benchmarks.ContainsKey(name))
    {
        Console.Error.WriteLine($"Unknown benchmark \"{name}\". Known: {string.Join(", ", benchmarks.Keys)}, all.");
        return 2;
    }
}
#if DEBUG
Console.WriteLine("Note: a Debug build; run with -c Release for figures that mean something.");
#endif
foreach (string name in names)
{
    var report = new BenchReport(name);
    benchmarks[name](report);
    report.Print();
}
return 0;
