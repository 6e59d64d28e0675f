/*
 * Checks that GameSettings.Load swaps a number outside its range for the default with one warning,
 * and returns the same object on a second call.
 */
namespace Deadwave.Game.Tests;

public sealed class GameSettingsTests : GameTest
{
    [Fact]
    public void ANumberOutsideItsRangeIsWarnedAboutOnceAndItsDefaultIsUsed()
    {
        string content = NewTempDirectory();
        Directory.CreateDirectory(Path.Combine(content, "settings"));
        string path = Path.Combine(content, "settings", "GameSettings.json");
        // The 1.5 is in range and is kept. 1e39 is beyond the largest float, about 3.4e38, yet the
        // warning must still print it as written.
        File.WriteAllText(path, """{ "timeScale": 1.5, "framerate": -1, "MusicVolume": 5, "SFXVolume": 1e39 }""");
        App.ContentDirectory = content;

        GameSettings settings = GameSettings.Load();
        // The second load must add no warnings, as the full list is compared below, in the order
        // of the file's entries.
        GameSettings again = GameSettings.Load();

        Assert.Same(settings, again);
        Assert.Equal((1.5f, 60, 0.7f, 0.9f), (settings.timeScale, settings.framerate, settings.MusicVolume, settings.SFXVolume));
        string file = SceneFiles.DisplayName(path);
        Assert.Equal(
            [
                $"{file}: \"framerate\" is -1, outside the allowed 1 to 1000; the default 60 is used.",
                $"{file}: \"MusicVolume\" is 5, outside the allowed 0 to 1; the default 0.7 is used.",
                $"{file}: \"SFXVolume\" is 1E+39, outside the allowed 0 to 1; the default 0.9 is used.",
            ],
            LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        Assert.Empty(LoggedErrors);
    }
}
