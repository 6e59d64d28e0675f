using Deadwave.Engine;

// Usage: Deadwave.StoreProbe DATABASE KEY VALUE
// Writes KEY = VALUE (a whole number when it parses as one) to the preference store in DATABASE,
// prints "written" and then waits for standard input, so the test can kill it at that moment.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Deadwave.StoreProbe DATABASE KEY VALUE");
    return 2;
}
var store = SqlitePreferenceStore.Open(args[0]);
store.Set(args[1], int.TryParse(args[2], out int number) ? PreferenceValue.Of(number) : PreferenceValue.Of(args[2]));
Console.Out.WriteLine(store.IsPersistent ? "written" : "not persistent");
Console.Out.Flush();
Console.In.ReadLine();
store.Dispose();
return 0;
