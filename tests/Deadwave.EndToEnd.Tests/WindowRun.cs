using System.Diagnostics;

namespace Deadwave.EndToEnd.Tests;

/// <summary>Runs the built game as a child process in a virtual X display (Xvfb) and collects what it wrote.</summary>
public static class WindowRun
{
    /// <summary>A run that takes longer than this has hung.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(45);

    public sealed record Result(int ExitCode, string Output, string Folder)
    {
        public string Screenshot => Path.Combine(Folder, "shot.png");
    }

    /// <summary>A fresh folder for one run's files (its screenshots are left there to look at when a test fails).</summary>
    public static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "deadwave-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Renders <paramref name="frames"/> frames of a scene and saves the last one; fails with the run's output when that does not work.</summary>
    public static Result Screenshot(string scene, int width, int height, int frames, params string[] extra)
    {
        string folder = NewFolder();
        string[] args =
        [
            "--scene", scene, "--width", width.ToString(), "--height", height.ToString(),
            "--screenshot", Path.Combine(folder, "shot.png"), "--frames", frames.ToString(),
            "--data-dir", Path.Combine(folder, "data"), "--offline", .. extra,
        ];
        Result result = RunInXvfb(args, folder);
        Assert.True(result.ExitCode == 0, $"The game exited with {result.ExitCode}:\n{result.Output}");
        Assert.True(File.Exists(result.Screenshot), $"No screenshot was written:\n{result.Output}");
        return result;
    }

    /// <summary>
    /// Runs a built program (the game, or the play probe) in a fresh virtual display, with extra environment
    /// variables, and collects its output; <paramref name="onLine"/> sees each output line as it comes.
    /// </summary>
    public static Result RunInXvfb(IReadOnlyList<string> gameArgs, string folder, string program = "Deadwave.dll",
        IReadOnlyDictionary<string, string>? environment = null, Action<string>? onLine = null)
    {
        string xvfbRun = SystemTools.Require(SystemTool.Xvfb);
        string app = Path.Combine(AppContext.BaseDirectory, program);
        Assert.True(File.Exists(app), $"The game was not built next to the tests: {app} is missing.");

        var start = new ProcessStartInfo(xvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (environment != null)
            foreach ((string key, string value) in environment) start.Environment[key] = value;
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", app }) start.ArgumentList.Add(a);
        foreach (string a in gameArgs) start.ArgumentList.Add(a);

        using var process = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) onLine?.Invoke(e.Data);
            lock (output) output.AppendLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish within {Limit.TotalSeconds} s:\n{output}");
        }
        process.WaitForExit();
        lock (output) return new Result(process.ExitCode, output.ToString(), folder);
    }
}
