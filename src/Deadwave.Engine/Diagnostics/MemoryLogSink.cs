namespace Deadwave.Engine;

/// <summary>Keeps every line in memory; tests read it. Lines may come from worker threads (the asset cache's warnings).</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];

    /// <summary>The lines so far (a copy: later lines do not change it).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries) return entries.ToArray();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (entries) entries.Add(entry);
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Text == text && (level == null || e.Level == level));

    public int Count(string text) => Entries.Count(e => e.Text == text);

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
