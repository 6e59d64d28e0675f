namespace Deadwave.Engine;

/// <summary>Where log lines go: the console, the log file, an in-memory list for tests.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
