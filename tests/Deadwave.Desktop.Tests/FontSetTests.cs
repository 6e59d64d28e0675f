/*
 * Checks the Latin font set and the wider one from two sides: sample strings go through the
 * classifier, and the codepoint lists are compared with each other and with that classifier, so
 * that list and classifier must agree.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class FontSetTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("Wave 3 — 12 zombies left…", true)]
    [InlineData("Café, Straße, Łódź, Œuvre: 5 €", true)]
    [InlineData("Line one\nline\ttwo", true)]
    [InlineData("Ωμέγα", false)]
    [InlineData("Привет", false)]
    [InlineData("Score: ∞", false)]
    public void TextsOfTheLatinSetAreToldFromTextsThatNeedTheWiderOne(string text, bool latin) =>
        Assert.Equal(latin, FontSet.IsLatin(text));

    [Fact]
    public void EveryLatinCharacterIsInTheWiderSetAndIsLatin()
    {
        int[] latin = FontSet.LatinCodepoints(), all = FontSet.Codepoints();
        Assert.Subset(all.ToHashSet(), latin.ToHashSet());
        // A codepoint listed twice would make the distinct count smaller than the length.
        Assert.Equal(all.Length, all.Distinct().Count());
        Assert.All(latin, c => Assert.True(FontSet.IsLatin(char.ConvertFromUtf32(c)), $"U+{c:X4}"));
        Assert.Contains(0x416, all); // Ж
        Assert.Contains(0x3A9, all); // Ω
    }
}
