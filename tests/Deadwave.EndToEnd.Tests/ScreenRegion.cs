namespace Deadwave.EndToEnd.Tests;

/// <summary>A named box of a screenshot (pixels, origin top left) and what share of its pixels pass a colour test.</summary>
public readonly record struct ScreenRegion(string Name, int X, int Y, int Width, int Height)
{
    public static ScreenRegion Around(string name, Vector2 topLeftPoint, int half) =>
        new(name, (int)topLeftPoint.X - half, (int)topLeftPoint.Y - half, half * 2 + 1, half * 2 + 1);

    public float Share(PngImage image, Func<Color, bool> test)
    {
        int hits = 0, total = 0;
        for (int y = Math.Max(0, Y); y < Math.Min(image.Height, Y + Height); y++)
        for (int x = Math.Max(0, X); x < Math.Min(image.Width, X + Width); x++)
        {
            total++;
            if (test(image[x, y])) hits++;
        }
        return total == 0 ? 0f : hits / (float)total;
    }

    public override string ToString() => $"{Name} at ({X}, {Y}) {Width}×{Height}";
}
