using System.Diagnostics.Tracing;

namespace Deadwave.Bench;

/// <summary>
/// Which types the process allocates, from the runtime's allocation samples (one event about every 100 KB allocated,
/// naming the type of the object that crossed the mark): enough to find what a steady frame still allocates.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> bytes = [];
    private readonly object gate = new();
    private bool listening;

    public void Start() => listening = true;

    public void Stop() => listening = false;

    /// <summary>The sampled types, most bytes first.</summary>
    public IReadOnlyList<(string Type, long Bytes)> Top(int count)
    {
        lock (gate) return [.. bytes.OrderByDescending(b => b.Value).Take(count).Select(b => (b.Key, b.Value))];
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || e.Payload == null) return;
        string type = e.Payload[typeAt]?.ToString() ?? "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        lock (gate) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }
}
