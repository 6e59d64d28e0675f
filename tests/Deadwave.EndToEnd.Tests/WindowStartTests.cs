/*
 * Starts the built game in a virtual display and judges it from outside, by its exit code, its
 * output and the files in its data folder. One test gives it a progress store that cannot be
 * opened, the other runs it twice on one folder to see the cached splash picture reused.
 */
namespace Deadwave.EndToEnd.Tests;

/// <summary>The window's start: the stores open while the window opens, and the generated assets' disk cache.</summary>
public sealed class WindowStartTests : EngineTest
{
    [ToolFact(SystemTool.Xvfb)]
    public void A_data_folder_that_cannot_hold_the_progress_store_stops_a_window_start_with_the_data_folder_error()
    {
        string folder = WindowRun.NewFolder();
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        string path = BrokenDatabases.MakeUnusable(data, "progress.db", BrokenDatabases.DatabaseIsAFolder);

        WindowRun.Result run = WindowRun.RunInXvfb(["--scene", "Splash", "--frames", "5", "--data-dir", data, "--offline"], folder);

        Assert.True(run.ExitCode == 5, $"exit {run.ExitCode}:\n{run.Output}");
        // The expected text stops at the bracket, leaving the reason that follows it open.
        Assert.Contains($"deadwave: the data folder cannot be used: the progress store {path} cannot be opened (", run.Output);
        Assert.DoesNotContain("first frame of", run.Output);
    }

    [ToolFact(SystemTool.Xvfb)]
    public void The_splash_picture_is_kept_in_the_cache_and_read_back_unchanged_by_the_next_run()
    {
        string folder = WindowRun.NewFolder();
        string data = Path.Combine(folder, "data");
        // Both runs share these arguments, and so the data folder; with separate folders the
        // second would find no cache.
        string[] args = ["--scene", "Splash", "--frames", "30", "--data-dir", data, "--offline"];

        WindowRun.Result first = WindowRun.RunInXvfb(args, folder);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}:\n{first.Output}");
        string entry = Path.Combine(data, AssetDiskCache.FolderName, "texture-title_card.bin");
        Assert.True(File.Exists(entry), $"no cache entry for the title card:\n{first.Output}");
        // The write time is compared after the second run: if it is unchanged, the entry was not
        // written again.
        DateTime written = File.GetLastWriteTimeUtc(entry);

        WindowRun.Result second = WindowRun.RunInXvfb(args, folder);

        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}:\n{second.Output}");
        Assert.Equal(written, File.GetLastWriteTimeUtc(entry));
        Assert.DoesNotContain("Asset cache", first.Output + second.Output);
    }
}
