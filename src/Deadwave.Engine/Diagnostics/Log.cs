namespace Deadwave.Engine;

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
