namespace Deadwave.Engine;

/// <summary>A key-value store of integers and texts, one value per key, each write durable at once.</summary>
public interface IPreferenceStore : IDisposable
{
    bool TryGet(string key, out PreferenceValue value);
    void Set(string key, PreferenceValue value);
    bool Delete(string key);
    void DeleteAll();
    IReadOnlyCollection<string> Keys { get; }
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
    public void Dispose() { }
}
