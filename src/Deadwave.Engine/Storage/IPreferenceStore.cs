namespace Deadwave.Engine;

/// <summary>A key-value store of integers and texts, one value per key, each write durable at once.</summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGet(string key, out PreferenceValue value);
    void Set(string key, PreferenceValue value);
    bool Delete(string key);
    void DeleteAll();
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// Runs <paramref name="changes"/> (sets and deletes of this store) as one step: when it returns, every change
    /// is durable, and a process killed at any moment keeps all of them or none. Reads inside see the changes
    /// made so far. When <paramref name="changes"/> throws, nothing of it is kept and the exception goes on. A
    /// transaction begun inside another one is part of it.
    /// </summary>
    void Transaction(Action changes);
}

/// <summary>A stored value: an integer or a text.</summary>
public readonly record struct PreferenceValue(bool IsText, int Integer, string? Text)
{
    public static PreferenceValue Of(int value) => new(false, value, null);
    public static PreferenceValue Of(string value) => new(true, 0, value);
}

/// <summary>Keeps everything in memory; tests use it.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public int WriteCount { get; private set; }

    public bool TryGet(string key, out PreferenceValue value) => values.TryGetValue(key, out value);

    public void Set(string key, PreferenceValue value)
    {
        if (values.TryGetValue(key, out PreferenceValue old) && old == value) return;
        values[key] = value;
        WriteCount++;
    }

    public bool Delete(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>Transactions completed (each counted once, however many changes it made).</summary>
    public int TransactionCount { get; private set; }

    /// <summary>Whether a transaction is running now.</summary>
    public bool InTransaction { get; private set; }

    public void Transaction(Action changes)
    {
        if (InTransaction)
        {
            changes();
            return;
        }
        var before = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        int writes = WriteCount;
        InTransaction = true;
        try
        {
            changes();
            TransactionCount++;
        }
        catch
        {
            values.Clear();
            foreach ((string key, PreferenceValue value) in before) values[key] = value;
            WriteCount = writes;
            throw;
        }
        finally
        {
            InTransaction = false;
        }
    }

    public void Dispose() { }
}
