using Xunit;

namespace Deadwave.Testing;

/// <summary>
/// Finds the system programs that the window and audio tests drive. On a machine with only the .NET SDK those tests
/// are skipped with what to install (<see cref="ToolFactAttribute"/>); under CI (environment variable <c>CI</c> set to
/// <c>true</c>, where .ci/run has installed them) they run, and a missing program fails them.
/// </summary>
public static class SystemTools
{
    /// <summary>True when the environment says this is a CI run.</summary>
    public static bool UnderCi =>
        Environment.GetEnvironmentVariable("CI") is { } ci && (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string command)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, command);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>What is missing of a tool and how to install it, or null when all of it is on PATH.</summary>
    public static string? Missing(SystemTool tool)
    {
        (string[] commands, string what, string packages, string tests) = Describe(tool);
        string[] missing = commands.Where(c => Find(c) == null).ToArray();
        return missing.Length == 0
            ? null
            : $"{string.Join(" and ", missing)} {(missing.Length == 1 ? "is" : "are")} missing: install {what} " +
              $"(sudo apt-get install {packages}; .ci/run does) to run {tests}.";
    }

    /// <summary>Why a test that needs these tools is skipped here, or null when it runs (all present, or under CI).</summary>
    public static string? SkipReason(IEnumerable<SystemTool> tools)
    {
        if (UnderCi) return null;
        string[] missing = tools.Select(Missing).OfType<string>().ToArray();
        return missing.Length == 0 ? null : string.Join(" ", missing) + " (Skipped outside CI; with CI=true it fails.)";
    }

    /// <summary>The path of a tool's program; fails the test with what to install when any of the tool is missing.</summary>
    public static string Require(SystemTool tool)
    {
        string? missing = Missing(tool);
        Assert.True(missing == null, missing);
        return Find(Describe(tool).Commands[0])!;
    }

    /// <summary>A tool's programs (the one to run first), its name, the Debian packages that bring it and the tests that use it.</summary>
    private static (string[] Commands, string What, string Packages, string Tests) Describe(SystemTool tool) => tool switch
    {
        SystemTool.Xvfb => (["xvfb-run", "xauth"], "Xvfb", "xvfb xauth", "the window tests"),
        SystemTool.PulseAudio => (["pulseaudio"], "PulseAudio", "pulseaudio", "the audio test"),
        SystemTool.Xdotool => (["xdotool", "import"], "xdotool and ImageMagick", "xdotool imagemagick", "the pointer window tests"),
        _ => throw new ArgumentOutOfRangeException(nameof(tool), tool, null),
    };
}
