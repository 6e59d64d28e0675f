namespace Deadwave.Engine.Tests;

public sealed class PreferenceJournalTests : EngineTest
{
    private static readonly PreferenceChange[] First = [PreferenceChange.Set("TotalCash", PreferenceValue.Of(100))];
    private static readonly PreferenceChange[] Second = [PreferenceChange.Set("Weapons", PreferenceValue.Of("Assault é")), PreferenceChange.Delete("Gone")];
    private static readonly PreferenceChange[] Third = [PreferenceChange.DeleteAll, PreferenceChange.Set("TotalCash", PreferenceValue.Of(int.MinValue))];

    [Fact]
    public void ReadingBackKeepsTheWholeRecordsInOrderAndStopsAtACutOrAStaleOne()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db-pending");
        using (PreferenceJournal journal = PreferenceJournal.Open(path, 1, 0))
        {
            journal.Append(First);
            journal.Append(Second);
            journal.Append(Third);
        }
        List<PreferenceChange[]> all = PreferenceJournal.ReadBack(path, out long next, out long whole);
        Assert.Equal([First, Second, Third], all);
        Assert.Equal(4L, next);

        // A kill in the middle of the last record's write: the records before it stand, and the journal goes on after them.
        byte[] bytes = File.ReadAllBytes(path)[..(int)whole];
        File.WriteAllBytes(path, bytes[..^5]);
        Assert.Equal([First, Second], PreferenceJournal.ReadBack(path, out next, out whole));
        using (PreferenceJournal journal = PreferenceJournal.Open(path, next, whole)) journal.Append(First);
        Assert.Equal([First, Second, First], PreferenceJournal.ReadBack(path, out next, out _));
        Assert.Equal(4L, next);

        // Started over with the database holding everything: the older records still in the file beyond the new one, whole
        // and where a record would start, are not read back (applying them again would undo later changes).
        File.WriteAllBytes(path, bytes);
        using (PreferenceJournal journal = PreferenceJournal.Open(path, 4, bytes.Length))
        {
            journal.StartOver();
            journal.Append(First);
        }
        Assert.Equal([First], PreferenceJournal.ReadBack(path, out next, out _));
        Assert.Equal(5L, next);

        // A record altered in place fails its checksum; nothing from it on is trusted.
        bytes[^20] ^= 0x40;
        File.WriteAllBytes(path, bytes);
        Assert.Equal([First, Second], PreferenceJournal.ReadBack(path, out _, out _));
    }

    [Fact]
    public void ChangesLeftInTheJournalByAKilledRunAreTheNewestAndReachTheDatabase()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            store.Set("TotalCash", PreferenceValue.Of(5));
            store.Set("Gone", PreferenceValue.Of(1));
            store.Set("Kept", PreferenceValue.Of(7));
        }
        Assert.False(File.Exists(path + PreferenceJournal.Suffix)); // a clean close leaves everything in the database
        // What a run killed before its writer thread got to its last changes leaves behind.
        using (PreferenceJournal journal = PreferenceJournal.Open(path + PreferenceJournal.Suffix, 1, 0))
        {
            journal.Append(First);
            journal.Append(Second);
        }

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            Assert.True(store.TryGet("TotalCash", out PreferenceValue cash) && cash.Integer == 100);
            Assert.True(store.TryGet("Weapons", out PreferenceValue weapons) && weapons.Text == "Assault é");
            Assert.False(store.TryGet("Gone", out _));
            Assert.True(store.TryGet("Kept", out _));
            store.Set("Kept", PreferenceValue.Of(8));
        }
        // The database file alone (no journal, no write-ahead log beside it) holds the read-back changes and the later one.
        Assert.False(File.Exists(path + PreferenceJournal.Suffix));
        string copy = Path.Combine(NewTempDirectory(), "progress.db");
        File.Copy(path, copy);
        using SqlitePreferenceStore alone = SqlitePreferenceStore.Open(copy);
        Assert.Equal(
            [("Kept", PreferenceValue.Of(8)), ("TotalCash", PreferenceValue.Of(100)), ("Weapons", PreferenceValue.Of("Assault é"))],
            alone.Keys.Order(StringComparer.Ordinal).Select(k => (k, alone.TryGet(k, out PreferenceValue v) ? v : default)));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AJournalThatCannotBeWrittenLeavesEachChangeCommittedAsItIsMade()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        Directory.CreateDirectory(path + PreferenceJournal.Suffix); // a folder where the journal would go
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            store.Set("TotalCash", PreferenceValue.Of(250));
            store.Transaction(() => store.Set("UnlockLevels", PreferenceValue.Of(2)));
        }
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(path);
        Assert.True(reopened.TryGet("TotalCash", out PreferenceValue cash) && cash.Integer == 250);
        Assert.True(reopened.TryGet("UnlockLevels", out PreferenceValue unlocked) && unlocked.Integer == 2);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith($"The progress store {path}: its journal {path}{PreferenceJournal.Suffix} cannot be written (", StringComparison.Ordinal));
        Assert.Empty(LoggedErrors);
    }
}
