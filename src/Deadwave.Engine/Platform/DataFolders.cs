namespace Deadwave.Engine;

/// <summary>
/// Where a run keeps its files. The data folder (saves, service data, the log) is <c>--data-dir</c>,
/// else <c>DEADWAVE_DATA_DIR</c>, else the platform's per-user data folder + "Deadwave":
/// <c>$XDG_DATA_HOME</c> or <c>~/.local/share</c> on Linux, <c>%LOCALAPPDATA%</c> on Windows,
/// <c>~/Library/Application Support</c> on macOS. Player settings live apart, in the config folder:
/// <c>$XDG_CONFIG_HOME</c> or <c>~/.config</c>, <c>%APPDATA%</c>, <c>~/Library/Preferences</c> + "Deadwave".
/// A data folder given by option or variable also holds the config folder (its "config" subfolder), so
/// such a run touches nothing else of the user's.
/// </summary>
public static class DataFolders
{
    public const string AppFolder = "Deadwave";
    public const string DataDirVariable = "DEADWAVE_DATA_DIR";

    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The data and config folders of a run.</summary>
    public readonly record struct Folders(string Data, string Config);

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>Resolves the folders for this machine and user; throws <see cref="InvalidOperationException"/> when no folder can be found.</summary>
    public static Folders Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable, Current);

    /// <summary>Resolves the folders from an option, an environment and a platform (tests give their own).</summary>
    public static Folders Resolve(string? dataDirOption, Func<string, string?> environment, Platform platform)
    {
        string? chosen = NonEmpty(dataDirOption) ?? NonEmpty(environment(DataDirVariable));
        if (chosen != null)
        {
            string data = Path.GetFullPath(chosen);
            return new Folders(data, Path.Combine(data, "config"));
        }
        switch (platform)
        {
            case Platform.Windows:
                return new Folders(
                    Path.Combine(NonEmpty(environment("LOCALAPPDATA")) ?? Special(Environment.SpecialFolder.LocalApplicationData, "LOCALAPPDATA"), AppFolder),
                    Path.Combine(NonEmpty(environment("APPDATA")) ?? Special(Environment.SpecialFolder.ApplicationData, "APPDATA"), AppFolder));
            case Platform.MacOS:
                string library = Path.Combine(Home(environment), "Library");
                return new Folders(Path.Combine(library, "Application Support", AppFolder), Path.Combine(library, "Preferences", AppFolder));
            default:
                // XDG base folders count only when absolute; relative values are ignored.
                string? xdgData = Absolute(environment("XDG_DATA_HOME"));
                string? xdgConfig = Absolute(environment("XDG_CONFIG_HOME"));
                return new Folders(
                    Path.Combine(xdgData ?? Path.Combine(Home(environment), ".local", "share"), AppFolder),
                    Path.Combine(xdgConfig ?? Path.Combine(Home(environment), ".config"), AppFolder));
        }
    }

    /// <summary>Resolves the folders, creates them and makes them the run's (<see cref="App.DataDirectory"/>, <see cref="App.ConfigDirectory"/>).</summary>
    public static Folders Apply(string? dataDirOption)
    {
        Folders folders = Resolve(dataDirOption);
        Directory.CreateDirectory(folders.Data);
        Directory.CreateDirectory(folders.Config);
        App.DataDirectory = folders.Data;
        App.ConfigDirectory = folders.Config;
        return folders;
    }

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static string? Absolute(string? text) => NonEmpty(text) is { } t && Path.IsPathRooted(t) ? t : null;

    private static string Home(Func<string, string?> environment) =>
        NonEmpty(environment("HOME")) ?? Special(Environment.SpecialFolder.UserProfile, "HOME");

    private static string Special(Environment.SpecialFolder folder, string variable) =>
        NonEmpty(Environment.GetFolderPath(folder)) ??
        throw new InvalidOperationException($"No per-user folder for saves: {variable} is not set. Give one with --data-dir or {DataDirVariable}.");
}
