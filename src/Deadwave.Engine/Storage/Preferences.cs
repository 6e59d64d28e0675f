namespace Deadwave.Engine;

/// <summary>
/// The device's key-value store behind the game's progress. Reading a missing integer gives the
/// default asked for (0 when none), a missing text gives "". An integer read of a text key (or the
/// reverse) also gives the default. Writes are durable at once; there is no save call.
/// </summary>
public static class Preferences
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out PreferenceValue v) && !v.IsText ? v.Integer : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, PreferenceValue.Of(value));

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out PreferenceValue v) && v.IsText ? v.Text ?? "" : defaultValue;

    public static void SetString(string key, string value) => Store.Set(key, PreferenceValue.Of(value ?? ""));

    public static bool HasKey(string key) => Store.TryGet(key, out _);

    public static void DeleteKey(string key) => Store.Delete(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Makes the changes of <paramref name="changes"/> durable as one step: all of them or, if the process dies first, none.</summary>
    public static void Transaction(Action changes) => Store.Transaction(changes);
}
