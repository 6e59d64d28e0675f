/*
 * Checks what the service database does when its file is unreadable, cannot be opened at all, or
 * is locked by someone else. Each test points the data directory at a temporary folder, calls
 * Reset to begin a run and Close to end it, and uses Analytics events as the data that must
 * survive or stay apart. The unreadable file is moved aside and replaced, while the other two
 * cases leave everything in place and fall back to memory with one logged error.
 */
using System.Diagnostics;

namespace Deadwave.Game.Tests;

public sealed class ServiceDatabaseTests : GameTest
{
    [Fact]
    public void UnreadableServiceDatabasesAreMovedAsideWithTheirJournalsUnderNamesOfTheirOwn()
    {
        string folder = NewTempDirectory();
        string path = Path.Combine(folder, ServiceDatabase.FileName);
        App.DataDirectory = folder;
        // The second round spoils the fresh database left by the first. Both moves get the same
        // time stamp, so the second needs the "-2" ending to avoid the first one's name.
        for (int round = 1; round <= 2; round++)
        {
            BrokenDatabases.WriteUnreadable(path, round);
            ServiceDatabase.Reset();
            Analytics.CustomEvent("Shop");
            // A single event in round two shows that the database started empty and did not carry
            // over round one's event.
            Assert.Single(Analytics.Events());
            ServiceDatabase.Close();
        }

        string first = path + ".corrupt-20260601-120000";
        string[] asides = [first, first + "-2"];
        // The round number goes into the unreadable content, so this also proves that the second
        // move did not overwrite the first.
        Assert.Equal([BrokenDatabases.Unreadable(1), BrokenDatabases.Unreadable(2)], asides.Select(BrokenDatabases.ReadMovedAside));
        // The text is cut from "; it was moved" on because the part before it holds a reason in
        // brackets that is not compared here.
        Assert.Equal(
            asides.Select(a => $"; it was moved to {a} and a fresh one started."),
            LoggedErrors.Select(e => e.Text[e.Text.IndexOf("; it was moved", StringComparison.Ordinal)..]));
        Assert.All(LoggedErrors, e => Assert.StartsWith($"Service database {path} could not be read (", e.Text));

        // The fresh database is a file of its own that keeps what the second run wrote.
        ServiceDatabase.Reset();
        Assert.Equal(["Shop"], Analytics.Events().Select(e => e.Name));
        // Still the two errors from the rounds: opening the readable file again adds none.
        Assert.Equal(2, LoggedErrors.Count);
        ServiceDatabase.Close();
    }

    [Theory]
    [InlineData(BrokenDatabases.PathThroughAFile)]
    [InlineData(BrokenDatabases.DatabaseIsAFolder)]
    public void AFolderThatCannotHoldTheServiceDatabaseIsNeverAMoveAside(string trouble)
    {
        string folder = NewTempDirectory();
        string path = BrokenDatabases.MakeUnusable(folder, ServiceDatabase.FileName, trouble);
        // Taken from the returned path and not from the folder, since the unusable path may lie
        // deeper than the folder itself.
        App.DataDirectory = Path.GetDirectoryName(path)!;
        ServiceDatabase.Reset();

        // At the start of a run: the data-folder error.
        DataFolderException error = Assert.Throws<DataFolderException>(() => ServiceDatabase.Open());
        Assert.Equal(path, error.Path);
        Assert.StartsWith($"the service database {path} cannot be opened (", error.Message);
        Assert.Empty(LoggedErrors);

        // On first use later on: logged once, and the run keeps its service data in memory.
        GameService.SignInAs("Tester");
        Analytics.CustomEvent("Shop");
        Assert.True(GameService.IsSignedIn);
        Assert.Single(Analytics.Events());
        // Signing in and recording an event both need the store, yet the trouble is logged a
        // single time.
        LogEntry logged = Assert.Single(LoggedErrors);
        Assert.Equal($"Service database {path} cannot be used ({error.Problem}); game service data is kept in memory for this run.", logged.Text);
        Assert.Empty(BrokenDatabases.MovedAside(folder));
        ServiceDatabase.Close();
    }

    [Fact]
    public void AServiceDatabaseAnotherProgramHoldsLockedIsLeftAsItIsAfterAShortWait()
    {
        string folder = NewTempDirectory();
        string path = Path.Combine(folder, ServiceDatabase.FileName);
        App.DataDirectory = folder;
        ServiceDatabase.Reset();
        // This event stands for an earlier run's data and is looked for again once the lock is
        // gone.
        Analytics.CustomEvent("Shop");
        ServiceDatabase.Close();

        using (IDisposable other = BrokenDatabases.HoldLocked(path))
        {
            var clock = Stopwatch.StartNew();
            // Unlike the unusable folder above, a lock does not make Open throw: it gives up
            // waiting and goes on in memory.
            ServiceDatabase.Open();
            clock.Stop();

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited {clock.Elapsed.TotalSeconds:F1} s");
            Analytics.CustomEvent("Weapons");
            // The earlier "Shop" event is missing here because the list comes from memory and not
            // from the locked file.
            Assert.Equal(["Weapons"], Analytics.Events().Select(e => e.Name));
            LogEntry logged = Assert.Single(LoggedErrors);
            Assert.StartsWith($"Service database {path} cannot be used (in use by another program: ", logged.Text);
            Assert.Empty(BrokenDatabases.MovedAside(folder));
            ServiceDatabase.Close();
        }

        // The file was never touched: the next run finds what the earlier one wrote.
        ServiceDatabase.Reset();
        // "Weapons" was recorded in memory during the lock and is not written to the file
        // afterwards.
        Assert.Equal(["Shop"], Analytics.Events().Select(e => e.Name));
        ServiceDatabase.Close();
    }
}
