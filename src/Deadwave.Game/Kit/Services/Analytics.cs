namespace Deadwave.Game;

/// <summary>The analytics service: custom events are appended to the service database's events table with the calendar time.</summary>
public static class Analytics
{
    /// <summary>Sends one custom event without parameters. An empty name is reported and not stored.</summary>
    public static void CustomEvent(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning("Analytics: an event without a name was not sent.");
            return;
        }
        ServiceDatabase.Execute("INSERT INTO events (time, name) VALUES ($time, $name)", ("$time", ServiceDatabase.Now()), ("$name", name));
    }

    /// <summary>Every event sent so far, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEventRecord> Events() =>
        ServiceDatabase.Query("SELECT time, name FROM events ORDER BY seq", r => new AnalyticsEventRecord(r.GetString(0), r.GetString(1)));
}
