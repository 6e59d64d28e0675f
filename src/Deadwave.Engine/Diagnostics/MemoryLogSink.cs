namespace Deadwave.Engine;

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
