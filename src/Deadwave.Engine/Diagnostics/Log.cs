namespace Deadwave.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string? Context, long Frame)
{
    public override string ToString() => Context == null ? $"{Level}: {Text}" : $"{Level}: {Text} ({Context})";
}

/// <summary>Where log lines go: the console, the log file, an in-memory list for tests.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Diagnostic lines are never shown to the player. The texts the game's components
/// write are written exactly as given; the sinks add the level.
/// </summary>
public static class Log
{
    private static ILogSink[] sinks = [];
    private static readonly object Gate = new();

    public static void Configure(params ILogSink[] newSinks)
    {
        lock (Gate)
        {
            foreach (ILogSink old in sinks)
                if (old is IDisposable d && !newSinks.Contains(old)) d.Dispose();
            sinks = newSinks;
        }
    }

    public static void Info(string text, object? context = null) => Write(LogLevel.Info, text, context);
    public static void Warning(string text, object? context = null) => Write(LogLevel.Warning, text, context);
    public static void Error(string text, object? context = null) => Write(LogLevel.Error, text, context);

    public static void Write(LogLevel level, string text, object? context = null)
    {
        var entry = new LogEntry(level, text, context?.ToString(), Time.FrameCount);
        ILogSink[] current = sinks;
        foreach (ILogSink sink in current) sink.Write(entry);
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry) => entries.Add(entry);

    public IEnumerable<LogEntry> Errors => entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string text, LogLevel? level = null) =>
        entries.Any(e => e.Text == text && (level == null || e.Level == level));

    public int Count(string text) => entries.Count(e => e.Text == text);

    public void Clear() => entries.Clear();
}

/// <summary>Prints lines on the console: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        string line = entry.Level switch
        {
            LogLevel.Warning => "warning: " + entry.Text,
            LogLevel.Error => "error: " + entry.Text,
            _ => entry.Text,
        };
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}

/// <summary>Appends lines to a log file (deadwave.log in the data folder), flushed per line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (writer) writer.WriteLine($"[{entry.Frame}] {entry.Level.ToString().ToLowerInvariant()}: {entry.Text}");
    }

    public void Dispose() => writer.Dispose();
}
