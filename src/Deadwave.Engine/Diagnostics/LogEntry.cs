/*
 * Carries one Log.Write call to the sinks, its context object already turned into text.
 */
namespace Deadwave.Engine;

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, string? Context, long Frame)
{
    public override string ToString() => Context == null ? $"{Level}: {Text}" : $"{Level}: {Text} ({Context})";
}
