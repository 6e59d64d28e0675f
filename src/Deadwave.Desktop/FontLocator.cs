using Platform = Deadwave.Engine.DataFolders.Platform;

namespace Deadwave.Desktop;

/// <summary>
/// Finds the TrueType font for text: the player's <c>--font</c> file, else the first of a short list of
/// fonts known to ship with the platform, else none (the host then uses raylib's built-in font).
/// </summary>
public static class FontLocator
{
    /// <summary>Known font files per platform, best first.</summary>
    public static IReadOnlyList<string> KnownPaths(Platform platform, string? windowsFolder = null) => platform switch
    {
        Platform.Windows => WindowsFonts(windowsFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.Fonts)),
        Platform.MacOS =>
        [
            "/System/Library/Fonts/Helvetica.ttc",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
            "/Library/Fonts/Arial.ttf",
            "/System/Library/Fonts/SFNS.ttf",
        ],
        _ =>
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        ],
    };

    private static string[] WindowsFonts(string folder) =>
    [
        Path.Combine(folder, "segoeui.ttf"),
        Path.Combine(folder, "arial.ttf"),
        Path.Combine(folder, "tahoma.ttf"),
    ];

    /// <summary>
    /// The font file to load, or null for the built-in font. A <paramref name="requested"/> file that does
    /// not exist is reported through <paramref name="problem"/> and the platform's fonts are tried instead.
    /// </summary>
    public static string? Choose(string? requested, IReadOnlyList<string> known, Func<string, bool> exists, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrEmpty(requested))
        {
            if (exists(requested)) return requested;
            problem = $"Font file \"{requested}\" not found; using the system font.";
        }
        foreach (string path in known)
            if (exists(path)) return path;
        return null;
    }

    /// <summary>The bold face beside a regular font file, when one exists (DejaVuSans.ttf → DejaVuSans-Bold.ttf).</summary>
    public static string? BoldBeside(string regular, Func<string, bool> exists)
    {
        string dir = Path.GetDirectoryName(regular) ?? "";
        string name = Path.GetFileNameWithoutExtension(regular);
        string ext = Path.GetExtension(regular);
        string baseName = name.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase) ? name[..^"-Regular".Length] : name;
        foreach (string candidate in new[] { baseName + "-Bold" + ext, baseName + "bd" + ext, baseName + "b" + ext })
        {
            string path = Path.Combine(dir, candidate);
            if (exists(path)) return path;
        }
        return null;
    }
}
