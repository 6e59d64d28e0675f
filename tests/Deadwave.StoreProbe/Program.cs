using Deadwave.Engine;

// Usage: Deadwave.StoreProbe DATABASE KEY VALUE
// Writes KEY = VALUE (a whole number when it parses as one) to the preference store in DATABASE,
// prints "written" and then waits for standard input, so the test can kill it at that moment.
// Usage: Deadwave.StoreProbe DATABASE KEY
// Opens the store, prints what KEY reads as and how the store is kept ("saved", "read-only",
// "in memory"), and prints the log's warnings and errors, one a line.
if (args.Length is not (2 or 3))
{
    Console.Error.WriteLine("usage: Deadwave.StoreProbe DATABASE KEY [VALUE]");
    return 2;
}
var log = new MemoryLogSink();
Log.Configure(log);
var store = SqlitePreferenceStore.Open(args[0]);
if (args.Length == 2)
{
    string value = store.TryGet(args[1], out PreferenceValue read) ? (read.IsText ? read.Text! : read.Integer.ToString(System.Globalization.CultureInfo.InvariantCulture)) : "(absent)";
    string kept = store.IsPersistent ? "saved" : store.IsReadOnly ? "read-only" : "in memory";
    store.Set(args[1], PreferenceValue.Of("changed by the probe"));
    Console.Out.WriteLine($"{args[1]}={value} {kept}");
    foreach (LogEntry entry in log.Entries.Where(e => e.Level != LogLevel.Info)) Console.Out.WriteLine($"{entry.Level}: {entry.Text}");
    store.Dispose();
    return 0;
}
store.Set(args[1], int.TryParse(args[2], out int number) ? PreferenceValue.Of(number) : PreferenceValue.Of(args[2]));
Console.Out.WriteLine(store.IsPersistent ? "written" : "not persistent");
Console.Out.Flush();
Console.In.ReadLine();
store.Dispose();
return 0;
