namespace Deadwave.Game;

/// <summary>One stored analytics event: when it was sent (local time) and its name.</summary>
public sealed record AnalyticsEventRecord(string Time, string Name);
