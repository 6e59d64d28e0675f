/*
 * Spreads seeded level runs over child processes and turns their answers into tables and curve
 * checks. Run puts every level and seed pair in one shared queue, then starts one thread per
 * worker, each driving its own child process through Work. The child reads a job as a line of text
 * and answers with a prefixed JSON line, which becomes a RunResult in a shared bag. Only after all
 * threads have joined does Run sort the bag and pass the same array to the printing and checking
 * methods, which therefore need no locking.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Deadwave.Engine;
using Deadwave.Game;

namespace Deadwave.Bench;

/// <summary>
/// The balance simulator: plays mission levels headless with <see cref="HumanPlayer"/> (a new player's reaction
/// time, hand and habits) over seeded runs and prints, per level, the win rate, the median time to a win, kills per
/// minute and the median of the player's lowest health, then checks the curve a new player should meet.
/// <c>--levels=1-25</c> (a range or a list: <c>1,5,25</c>), <c>--runs=N</c> (10; seeds 1..N, or from
/// <c>--seed=S</c>), <c>--workers=N</c> (child processes playing side by side; half the processors by default),
/// <c>--markdown</c> prints the table for the README as well. Runs are the same for the same seed whatever the
/// number of workers.
/// </summary>
internal static class BalanceBench
{
    public static void Run(BenchReport report)
    {
        string[] args = Environment.GetCommandLineArgs();
        // Levels come back ascending and without duplicates, and the tables and the curve check
        // follow that order.
        int[] levels = ParseLevels(Option(args, "--levels") ?? "1-25");
        int runs = int.Parse(Option(args, "--runs") ?? "10", CultureInfo.InvariantCulture);
        int firstSeed = int.Parse(Option(args, "--seed") ?? "1", CultureInfo.InvariantCulture);
        int workers = int.Parse(Option(args, "--workers") ?? Math.Max(1, Environment.ProcessorCount / 2).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

        // The longest levels first, so no worker is left with a long one at the end.
        var jobs = new ConcurrentQueue<(int Level, int Seed)>(
            levels.OrderByDescending(l => l).SelectMany(l => Enumerable.Range(firstSeed, runs).Select(s => (l, s))));
        // No more workers than jobs, as an extra process would find the queue empty: 3 levels with
        // 2 runs each make 6 jobs, so 16 requested workers become 6.
        workers = Math.Clamp(workers, 1, jobs.Count);
        Console.WriteLine($"  {levels.Length} levels x {runs} runs on {workers} worker processes");
        var results = new ConcurrentBag<RunResult>();
        long t0 = Stopwatch.GetTimestamp();
        var cpu = new ConcurrentBag<double>();
        // The threads mostly block on their child's output, so one thread per process costs
        // little; the playing happens in the children.
        Thread[] threads = [.. Enumerable.Range(0, workers).Select(_ => new Thread(() => Work(jobs, results, cpu)))];
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;

        // The bag fills in whatever order the workers finish, so sorting by level and seed makes
        // the printed report independent of their number and timing.
        RunResult[] all = [.. results.OrderBy(r => r.Level).ThenBy(r => r.Seed)];
        PrintTable(all, levels, runs, markdown: false);
        if (args.Contains("--markdown")) PrintTable(all, levels, runs, markdown: true);
        if (args.Contains("--damage")) PrintDamage(all, levels);
        PrintOpening(all);
        foreach (RunResult r in all.Where(r => r.TimedOut)) Console.WriteLine($"  level {r.Level} seed {r.Seed} timed out after {r.Kills} of {r.Target} kills: {r.Note}");
        CheckCurve(report, all, levels);
        // Counts the results that arrived, so a run lost with a worker that ended early shows as a
        // figure below levels times runs.
        report.Figure("runs", all.Length, $"of {levels.Length * runs}");
        report.Figure("errors the game logged in all runs", all.Sum(r => r.Errors), "");
        report.Figure("wall time", wall, "s");
        report.Figure("processor time of the workers", cpu.Sum(), "s");
        report.Figure("game time played", all.Sum(r => r.Seconds) / 60.0, "min");
    }

    /// <summary>
    /// The value after "name=", from the first argument that matches, or null when there is none.
    /// The equals sign is part of the match, so a bare "--runs" counts as absent and the caller's
    /// default applies.
    /// </summary>
    private static string? Option(string[] args, string name) =>
        args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..];

    /// <summary>"1-25", "3", "1,5,25" or "1-5,25".</summary>
    public static int[] ParseLevels(string text)
    {
        // A sorted set merges overlapping parts: "5,1-3,2" gives 1, 2, 3, 5.
        var levels = new SortedSet<int>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] ends = part.Split('-');
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
            // Rejects "1-2-3", "0" and "5-1". A part with an empty end, such as "3-", fails
            // earlier, in int.Parse. There is no upper limit here; a level missing from the
            // mission catalogue gets "?" as its arena in the table.
            if (ends.Length > 2 || from < 1 || to < from) throw new ArgumentException($"--levels: \"{part}\" is not a level or a range of levels.");
            for (int l = from; l <= to; l++) levels.Add(l);
        }
        return [.. levels];
    }

    /// <summary>One worker process, fed one job at a time until the queue is empty.</summary>
    private static void Work(ConcurrentQueue<(int Level, int Seed)> jobs, ConcurrentBag<RunResult> results, ConcurrentBag<double> cpu)
    {
        // Starts this same program again. Redirected streams require UseShellExecute to be off;
        // standard error is not redirected.
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        string[] args = Environment.GetCommandLineArgs();
        // Under `dotnet Deadwave.Bench.dll` the process is dotnet and the first argument the assembly.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "") == "dotnet") start.ArgumentList.Add(args[0]);
        // Apart from the assembly path under dotnet, this is the child's only argument: the
        // parent's own options are not passed on, and levels and seeds reach it through standard
        // input.
        start.ArgumentList.Add(BalanceWorker.Name);
        using Process worker = Process.Start(start)!;
        // Each dequeued job goes to exactly one thread, and the next is taken only after the
        // answer to the last, so a fast worker simply plays more jobs.
        while (jobs.TryDequeue(out var job))
        {
            worker.StandardInput.WriteLine($"{job.Level} {job.Seed}");
            worker.StandardInput.Flush();
            // Lines without the result prefix are echoed to the console, so whatever else the
            // child prints does not disturb the exchange.
            string? line;
            while ((line = worker.StandardOutput.ReadLine()) != null && !line.StartsWith(BalanceWorker.ResultPrefix, StringComparison.Ordinal)) Console.WriteLine("  worker: " + line);
            // Null means the child closed its output before answering. Its job is not queued again
            // and this thread stops, while the other workers go on emptying the queue.
            if (line == null)
            {
                Console.Error.WriteLine($"  a worker ended during level {job.Level} seed {job.Seed}");
                return;
            }
            RunResult r = JsonSerializer.Deserialize<RunResult>(line[BalanceWorker.ResultPrefix.Length..])!;
            results.Add(r);
        }
        // End of input tells the child that no more jobs come. Its output is then read to the end
        // before waiting for exit, as a child blocked on a full pipe would never exit; the
        // processor time is picked out of those last lines.
        worker.StandardInput.Close();
        while (worker.StandardOutput.ReadLine() is string last)
            if (last.StartsWith(BalanceWorker.CpuPrefix, StringComparison.Ordinal)) cpu.Add(double.Parse(last[BalanceWorker.CpuPrefix.Length..], CultureInfo.InvariantCulture));
        worker.WaitForExit();
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = [.. values.Order()];
        // NaN stands for "no values", as for the win time of a level nobody won; the table prints
        // it as a dash.
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2.0;
    }

    /// <summary>A level's share of won runs, in percent.</summary>
    public static double WinRate(IEnumerable<RunResult> runs)
    {
        RunResult[] r = [.. runs];
        return r.Length == 0 ? double.NaN : 100.0 * r.Count(x => x.Won) / r.Length;
    }

    private static void PrintTable(RunResult[] all, int[] levels, int runs, bool markdown)
    {
        Console.WriteLine();
        string[] head = ["level", "arena", "gun", "target", "wins", "median win", "kills/min", "lowest health", "grenades", "on target", "timed out"];
        if (markdown)
        {
            Console.WriteLine("| " + string.Join(" | ", head) + " |");
            Console.WriteLine("|" + string.Concat(head.Select(_ => "---|")));
        }
        else Console.WriteLine($"  {"level",5} {"arena",-10} {"gun",-6} {"target",6} {"wins",6} {"median win",11} {"kills/min",10} {"lowest health",14} {"grenades",9} {"on target",10} {"timed out",10}");
        foreach (int level in levels)
        {
            RunResult[] r = [.. all.Where(x => x.Level == level)];
            // A level without any result gets no row.
            if (r.Length == 0) continue;
            double wins = WinRate(r);
            double win = Median(r.Where(x => x.Won).Select(x => (double)x.Seconds));
            // The divisor is in minutes and at least one second, so a run of almost no length
            // cannot blow up the rate: 30 kills in 90 s is 20 per minute.
            double kpm = Median(r.Select(x => x.Kills / Math.Max(1.0 / 60.0, x.Seconds / 60.0)));
            double lowest = Median(r.Select(x => (double)x.LowestHealth));
            double grenades = r.Average(x => x.GrenadesThrown);
            int timedOut = r.Count(x => x.TimedOut);
            // Pooled over all runs of the level, so a run with many shots weighs more than one
            // with few, unlike the medians above.
            double onTarget = 100.0 * r.Sum(x => x.ShotsOnTarget) / Math.Max(1, r.Sum(x => x.ShotsFired));
            string arena = MissionCatalog.Find(level)?.Scene ?? "?";
            // Whole seconds, cut rather than rounded: 125.7 s prints as 2:05.
            string winText = double.IsNaN(win) ? "-" : $"{(int)win / 60}:{(int)win % 60:00}";
            string[] cells = [level.ToString(CultureInfo.InvariantCulture), arena, r[0].Gun, r[0].Target.ToString(CultureInfo.InvariantCulture),
                $"{wins:0} %", winText, kpm.ToString("0.0", CultureInfo.InvariantCulture), lowest.ToString("0", CultureInfo.InvariantCulture),
                grenades.ToString("0.0", CultureInfo.InvariantCulture), $"{onTarget:0} %", timedOut.ToString(CultureInfo.InvariantCulture)];
            if (markdown) Console.WriteLine("| " + string.Join(" | ", cells) + " |");
            else Console.WriteLine($"  {cells[0],5} {cells[1],-10} {cells[2],-6} {cells[3],6} {cells[4],6} {cells[5],11} {cells[6],10} {cells[7],14} {cells[8],9} {cells[9],10} {cells[10],10}");
        }
        if (!markdown) Console.WriteLine($"  (wins of {runs} seeded runs; median win: real time to the last kill of the won runs; lowest health: median over all runs, 0 for a death; grenades: thrown per run; on target: rounds fired with the crosshair on a zombie)");
    }

    /// <summary>Per level, the share of the damage the player took from each kind of zombie (<c>--damage</c>).</summary>
    private static void PrintDamage(RunResult[] all, int[] levels)
    {
        Console.WriteLine();
        foreach (int level in levels)
        {
            var total = new SortedDictionary<string, float>(StringComparer.Ordinal);
            foreach (RunResult r in all.Where(x => x.Level == level))
                foreach (var (kind, amount) in r.DamageBy) total[kind] = total.GetValueOrDefault(kind) + amount;
            // At least 1, so a level where the player took no damage does not divide by zero.
            float sum = Math.Max(1f, total.Values.Sum());
            Console.WriteLine($"  level {level} damage taken: " + string.Join(", ", total.OrderByDescending(p => p.Value).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {100f * p.Value / sum:0} %"))));
        }
    }

    /// <summary>The first level as a newcomer meets it: the tutorial read and closed, the first zombie after it, the first two waves' sides.</summary>
    private static void PrintOpening(RunResult[] all)
    {
        // Keeps just the level 1 runs in which both moments were recorded, which the
        // null-forgiving reads below rely on.
        RunResult[] first = [.. all.Where(r => r.Level == 1 && r.TutorialClosedAt != null && r.FirstZombieAt != null)];
        if (first.Length == 0) return;
        double closed = Median(first.Select(r => (double)r.TutorialClosedAt!.Value));
        int early = first.Count(r => r.FirstZombieAt < r.TutorialClosedAt);
        // Negative for a run whose first zombie came before the tutorial closed, so the median can
        // be negative too.
        double after = Median(first.Select(r => (double)(r.FirstZombieAt!.Value - r.TutorialClosedAt!.Value)));
        string sides = string.Join(", ", first.Select(r => r.OpeningSides).Distinct());
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  level 1: the tutorial was read and closed after {closed:0.0} s (median); a zombie came before it closed in {early} of {first.Length} runs, the first one {after:0.0} s after it (median); the first two waves came from {sides}"));
    }

    /// <summary>The curve a new player should meet: level 1 at least 90 % wins, level 5 at least 70 %, level 25 20–50 %, no level more than 10 points easier than the one before.</summary>
    private static void CheckCurve(BenchReport report, RunResult[] all, int[] levels)
    {
        // A level without results has a NaN rate. Every comparison with NaN is false, so it misses
        // the fixed thresholds but never counts as easier than its neighbour.
        var rate = levels.ToDictionary(l => l, l => WinRate(all.Where(r => r.Level == l)));
        Console.WriteLine();
        void Check(string what, bool ok) => Console.WriteLine($"  {(ok ? "ok  " : "MISS")} {what}");
        if (rate.TryGetValue(1, out double l1)) Check($"level 1 at least 90 % wins ({l1:0} %)", l1 >= 90);
        if (rate.TryGetValue(5, out double l5)) Check($"level 5 at least 70 % wins ({l5:0} %)", l5 >= 70);
        if (rate.TryGetValue(25, out double l25)) Check($"level 25 between 20 and 50 % wins ({l25:0} %)", l25 is >= 20 and <= 50);
        int steps = 0;
        foreach (int l in levels)
        {
            // Compares only with the level directly below, if that was played as well: "1,5,25"
            // gives no steps at all.
            if (!rate.TryGetValue(l - 1, out double before)) continue;
            steps++;
            // Prints failures only. After a level at 60 %, 70 % still passes and 71 % is a miss.
            if (rate[l] > before + 10) Check($"level {l} ({rate[l]:0} %) is more than 10 points easier than level {l - 1} ({before:0} %)", false);
        }
        if (steps > 0) report.Figure("levels more than 10 points easier than the one before", levels.Count(l => rate.TryGetValue(l - 1, out double b) && rate[l] > b + 10), $"of {steps}");
    }
}
