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
}
