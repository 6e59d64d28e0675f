namespace Deadwave.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>An image made in code: RGBA pixels, row by row from the top.</summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture cannot have a negative size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels, index y × Width + x, y from the top row.</summary>
    public Color[] Pixels { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    public bool Repeat { get; set; } = true;

    /// <summary>Increases with every <see cref="Apply"/>, so the host re-uploads the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing pixels.</summary>
    public void Apply() => Version++;

    /// <summary>A texture filled by a function of the pixel position (u, v in 0..1).</summary>
    public static Texture Generate(string name, int width, int height, Func<float, float, Color> pixel)
    {
        var t = new Texture(width, height, name);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            t.Pixels[y * width + x] = pixel((x + 0.5f) / width, (y + 0.5f) / height);
        t.Apply();
        return t;
    }

    private static Texture? white;

    /// <summary>A 1×1 white texture.</summary>
    public static Texture White => white ??= Generate("White", 1, 1, (_, _) => Color.White);
}
