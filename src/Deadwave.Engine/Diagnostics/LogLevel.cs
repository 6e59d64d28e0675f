/*
 * Ranks severity by declaration order, which ConsoleLogSink compares against its minimum.
 */
namespace Deadwave.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
