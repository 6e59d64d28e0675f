namespace Deadwave.Engine.Tests;

public sealed class HeadlessHostTests : EngineTest
{
    [Fact]
    public void TheSampleSceneRunsAndTheChosenModeAndLevelAreStored()
    {
        string data = NewTempDirectory();

        var (exit, output, error) = ChildProcess.Run("GameApp",
            ["--headless", "--scene", "Sample", "--frames", "30", "--data-dir", data, "--mode", "Survival", "--level", "3", "--offline", "--seed", "7"]);

        Assert.True(exit == 0, $"exit {exit}: {output}{error}");
        Assert.Equal("", error);
        Assert.True(File.Exists(Path.Combine(data, "deadwave.log")));
        using SqlitePreferenceStore store = SqlitePreferenceStore.OpenInFolder(data);
        Assert.True(store.TryGet("Mode", out PreferenceValue mode));
        Assert.True(store.TryGet("level", out PreferenceValue level));
        Assert.Equal((PreferenceValue.Of("Survival"), PreferenceValue.Of(3)), (mode, level));
    }

    [Theory]
    [InlineData(2, "deadwave: --frames needs a whole number of at least 1, not \"0\".", "--headless", "--frames", "0")]
    [InlineData(3, "deadwave: Scene \"Nowhere\" not found: ", "--headless", "--frames", "1", "--scene", "Nowhere")]
    public void BadRunsStopWithOneLineAndAnExitCode(int code, string start, params string[] args)
    {
        string data = NewTempDirectory();

        var (exit, _, error) = ChildProcess.Run("GameApp", [.. args, "--data-dir", data]);

        Assert.Equal(code, exit);
        Assert.StartsWith(start, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("progress.db", "progress store")]
    [InlineData("service.db", "service database")]
    public void ADataFolderThatCannotHoldADatabaseStopsTheRunWithTheDataFolderError(string file, string name)
    {
        string data = NewTempDirectory();
        string path = BrokenDatabases.MakeUnusable(data, file, BrokenDatabases.DatabaseIsAFolder);

        var (exit, _, error) = ChildProcess.Run("GameApp", ["--headless", "--scene", "Sample", "--frames", "1", "--data-dir", data]);

        Assert.Equal(5, exit);
        Assert.StartsWith($"deadwave: the data folder cannot be used: the {name} {path} cannot be opened (", error);
        Assert.Single(error.TrimEnd().Split('\n'));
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
        string aside = Assert.Single(moved, m => !m.EndsWith("-wal", StringComparison.Ordinal) && !m.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal([aside, aside + "-shm", aside + "-wal"], moved.Order());
        Assert.StartsWith(path + ".corrupt-", aside);
        Assert.Equal(BrokenDatabases.Unreadable(1), BrokenDatabases.ReadMovedAside(aside));
        Assert.True(File.Exists(path));
        string log = File.ReadAllText(Path.Combine(data, "deadwave.log"));
        Assert.Contains($"Service database {path} could not be read (", log);
        Assert.Contains($"; it was moved to {aside} and a fresh one started.", log);
    }
}
