/*
 * Checks what the SQLite progress store promises when a run ends well or badly: after a clean
 * close, a killed process, a fault inside a transaction, or with a broken, locked or read-only
 * file. The usual pattern is to write through one store, dispose it, then open the same path again
 * and compare, because the second store can only know what reached the disk. Where a real kill or
 * a restricted account is needed, a child process called StoreProbe does the writing or reading,
 * and its standard output tells the test how far it got. LoggedErrors then separates troubles that
 * must be reported from those that must pass without an error.
 */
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
            // The second value for the same key must replace the first, so the reopened store has
            // to answer with this one.
            store.Set("Weapons", PreferenceValue.Of("Exective"));
            store.Set("Gone", PreferenceValue.Of(1));
            Assert.True(store.Delete("Gone"));
            store.Set("Empty", PreferenceValue.Of(""));
            store.Set("Min", PreferenceValue.Of(int.MinValue));
        }
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            // Preferences reads through whichever store is assigned here, so the checks below
            // cover the static front and the file together.
            Preferences.Store = store;
            Assert.Equal(1500, Preferences.GetInt("TotalCash"));
            Assert.Equal("Mission", Preferences.GetString("Mode"));
            Assert.Equal("Exective", Preferences.GetString("Weapons"));
            Assert.False(Preferences.HasKey("Gone"));
            // An empty text is a stored value, not a missing one, so the key still counts as
            // present.
            Assert.True(Preferences.HasKey("Empty"));
            Assert.Equal(int.MinValue, Preferences.GetInt("Min"));
            // A text is not an integer (and back): the default comes back.
            Assert.Equal(-1, Preferences.GetInt("Mode", -1));
            Assert.Equal("none", Preferences.GetString("TotalCash", "none"));

            // The deletion goes through Preferences, and the third opening below shows that it
            // reached the file. Prefs is put back before the using block disposes this store, so
            // Preferences is not left pointing at a closed one.
            Preferences.DeleteAll();
            Preferences.Store = Prefs;
        }
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
            Assert.Empty(store.Keys);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AStoreClosedTwiceIsClosedOnce()
    {
        // Hosts close the store they opened and may also hand it to something that closes it again.
        SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(NewTempDirectory());
        store.Set("TotalCash", PreferenceValue.Of(10));
        store.Dispose();
        store.Dispose();
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AWriteThatChangesNothingDoesNotTouchTheDisk()
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(NewTempDirectory());
        // Only frames 0 and 50 change the value. The other 98 calls repeat what is already stored
        // and must not add to WriteCount.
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
        // The kill may only come after this line, which is the probe's word that its write has
        // returned. If nothing arrives in 30 seconds, WaitAsync throws instead of letting the test
        // hang.
        string? line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("written", line);
        probe.Kill(); // SIGKILL: no clean close, the write sits in the journal or the write-ahead log
        probe.WaitForExit();
        // This has to be checked before the store is reopened. SQLite removes the write-ahead log
        // when the last connection closes cleanly, so finding it here shows that the probe had no
        // such close.
        Assert.True(File.Exists(path + "-wal"));

        using SqlitePreferenceStore after = SqlitePreferenceStore.Open(path);
        Assert.True(after.TryGet("UnlockLevels", out PreferenceValue value));
        Assert.Equal(PreferenceValue.Of(4), value);
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(3_000)]
    [InlineData(12_000)]
    public async Task EveryCommittedWriteSurvivesAKillInTheMiddleOfAStreamOfWrites(int killAfter)
    {
        // The probe writes n1, n2, ... as fast as it can and prints each number once its write has returned; the log is
        // folded back into the file in the background meanwhile, so a longer stream is killed amid folds.
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        // Highest number the probe has reported. It is declared outside the using block because
        // the checks after the kill need it.
        int seen = 0;
        using (Process probe = ChildProcess.Start("StoreProbe", "stream", path))
        {
            try
            {
                while (seen < killAfter)
                {
                    string? line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                    if (line == null || !int.TryParse(line, out int n))
                    {
                        Assert.Fail($"the probe said \"{line}\": {await probe.StandardError.ReadToEndAsync()}");
                        // Assert.Fail throws, but the compiler does not count that when it works
                        // out whether n is assigned. Without the return, n could not be used
                        // below.
                        return;
                    }
                    // The numbers must come without gaps, since the check after the kill takes
                    // every number from 1 to seen as reported.
                    Assert.Equal(seen + 1, n);
                    seen = n;
                }
            }
            finally
            {
                // In a finally block, so that a failed assertion or a timeout does not leave the
                // probe running. Waiting for its exit ensures that it no longer holds the database
                // when the test opens it.
                probe.Kill(); // SIGKILL
                await probe.WaitForExitAsync();
            }
        }

        using SqlitePreferenceStore after = SqlitePreferenceStore.Open(path);
        // Read gives 0 for a missing key and the numbering starts at 1, so a lost write can never
        // look like a kept one.
        int[] lost = [.. Enumerable.Range(1, seen).Where(n => Read(after, $"n{n}") != n)];
        Assert.True(lost.Length == 0, $"{lost.Length} of {seen} committed writes lost, the first n{lost.FirstOrDefault()}");
        // At least, not exactly: the probe keeps writing while the test reads, so it may have
        // stored numbers beyond the last one seen here.
        Assert.True(Read(after, "Last") >= seen);
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData(12, true)] // a few writes: folded at the next scene load
    [InlineData(WalCheckpointer.WritesBeforeBackgroundFold + 12, false)] // a great many: folded in the background
    public void TheLogIsFoldedIntoTheDatabaseFileWithoutTheWritesDoingIt(int writes, bool loadScene)
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        string copy = Path.Combine(NewTempDirectory(), "progress.db");
        // The builder does nothing, so loading this scene adds no writes of its own to the counts.
        SceneManager.RegisterBuilder("Quiet", _ => { });
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            WalCheckpointer folding = store.Checkpointer!;
            // Each write uses a new key, so none is skipped as unchanged and the number of writes
            // equals the loop count.
            for (int n = 0; n < writes; n++) store.Set($"n{n}", PreferenceValue.Of(n));
            // The store's writer takes the changes on to the database soon after; a scene load hands over what still waits.
            if (loadScene) SceneManager.LoadNow("Quiet");
            // After a scene load the count must be right at once, because the load itself hands
            // over the waiting changes. Without one, the writer thread gets up to 30 seconds to
            // catch up.
            Assert.True(loadScene ? folding.Writes == writes : SpinWait.SpinUntil(() => folding.Writes == writes, TimeSpan.FromSeconds(30)), $"{folding.Writes} of {writes} writes reached the database");
            // A scene load must fold all the writes. The background fold is only sure to cover the
            // number that triggers it, so the last 12 writes of the longer case may still be in
            // the log.
            int least = loadScene ? writes : WalCheckpointer.WritesBeforeBackgroundFold;
            Assert.True(SpinWait.SpinUntil(() => folding.FoldedWrites >= least, TimeSpan.FromSeconds(30)), $"folded {folding.FoldedWrites} of {writes} writes in 30 s");
            // The file alone, without its log, holds every folded write (the writes' own folding would not have begun
            // before a thousand pages, and it is off).
            File.Copy(path, copy);
            Assert.True(folding.FoldedWrites >= least);
            int folded = folding.FoldedWrites;
            using SqlitePreferenceStore alone = SqlitePreferenceStore.Open(copy);
            // The keys were written in rising order, so the first folded writes are n0 up to
            // n(folded - 1), and each must be found in the copy.
            Assert.All(Enumerable.Range(0, folded), n => Assert.Equal(n, Read(alone, $"n{n}")));
        }
        Assert.Empty(LoggedErrors);
    }

    [Theory]
    [InlineData("Mission")]
    [InlineData("Survival")]
    public async Task AGameKilledAsALevelIsDecidedKeepsTheWholeResultOrNoneOfIt(string mode)
    {
        // Each trial plays the arena's first level up to its deciding moment and is killed that many ms after it.
        int[] delays = [0, 5, 20, 50, 100, 200, 400];
        // Select is lazy, and ToList below is what starts the trials. Each has its own data folder
        // and its own process, so they can run side by side without touching each other's store.
        var trials = delays.Select(async delay =>
        {
            string data = NewTempDirectory();
            // A known starting sum lets the checks tell untouched cash, exactly 1000, from cash
            // with the level's coins added.
            using (SqlitePreferenceStore before = SqlitePreferenceStore.OpenInFolder(data)) before.Set("TotalCash", PreferenceValue.Of(1000));
            string? line;
            using (Process probe = ChildProcess.Start("StoreProbe", "level", data, mode))
            {
                try
                {
                    line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(120));
                    if (delay > 0) await Task.Delay(delay);
                }
                finally
                {
                    probe.Kill(); // SIGKILL, at some moment around the decision
                    await probe.WaitForExitAsync();
                }
                // Looked at only after the probe has exited, when its standard error has come to
                // an end and can be read whole for the failure message.
                if (line == null || !line.StartsWith("deciding ", StringComparison.Ordinal))
                    Assert.Fail($"the probe said \"{line}\": {await probe.StandardError.ReadToEndAsync()}");
            }
            // The coins of the level follow the prefix, so "deciding 40" gives 40.
            int coins = int.Parse(line["deciding ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            using SqlitePreferenceStore after = SqlitePreferenceStore.OpenInFolder(data);
            return (Delay: delay, Coins: coins, Cash: Read(after, "TotalCash"), Unlocked: Read(after, "UnlockLevels"), Best: Read(after, "SurvivalBest"));
        }).ToList();
        var results = await Task.WhenAll(trials);

        foreach (var r in results)
        {
            // With no coins, the check on a decided level would pass even if the payment had been
            // lost.
            Assert.True(r.Coins > 0);
            // Each mode leaves its own trace of a decided level: Mission unlocks level 1, Survival
            // stores a best above 0. With 40 coins, a decided trial needs at least 1040 cash, and
            // an undecided one exactly 1000 with neither trace.
            bool decided = mode == "Mission" ? r.Unlocked == 1 : r.Best > 0;
            // All of the result or none of it: no unlock (or record) without the coins, no coins without it.
            if (decided) Assert.True(r.Cash >= 1000 + r.Coins, $"killed {r.Delay} ms after: decided but cash {r.Cash} (coins {r.Coins})");
            else Assert.True(r.Cash == 1000 && r.Unlocked == 0 && r.Best == 0, $"killed {r.Delay} ms after: undecided but {r}");
        }
        // The last trials were killed well after the decision, so the test has seen a decided level kept.
        Assert.Contains(results, r => r.Cash > 1000);
        Assert.Empty(LoggedErrors);
    }

    /// <summary>
    /// Reads an integer without failing: a missing key and a text value both give 0. Where the
    /// difference from a stored 0 matters, use TryGet.
    /// </summary>
    private static int Read(SqlitePreferenceStore store, string key) => store.TryGet(key, out PreferenceValue v) && !v.IsText ? v.Integer : 0;

    [Fact]
    public void ATransactionKeepsAllItsChangesOrNoneOfThem()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            store.Set("TotalCash", PreferenceValue.Of(100));
            store.Transaction(() =>
            {
                store.Set("UnlockLevels", PreferenceValue.Of(1));
                // The inner transaction joins the outer one. When it ends, the store is still in a
                // transaction, and its change can already be read from inside.
                store.Transaction(() => store.Set("TotalCash", PreferenceValue.Of(140)));
                Assert.True(store.InTransaction);
                Assert.True(store.TryGet("TotalCash", out PreferenceValue inside) && inside.Integer == 140);
            });
            Assert.False(store.InTransaction);

            // The exception has to reach the caller, and both the changed and the deleted key must
            // come back as they were. Had the deletion stood, Read would give 0 for TotalCash
            // instead of 140.
            Assert.Throws<InvalidOperationException>(() => store.Transaction(() =>
            {
                store.Set("UnlockLevels", PreferenceValue.Of(2));
                store.Delete("TotalCash");
                throw new InvalidOperationException("a fault half way");
            }));
            Assert.Equal((1, 140), (Read(store, "UnlockLevels"), Read(store, "TotalCash")));
        }
        // The first check could be met by values held in memory, so a second opening confirms that
        // the file was not left with half of the changes.
        using (SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(path))
            Assert.Equal((1, 140), (Read(reopened, "UnlockLevels"), Read(reopened, "TotalCash")));

        // The store tests use in memory keeps the same promise.
        var memory = new MemoryPreferenceStore();
        memory.Set("TotalCash", PreferenceValue.Of(100));
        Assert.Throws<InvalidOperationException>(() => memory.Transaction(() =>
        {
            memory.Set("TotalCash", PreferenceValue.Of(5));
            throw new InvalidOperationException("a fault half way");
        }));
        memory.Transaction(() => memory.Set("UnlockLevels", PreferenceValue.Of(1)));
        // Two transactions were begun but TransactionCount is 1, as the one that threw does not
        // count. Its change to 5 is undone too, so the cash is still 100.
        Assert.Equal((100, 1, 1), (memory.TryGet("TotalCash", out PreferenceValue c) ? c.Integer : 0, memory.TryGet("UnlockLevels", out PreferenceValue u) ? u.Integer : 0, memory.TransactionCount));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AnUnreadableDatabaseIsMovedAsideAndAFreshStoreStarts()
    {
        string folder = NewTempDirectory();
        string path = Path.Combine(folder, "progress.db");
        File.WriteAllText(path, "this is not a database, it is a shopping list");
        // Companion files are planted as well, because they have to leave together with the
        // database. SQLite would otherwise find the old log beside the fresh file of the same
        // name.
        File.WriteAllText(path + "-wal", "junk");
        File.WriteAllText(path + "-shm", "junk");

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
            store.Set("TotalCash", PreferenceValue.Of(200));
        }

        // The name can be written out in full only because the time in it is the same on every
        // run.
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
        // Opening the fresh store again is an ordinary start, so the count of errors stays at the
        // one from the move.
        Assert.Single(LoggedErrors);
    }

    [Fact]
    public void DatabasesMovedAsideInTheSameSecondEachKeepTheirOwnName()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        for (int round = 1; round <= 3; round++)
        {
            // The store of the previous round is disposed at the end of its loop pass, so its file
            // is closed before being overwritten here.
            BrokenDatabases.WriteUnreadable(path, round);
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(path);
            Assert.True(store.IsPersistent);
            store.Set("round", PreferenceValue.Of(round));
        }

        string first = path + ".corrupt-20260601-120000";
        // The first file takes the plain name and later ones count on from 2, so no earlier file
        // is overwritten. The contents compared below prove which round ended up under which name.
        string[] asides = [first, first + "-2", first + "-3"];
        Assert.Equal([BrokenDatabases.Unreadable(1), BrokenDatabases.Unreadable(2), BrokenDatabases.Unreadable(3)], asides.Select(BrokenDatabases.ReadMovedAside));
        // Only the end of each message is compared, from "moved it aside" on, which skips the path
        // and the reason before it.
        Assert.Equal(
            asides.Select(a => $"moved it aside as {Path.GetFileName(a)} and started a fresh store."),
            LoggedErrors.Select(e => e.Text[e.Text.IndexOf("moved it aside", StringComparison.Ordinal)..]));
        using SqlitePreferenceStore last = SqlitePreferenceStore.Open(path);
        Assert.Equal(["round"], last.Keys);
        Assert.Equal(3, LoggedErrors.Count);
    }

    [Fact]
    public void ADamagedDatabaseIsMovedAsideLikeOneThatIsNoDatabase()
    {
        string path = Path.Combine(NewTempDirectory(), "progress.db");
        // This many keys make the file span several pages. The length check below guards that,
        // since a file of one page would have nothing left to damage.
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
            for (int i = 0; i < 500; i++) store.Set($"WeaponIsUnlock{i}", PreferenceValue.Of("UnLocked"));
        byte[] bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 3 * 4096, $"only {bytes.Length} bytes");
        // The first page holds SQLite's file header, so the file still looks like a database at
        // its start and the damage shows only when later pages are read.
        Array.Fill(bytes, (byte)0xA5, 4096, bytes.Length - 4096); // every page but the first
        File.WriteAllBytes(path, bytes);

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
        }

        // The file set aside must equal the damaged one byte for byte, so the player's data is
        // kept exactly as found.
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt-20260601-120000"));
        Assert.Contains("moved it aside as progress.db.corrupt-20260601-120000", Assert.Single(LoggedErrors).Text);
    }

    [Theory]
    [InlineData(BrokenDatabases.PathThroughAFile)]
    [InlineData(BrokenDatabases.DatabaseIsAFolder)]
    public void AFolderThatCannotHoldTheStoreIsTheDataFolderErrorAndNothingIsMoved(string trouble)
    {
        string folder = NewTempDirectory();
        string path = BrokenDatabases.MakeUnusable(folder, "progress.db", trouble);

        // Here the place is at fault and not the content, so opening throws and leaves everything
        // where it is, instead of moving a file aside and starting fresh.
        DataFolderException error = Assert.Throws<DataFolderException>(() => SqlitePreferenceStore.Open(path));

        Assert.Equal(path, error.Path);
        Assert.StartsWith($"the progress store {path} cannot be opened (", error.Message);
        Assert.Empty(BrokenDatabases.MovedAside(folder));
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AStoreAnotherProgramHoldsLockedIsLeftAsItIsAfterAShortWait()
    {
        string folder = NewTempDirectory();
        string path = Path.Combine(folder, "progress.db");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path)) store.Set("TotalCash", PreferenceValue.Of(900));

        using (IDisposable other = BrokenDatabases.HoldLocked(path))
        {
            // The clock covers only the failing open, so the limit below measures how long a start
            // waits for the lock.
            var clock = Stopwatch.StartNew();
            DatabaseInUseException error = Assert.Throws<DatabaseInUseException>(() => SqlitePreferenceStore.Open(path));
            clock.Stop();

            // The driver's own wait was 30 s; a start must not freeze that long behind another program.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited {clock.Elapsed.TotalSeconds:F1} s");
            Assert.Equal(path, error.Path);
            Assert.StartsWith($"the progress store {path} is in use by another program (", error.Message);
            // A locked database is healthy. Moving it aside would take the progress away from
            // under the program using it.
            Assert.Empty(BrokenDatabases.MovedAside(folder));
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(path);
        // With the lock released, the same path opens normally and still holds the value from
        // before.
        Assert.True(reopened.IsPersistent);
        Assert.True(reopened.TryGet("TotalCash", out PreferenceValue cash));
        Assert.Equal(900, cash.Integer);
        Assert.Empty(LoggedErrors);
    }

    [Fact]
    public void AStoreThatMayBeReadButNotWrittenShowsItsProgressAndSaysOnceThatNothingIsSaved()
    {
        string folder = NewTempDirectory();
        string path = Path.Combine(folder, "progress.db");
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(path))
        {
            store.Set("TotalCash", PreferenceValue.Of(1500));
            store.Set("UnlockLevels", PreferenceValue.Of(6));
        }
        byte[] before = File.ReadAllBytes(path);

        using (BrokenDatabases.ReadOnly(folder))
        {
            // Runs in a child process without privileges, because a privileged account could write
            // in spite of read-only permissions.
            var (exit, output, error) = ChildProcess.Run("StoreProbe", [path, "TotalCash"], unprivileged: true);

            Assert.True(exit == 0, $"exit {exit}: {output}{error}");
            // TrimEnd drops the final line break, which would otherwise leave an empty last entry
            // and make the single warning look like two lines.
            string[] lines = output.TrimEnd().Split('\n');
            Assert.Equal("TotalCash=1500 read-only", lines[0]);
            string warning = Assert.Single(lines[1..]);
            Assert.StartsWith($"Warning: The progress store {path} can be read but not written (", warning);
            Assert.EndsWith("); your progress is shown, but nothing of this run can be saved.", warning);
        }
        // Reading must not alter the file at all, so it is compared byte for byte with its state
        // before the probe ran.
        Assert.Equal(before, File.ReadAllBytes(path));
    }
}
