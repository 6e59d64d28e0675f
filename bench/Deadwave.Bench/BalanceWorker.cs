using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Deadwave.Engine;

namespace Deadwave.Bench;

/// <summary>
/// The child process of the balance benchmark (<c>balance-worker</c>): reads jobs from standard input, one
/// "level seed" per line, plays each (<see cref="BalanceRun"/>) in a data folder of its own and answers each with
/// one line "result " + the run as JSON, and at the end of its input with its processor time ("cpu " + seconds). The engine keeps its state in statics, so parallel runs need processes.
/// </summary>
internal static class BalanceWorker
{
    public const string Name = "balance-worker";
    public const string ResultPrefix = "result ";

    /// <summary>The last line of a worker: its processor time in seconds.</summary>
    public const string CpuPrefix = "cpu ";

    public static int Serve()
    {
        string data = Directory.CreateTempSubdirectory("deadwave-balance-").FullName;
        try
        {
            using var store = SqlitePreferenceStore.OpenInFolder(data);
            while (Console.ReadLine() is string line)
            {
                string[] job = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (job.Length != 2 || !int.TryParse(job[0], out int level) || !int.TryParse(job[1], out int seed))
                {
                    Console.Error.WriteLine($"balance-worker: a job is \"level seed\", not \"{line}\".");
                    return 2;
                }
                RunResult result = BalanceRun.Play(level, seed, data, store);
                Console.Out.WriteLine(ResultPrefix + JsonSerializer.Serialize(result));
                Console.Out.Flush();
            }
            Runtime.Reset();
            Preferences.Store = new MemoryPreferenceStore();
            Console.Out.WriteLine(CpuPrefix + Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
