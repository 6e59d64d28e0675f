/*
 * Checks how FontLocator picks the regular font, which paths it lists for each platform and how it
 * finds the bold face beside a regular one. File existence is passed in as a predicate, so the
 * choosing and bold tests need no fonts on the machine.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class FontLocatorTests
{
    /// <summary>
    /// Order matters: when both exist, the first is chosen.
    /// </summary>
    private static readonly string[] Known = ["/fonts/first.ttf", "/fonts/second.ttf"];

    /// <summary>
    /// A requested font that is missing is reported through the problem text even when a known one
    /// takes its place; having no font at all without a request reports nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "/fonts/second.ttf", "/fonts/second.ttf", false)]
    [InlineData(null, "/fonts/first.ttf,/fonts/second.ttf", "/fonts/first.ttf", false)]
    [InlineData("/home/me/mine.ttf", "/home/me/mine.ttf,/fonts/first.ttf", "/home/me/mine.ttf", false)]
    [InlineData("/home/me/missing.ttf", "/fonts/second.ttf", "/fonts/second.ttf", true)]
    [InlineData(null, "", null, false)]
    [InlineData("/home/me/missing.ttf", "", null, true)]
    public void TheRequestedFontWinsThenTheFirstKnownOneThatExists(string? requested, string existing, string? expected, bool reported)
    {
        // Dropping empty entries makes "" stand for no files at all.
        var files = existing.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        string? chosen = FontLocator.Choose(requested, Known, files.Contains, out string? problem);
        Assert.Equal(expected, chosen);
        Assert.Equal(reported, problem != null);
        if (reported) Assert.Contains(requested!, problem);
    }

    [Theory]
    [InlineData(DataFolders.Platform.Linux, "DejaVuSans.ttf")]
    [InlineData(DataFolders.Platform.Windows, "segoeui.ttf")]
    [InlineData(DataFolders.Platform.MacOS, "Helvetica.ttc")]
    public void EachPlatformListsItsUsualFontFirst(DataFolders.Platform platform, string first)
    {
        Assert.Equal(first, Path.GetFileName(FontLocator.KnownPaths(platform, windowsFolder: "C:/Windows/Fonts")[0]));
    }

    /// <summary>
    /// Bold names follow several patterns: "-Bold" added, "-Regular" replaced by it, or "bd" or "b"
    /// appended. A bold file of another family doesn't count, hence the null.
    /// </summary>
    [Theory]
    [InlineData("/f/DejaVuSans.ttf", "/f/DejaVuSans-Bold.ttf", "/f/DejaVuSans-Bold.ttf")]
    [InlineData("/f/LiberationSans-Regular.ttf", "/f/LiberationSans-Bold.ttf", "/f/LiberationSans-Bold.ttf")]
    [InlineData("/f/arial.ttf", "/f/arialbd.ttf", "/f/arialbd.ttf")]
    [InlineData("/f/segoeui.ttf", "/f/segoeuib.ttf", "/f/segoeuib.ttf")]
    [InlineData("/f/DejaVuSans.ttf", "/f/Other-Bold.ttf", null)]
    public void TheBoldFaceIsFoundBesideTheRegularOne(string regular, string existing, string? bold)
    {
        // Separators are evened out so that the comparison also holds where paths are joined with
        // backslashes.
        string? found = FontLocator.BoldBeside(regular, p => p.Replace('\\', '/') == existing);
        Assert.Equal(bold, found?.Replace('\\', '/'));
    }
}
