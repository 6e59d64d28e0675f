using System.Diagnostics;
using System.Reflection;

namespace Deadwave.Engine.Tests;

/// <summary>Runs a built program of this repository (the game, the store probe) as a child process.</summary>
public static class ChildProcess
{
    /// <summary>The path of a program's assembly, recorded at build time (see the test project file).</summary>
    public static string PathOf(string key)
    {
        string? path = typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
        Assert.True(path != null && File.Exists(path), $"The program {key} is not built at {path}.");
        return Path.GetFullPath(path);
    }

    public static Process Start(string key, params string[] args) => Start(key, args, unprivileged: false);

    /// <summary>
    /// Starts the program as a user whom file permissions stop: the tests' own user, or, when the tests run as
    /// root (whom they do not stop), the user "nobody".
    /// </summary>
    public static Process Start(string key, string[] args, bool unprivileged)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        bool drop = unprivileged && Environment.IsPrivilegedProcess;
        var info = new ProcessStartInfo(drop ? "setpriv" : dotnet)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (drop) foreach (string a in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", dotnet]) info.ArgumentList.Add(a);
        info.ArgumentList.Add(PathOf(key));
        foreach (string a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>Runs to the end; fails the test when it takes longer than <paramref name="timeoutSeconds"/>.</summary>
    public static (int Exit, string Out, string Error) Run(string key, string[] args, int timeoutSeconds = 60, bool unprivileged = false)
    {
        using Process p = Start(key, args, unprivileged);
        p.StandardInput.Close();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{key} {string.Join(' ', args)} did not end within {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }
}
