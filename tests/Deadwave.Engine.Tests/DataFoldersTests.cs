/*
 * Checks how DataFolders.Resolve picks the data and config folders. Each case gives an option, a
 * set of environment variables and a platform, with the two paths expected. The variables reach
 * Resolve through a lookup function, so the cases for all three platforms run on any machine and
 * leave the real environment alone.
 */
namespace Deadwave.Engine.Tests;

public sealed class DataFoldersTests
{
    /// <summary>
    /// A folder given by option or by DEADWAVE_DATA_DIR also holds the config, in a subfolder. The
    /// platform's own places keep the two apart, and a relative XDG path is passed over for the
    /// default under HOME.
    /// </summary>
    public static TheoryData<string?, string, DataFolders.Platform, string, string> Cases => new()
    {
        // option, environment (NAME=value;...), platform, data folder, config folder
        { "/games/dw", "DEADWAVE_DATA_DIR=/elsewhere;HOME=/home/ann", DataFolders.Platform.Linux, "/games/dw", "/games/dw/config" },
        { null, "DEADWAVE_DATA_DIR=/elsewhere;HOME=/home/ann", DataFolders.Platform.Linux, "/elsewhere", "/elsewhere/config" },
        { null, "HOME=/home/ann", DataFolders.Platform.Linux, "/home/ann/.local/share/Deadwave", "/home/ann/.config/Deadwave" },
        { null, "HOME=/home/ann;XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config", DataFolders.Platform.Linux, "/xdg/data/Deadwave", "/xdg/config/Deadwave" },
        { null, "HOME=/home/ann;XDG_DATA_HOME=relative/data", DataFolders.Platform.Linux, "/home/ann/.local/share/Deadwave", "/home/ann/.config/Deadwave" },
        { "", "DEADWAVE_DATA_DIR=;HOME=/home/ann", DataFolders.Platform.Linux, "/home/ann/.local/share/Deadwave", "/home/ann/.config/Deadwave" },
        { null, "HOME=/Users/ann", DataFolders.Platform.MacOS, "/Users/ann/Library/Application Support/Deadwave", "/Users/ann/Library/Preferences/Deadwave" },
        { null, "LOCALAPPDATA=/c/Users/ann/AppData/Local;APPDATA=/c/Users/ann/AppData/Roaming", DataFolders.Platform.Windows,
          "/c/Users/ann/AppData/Local/Deadwave", "/c/Users/ann/AppData/Roaming/Deadwave" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FoldersFollowOptionThenVariableThenPlatform(string? option, string environment, DataFolders.Platform platform, string data, string config)
    {
        // Splits each pair at its first "=" only. A pair without one would throw here, as would a
        // name given twice.
        Dictionary<string, string> variables = environment.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        // A variable the case does not list comes back as null.
        DataFolders.Folders folders = DataFolders.Resolve(option, name => variables.GetValueOrDefault(name), platform);

        Assert.Equal((data, config), (folders.Data, folders.Config));
    }
}
