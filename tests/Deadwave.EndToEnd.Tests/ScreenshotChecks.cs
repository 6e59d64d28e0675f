namespace Deadwave.EndToEnd.Tests;

/// <summary>The checks the window tests make of the game's screenshots.</summary>
public static class ScreenshotChecks
{
    /// <summary>
    /// Fewest distinct colours (5 bits a channel, over every third pixel in both directions) of a drawn picture: a cleared
    /// screen, or a flat fill with a few letters on it, has a handful; the arena and the render sample show 580 to 710.
    /// </summary>
    public const int MinimumColours = 200;

    /// <summary>
    /// Smallest luminance range (0..1) from the darkest to the brightest sampled pixel of a drawn picture: the night arena
    /// under its white HUD text and the lit render sample span 0.92 to 1, while a picture washed out by a wrong blend or
    /// gamma, or left unlit, is squeezed into a small part of the range.
    /// </summary>
    public const float MinimumContrast = 0.6f;

    /// <summary>Fails unless the picture has many colours and real contrast.</summary>
    public static void AssertNotBlank(PngImage shot)
    {
        var colours = new HashSet<int>();
        float darkest = 1f, brightest = 0f;
        for (int y = 0; y < shot.Height; y += 3)
        for (int x = 0; x < shot.Width; x += 3)
        {
            Color c = shot[x, y];
            colours.Add((int)(c.R * 31) << 10 | (int)(c.G * 31) << 5 | (int)(c.B * 31));
            float luminance = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            darkest = Math.Min(darkest, luminance);
            brightest = Math.Max(brightest, luminance);
        }
        Assert.True(colours.Count >= MinimumColours, $"The picture looks blank: only {colours.Count} colours, at least {MinimumColours} wanted.");
        Assert.True(brightest - darkest >= MinimumContrast,
            $"The picture has no contrast: luminance {darkest:0.00}..{brightest:0.00}, a range of at least {MinimumContrast:0.00} wanted.");
    }

    /// <summary>Fails unless at least <paramref name="atLeast"/> (0..1) of the region's pixels pass the colour test.</summary>
    public static void AssertShare(PngImage shot, ScreenRegion region, Func<Color, bool> test, float atLeast)
    {
        float share = region.Share(shot, test);
        Color middle = shot[Math.Clamp(region.X + region.Width / 2, 0, shot.Width - 1), Math.Clamp(region.Y + region.Height / 2, 0, shot.Height - 1)];
        Assert.True(share >= atLeast,
            $"{region}: {share:P1} of its pixels have the expected colour, at least {atLeast:P1} wanted (middle pixel {middle}).");
    }
}
