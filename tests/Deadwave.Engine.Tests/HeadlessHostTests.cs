/*
 * Runs the game as a child process without a window and judges it from outside: by exit code,
 * error output, log and the databases left in the data folder. Each test starts with a new
 * temporary data folder, prepares or damages it if need be, runs the game one or more times and
 * then inspects the result. The exit codes seen here are 0 for a good run, 2 for a bad argument, 3
 * for a missing scene and 5 for a data folder that cannot be used.
 */
using System.Diagnostics;

namespace Deadwave.Engine.Tests;

public sealed class HeadlessHostTests : EngineTest
{
    [Fact]
    public void TheSampleSceneRunsAndTheChosenModeAndLevelAreStored()
    {
        string data = NewTempDirectory();

        var (exit, output, error) = ChildProcess.Run("GameApp",
            ["--headless", "--scene", "Sample", "--frames", "30", "--data-dir", data, "--mode", "Survival", "--level", "3", "--offline", "--seed", "7"]);

        // The output goes into the failure message, because an exit code alone would not tell why
        // the child process stopped.
        Assert.True(exit == 0, $"exit {exit}: {output}{error}");
        Assert.Equal("", error);
        Assert.True(File.Exists(Path.Combine(data, "deadwave.log")));
        using SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(data);
        Assert.True(store.TryGet("Mode", out PreferenceValue mode));
        Assert.True(store.TryGet("level", out PreferenceValue level));
        // The mode is stored as text and the level as a number, so a level kept as the text "3"
        // would fail here.
        Assert.Equal((PreferenceValue.Of("Survival"), PreferenceValue.Of(3)), (mode, level));
    }

    /// <summary>
    /// Only the start of the error is given, since the message for a missing scene goes on after
    /// the colon. The level cases show that 26, one past the upper end, is refused even when no
    /// mode is named.
    /// </summary>
    [Theory]
    [InlineData(2, "deadwave: --frames needs a whole number of at least 1, not \"0\".", "--headless", "--frames", "0")]
    [InlineData(3, "deadwave: Scene \"Nowhere\" not found: ", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData(2, "deadwave: --level: the game's mission levels are 1 to 25, not 999999.", "--headless", "--frames", "1", "--mode", "Mission", "--level", "999999")]
    [InlineData(2, "deadwave: --level: the game's mission levels are 1 to 25, not 26.", "--headless", "--frames", "1", "--level", "26")]
    [InlineData(2, "deadwave: --scene takes the name of a scene of the content folder, not a path: \"../../x\".", "--headless", "--frames", "1", "--scene", "../../x")]
    [InlineData(2, "deadwave: --scene takes the name of a scene of the content folder, not a path: \"/tmp/Sample\".", "--headless", "--frames", "1", "--scene", "/tmp/Sample")]
    public void BadRunsStopWithOneLineAndAnExitCode(int code, string start, params string[] args)
    {
        string data = NewTempDirectory();

        var (exit, _, error) = ChildProcess.Run("GameApp", [.. args, "--data-dir", data]);

        Assert.Equal(code, exit);
        Assert.StartsWith(start, error);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("progress.db", "progress store")]
    [InlineData("service.db", "service database")]
    public void ADataFolderThatCannotHoldADatabaseStopsTheRunWithTheDataFolderError(string file, string name)
    {
        string data = NewTempDirectory();
        // A folder stands where the database file should be, so opening it must fail, whichever of
        // the two databases it is.
        string path = BrokenDatabases.MakeUnusable(data, file, BrokenDatabases.DatabaseIsAFolder);

        var (exit, _, error) = ChildProcess.Run("GameApp", ["--headless", "--scene", "Sample", "--frames", "1", "--data-dir", data]);

        Assert.Equal(5, exit);
        Assert.StartsWith($"deadwave: the data folder cannot be used: the {name} {path} cannot be opened (", error);
        Assert.Single(error.TrimEnd().Split('\n'));
        // Unlike a damaged file, which is moved aside and replaced, something that cannot be
        // opened is left in place and ends the run.
        Assert.Empty(BrokenDatabases.MovedAside(data));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void ADamagedServiceDatabaseIsMovedAsideAndTheMenuRunsOffline()
    {
        string data = NewTempDirectory();
        string path = Path.Combine(data, "service.db");
        BrokenDatabases.WriteUnreadable(path, 1);

        var (exit, output, error) = ChildProcess.Run("GameApp", ["--headless", "--scene", "MainMenu", "--frames", "120", "--data-dir", data, "--offline"]);

        Assert.True(exit == 0, $"exit {exit}: {output}{error}");
        // The file and its journals, under one name.
        string[] moved = BrokenDatabases.MovedAside(data);
        // Of the moved files only the database itself lacks a journal suffix. Assert.Single
        // returns it, and its name is the base from which the two journal names are built.
        string aside = Assert.Single(moved, m => !m.EndsWith("-wal", StringComparison.Ordinal) && !m.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal([aside, aside + "-shm", aside + "-wal"], moved.Order());
        Assert.StartsWith(path + ".corrupt-", aside);
        // The damaged content must survive the move unchanged, so that it can still be examined or
        // rescued.
        Assert.Equal(BrokenDatabases.Unreadable(1), BrokenDatabases.ReadMovedAside(aside));
        // A fresh database now stands under the old name.
        Assert.True(File.Exists(path));
        string log = File.ReadAllText(Path.Combine(data, "deadwave.log"));
        Assert.Contains($"Service database {path} could not be read (", log);
        Assert.Contains($"; it was moved to {aside} and a fresh one started.", log);
    }

    [Fact]
    public void ASecondRunOnTheSameDataFolderSaysSoAndStops()
    {
        string data = NewTempDirectory();
        string[] run = ["--headless", "--scene", "Sample", "--data-dir", data, "--offline"];
        // The huge frame count keeps the first run alive until it is killed below, so the second
        // run surely meets a folder in use.
        using (Process first = ChildProcess.Start("GameApp", [.. run, "--frames", "100000000"]))
        {
            // The wait lasts at most 300 times 100 ms, about 30 seconds. If the first run had
            // already ended, the second would find the folder free and the test would prove
            // nothing, hence the check before it starts.
            try
            {
                // The first run holds the folder once its progress store is open.
                for (int i = 0; i < 300 && !File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)); i++) Thread.Sleep(100);
                Assert.False(first.HasExited, "the first run ended early");

                var (exit, output, error) = ChildProcess.Run("GameApp", [.. run, "--frames", "1", "--mode", "Survival"]);

                Assert.True(exit == 5, $"exit {exit}: {output}{error}");
                Assert.Equal($"deadwave: another run of the game is using the data folder {data}; only one run at a time can use a data folder", error.TrimEnd());
            }
            finally
            {
                // Kill does not wait for the process to end, so WaitForExit must follow before the
                // store is opened and the folder used again.
                first.Kill();
                first.WaitForExit();
            }
        }
        using (SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(data))
            Assert.False(store.TryGet("Mode", out _));

        // The lock goes with the run, however it ended.
        Assert.Equal(0, ChildProcess.Run("GameApp", [.. run, "--frames", "1"]).Exit);
    }

    [Fact]
    public void ARunOnAFolderThatMayOnlyBeReadStartsAndSaysOnceThatProgressCannotBeSaved()
    {
        string data = NewTempDirectory();
        string[] run = ["--headless", "--scene", "Sample", "--frames", "2", "--data-dir", data, "--offline"];
        // A first run with write access creates the store and saves "Mission", the value that must
        // still be there at the end.
        Assert.Equal(0, ChildProcess.Run("GameApp", [.. run, "--mode", "Mission"]).Exit);
        string progress = Path.Combine(data, SqlitePreferenceStore.FileName);

        using (BrokenDatabases.ReadOnly(data))
        {
            // Runs without privileges, because a privileged account may write in spite of
            // read-only permissions. It asks for "Survival", a change that cannot be saved.
            var (exit, output, error) = ChildProcess.Run("GameApp", [.. run, "--mode", "Survival"], unprivileged: true);

            Assert.True(exit == 0, $"exit {exit}: {output}{error}");
            string[] warnings = [.. error.Split('\n').Where(l => l.Contains("progress store", StringComparison.Ordinal))];
            // Comparing with a list of one proves that the warning comes once. Each line is cut at
            // " (" because the detail in brackets is not fixed.
            Assert.Equal([$"warning: The progress store {progress} can be read but not written"], warnings.Select(w => w[..w.IndexOf(" (", StringComparison.Ordinal)]));
            Assert.EndsWith("your progress is shown, but nothing of this run can be saved.", warnings[0]);
        }
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(progress);
        Assert.True(store.TryGet("Mode", out PreferenceValue mode));
        // Still the mode of the first run: "Survival" was never written.
        Assert.Equal("Mission", mode.Text);
    }

    /// <summary>
    /// Entries are counted from 0, and the message names the one that is wrong. A list of numbers
    /// is refused as a whole, with no entry named.
    /// </summary>
    [Theory]
    [InlineData("""[null, "MainMenu"]""", "entry 0 of the build list is null, not a scene name")]
    [InlineData("""["Splash", "../../../etc/x"]""", "entry 1 of the build list is \"../../../etc/x\", not a scene name")]
    [InlineData("""["Splash", ""]""", "entry 1 of the build list is \"\", not a scene name")]
    [InlineData("""[1, 2]""", "the build list is not a JSON list of scene names")]
    public void ABrokenBuildListIsAClearErrorAndTheRunGoesOn(string list, string problem)
    {
        string content = NewTempDirectory();
        // Works on a copy, so that overwriting the build list leaves the real content folder
        // untouched for other tests.
        CopyFolder(App.DefaultContentDirectory(), content);
        string buildList = Path.Combine(content, "scenes", "build.json");
        File.WriteAllText(buildList, list);

        var (exit, output, error) = ChildProcess.Run("GameApp", ["--headless", "--frames", "5", "--content", content, "--data-dir", NewTempDirectory(), "--offline"]);

        Assert.True(exit == 0, $"exit {exit}: {output}{error}");
        Assert.Contains($"error: {buildList}: {problem}", error);
    }

    /// <summary>
    /// Copies a folder tree by swapping the source path for the target path in each name, so
    /// "from/scenes/build.json" becomes "to/scenes/build.json". The target must not hold files of
    /// the same names, since File.Copy refuses to overwrite.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        // Folders come first, because File.Copy does not create the folder it copies into.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}
