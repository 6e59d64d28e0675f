namespace Deadwave.Engine;

/// <summary>One change of a preference store: a key set to a value, a key deleted, or every key deleted.</summary>
internal readonly record struct PreferenceChange(byte Kind, string Key, PreferenceValue Value)
{
    public const byte SetKind = 1;
    public const byte DeleteKind = 2;
    public const byte DeleteAllKind = 3;

    public static PreferenceChange Set(string key, PreferenceValue value) => new(SetKind, key, value);

    public static PreferenceChange Delete(string key) => new(DeleteKind, key, default);

    public static PreferenceChange DeleteAll { get; } = new(DeleteAllKind, "", default);

    /// <summary>Applies the change to a store's values in memory.</summary>
    public void ApplyTo(Dictionary<string, PreferenceValue> values)
    {
        switch (Kind)
        {
            case SetKind:
                values[Key] = Value;
                break;
            case DeleteKind:
                values.Remove(Key);
                break;
            default:
                values.Clear();
                break;
        }
    }
}
