using System.Diagnostics;

namespace Deadwave.Engine.Tests;

public sealed class PreferenceStoreTests : EngineTest
{
    [Fact]
    public void ValuesSurviveClosingAndReopening()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            store.Set("TotalCash", PreferenceValue.Of(1500));
            store.Set("Mode", PreferenceValue.Of("Mission"));
            store.Set("Weapons", PreferenceValue.Of("Assault"));
            store.Set("Weapons", PreferenceValue.Of("Exective"));
            store.Set("Gone", PreferenceValue.Of(1));
            Assert.True(store.Delete("Gone"));
            store.Set("Empty", PreferenceValue.Of(""));
            store.Set("Min", PreferenceValue.Of(int.MinValue));
        }
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            Preferences.Store = store;
            Assert.Equal(1500, Preferences.GetInt("TotalCash"));
            Assert.Equal("Mission", Preferences.GetString("Mode"));
            Assert.Equal("Exective", Preferences.GetString("Weapons"));
            Assert.False(Preferences.HasKey("Gone"));
            Assert.True(Preferences.HasKey("Empty"));
            Assert.Equal(int.MinValue, Preferences.GetInt("Min"));
            // A text is not an integer (and back): the default comes back.
            Assert.Equal(-1, Preferences.GetInt("Mode", -1));
            Assert.Equal("none", Preferences.GetString("TotalCash", "none"));

            Preferences.DeleteAll();
            Preferences.Store = Prefs;
        }
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
            Assert.Empty(store.Keys);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AWriteThatChangesNothingDoesNotTouchTheDisk()
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(NewTempDirectory());
        for (int frame = 0; frame < 100; frame++) store.Set("Coins", PreferenceValue.Of(frame < 50 ? 10 : 20));
        store.Set("Coins", PreferenceValue.Of("20"));

        // 10, then 20, then the text "20" (a different value from the integer).
        Assert.Equal(3, store.WriteCount);
    }

    [Fact]
    public async Task AWriteSurvivesTheProcessBeingKilledRightAfterIt()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        using (SqlitePreferenceStore before = SqlitePreferenceStore.Open(path)) before.Set("UnlockLevels", PreferenceValue.Of(3));

        using Process probe = ChildProcess.Start("StoreProbe", path, "UnlockLevels", "4");
        string? line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("written", line);
        probe.Kill(); // SIGKILL: no clean close, the write sits in the write-ahead log
        probe.WaitForExit();
        Assert.True(File.Exists(path + "-wal"));

        using SqlitePreferenceStore after = SqlitePreferenceStore.Open(path);
        Assert.True(after.TryGet("UnlockLevels", out PreferenceValue value));
        Assert.Equal(PreferenceValue.Of(4), value);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AnUnreadableDatabaseIsMovedAsideAndAFreshStoreStarts()
    {
        string folder = NewTempDirectory();
        string path = Path.Combine(folder, "progress.db");
        File.WriteAllText(path, "this is not a database, it is a shopping list");
        File.WriteAllText(path + "-wal", "junk");
        File.WriteAllText(path + "-shm", "junk");

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
            store.Set("TotalCash", PreferenceValue.Of(200));
        }

        string aside = path + ".corrupt-20260601-120000";
        Assert.Equal("this is not a database, it is a shopping list", File.ReadAllText(aside));
        Assert.Equal("junk", File.ReadAllText(aside + "-wal"));
        Assert.True(File.Exists(aside + "-shm"));
        LogEntry error = Assert.Single(LoggedErrors);
        Assert.StartsWith($"The progress store {path} cannot be read (", error.Text);
        Assert.EndsWith("moved it aside as progress.db.corrupt-20260601-120000 and started a fresh store.", error.Text);

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(path);
        Assert.True(reopened.TryGet("TotalCash", out PreferenceValue cash));
        Assert.Equal(200, cash.Integer);
        Assert.Single(LoggedErrors);
    }
}
