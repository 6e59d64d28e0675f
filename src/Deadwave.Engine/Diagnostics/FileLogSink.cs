namespace Deadwave.Engine;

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
