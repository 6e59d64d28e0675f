using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>One laid-out line: its text and its top-left corner relative to the box (pixels, y down).</summary>
public readonly record struct TextLine(string Text, Vector2 Offset, float Width);

/// <summary>
/// Breaks text into lines that fit a box (at spaces; a word longer than the box is cut) and places them
/// by an anchor. Measuring is passed in, so the same layout serves every font and is testable.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    public static List<string> Wrap(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0f || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0) lines.Add(current);
                current = word;
                // A single word wider than the box is cut where it stops fitting.
                while (current.Length > 1 && measure(current) > maxWidth)
                {
                    int fit = 1;
                    while (fit < current.Length && measure(current[..(fit + 1)]) <= maxWidth) fit++;
                    lines.Add(current[..fit]);
                    current = current[fit..];
                }
            }
            lines.Add(current);
        }
        return lines;
    }

    /// <summary>Lines placed in a box of <paramref name="boxSize"/> pixels by <paramref name="anchor"/>.</summary>
    public static List<TextLine> Layout(string text, Vector2 boxSize, float fontSize, TextAnchor anchor, bool wrap, Func<string, float> measure)
    {
        List<string> lines = Wrap(text, boxSize.X, wrap, measure);
        float lineHeight = fontSize * LineSpacing;
        float total = fontSize + lineHeight * (lines.Count - 1);
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch
        {
            0 => 0f,
            1 => (boxSize.Y - total) * 0.5f,
            _ => boxSize.Y - total,
        };
        var placed = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            float width = measure(lines[i]);
            float x = column switch
            {
                0 => 0f,
                1 => (boxSize.X - width) * 0.5f,
                _ => boxSize.X - width,
            };
            placed.Add(new TextLine(lines[i], new Vector2(x, top + i * lineHeight), width));
        }
        return placed;
    }
}
