/*
 * Checks how text is broken into lines and where each line lands in its box. A made-up measure
 * replaces a real font, so the expected breaks and offsets can be worked out by counting
 * characters.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>A monospaced font: 10 pixels per character.</summary>
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At width 100, "one two" measures 70 and fits, but adding " three" makes 130, so the break
    /// falls there. A 50-wide box holds five characters, which cuts the 12-letter word into 5, 5
    /// and 2.
    /// </summary>
    [Theory]
    [InlineData("one two three", 100f, true, "one two|three")]
    [InlineData("one two three", 1000f, true, "one two three")]
    [InlineData("one two three", 100f, false, "one two three")]
    [InlineData("first\nsecond line here", 120f, true, "first|second line|here")]
    [InlineData("abcdefghijkl", 50f, true, "abcde|fghij|kl")]
    [InlineData("", 50f, true, "")]
    public void LongLinesBreakAtSpacesAndOverlongWordsAreCut(string text, float width, bool wrap, string expected)
    {
        Assert.Equal(expected, string.Join("|", TextLayout.Wrap(text, width, wrap, Measure)));
    }

    /// <summary>
    /// "word" is 40 wide and 20 high, leaving 160 by 80 free in the 200 by 100 box: right and lower
    /// anchors take all of it, centred ones half.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperRight, 160f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 80f, 40f)]
    [InlineData(TextAnchor.LowerCenter, 80f, 80f)]
    [InlineData(TextAnchor.LowerRight, 160f, 80f)]
    public void ALineSitsInItsBoxByTheAnchor(TextAnchor anchor, float x, float y)
    {
        TextLine line = Assert.Single(TextLayout.Layout("word", new Vector2(200f, 100f), 20f, anchor, true, Measure));
        Assert.Equal(new Vector2(x, y), line.Offset);
    }

    [Fact]
    public void LinesFollowEachOtherByTheLineSpacingAndAreCentredAsABlock()
    {
        List<TextLine> lines = TextLayout.Layout("aa bbbb", new Vector2(50f, 100f), 20f, TextAnchor.MiddleCenter, true, Measure);
        Assert.Equal(2, lines.Count);
        float block = 20f + 20f * TextLayout.LineSpacing;
        Assert.Equal((100f - block) / 2f, lines[0].Offset.Y, 3);
        Assert.Equal(20f * TextLayout.LineSpacing, lines[1].Offset.Y - lines[0].Offset.Y, 3);
        // Each line is centred by its own width: (50 - 20) / 2 = 15 and (50 - 40) / 2 = 5.
        Assert.Equal(new[] { 15f, 5f }, lines.Select(l => l.Offset.X));
    }
}
