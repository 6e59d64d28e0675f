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

    /// <summary>Pixels from which a texture is filled on several threads.</summary>
    private const int ParallelPixels = 16_384;

    /// <summary>
    /// A texture filled by a function of the pixel position (u, v in 0..1). Large textures are filled a band of rows per
    /// thread, so <paramref name="pixel"/> must depend on its position only (as the generated pictures do): the texture is
    /// then the same whatever the order the rows are made in.
    /// </summary>
    public static Texture Generate(string name, int width, int height, Func<float, float, Color> pixel)
    {
        var t = new Texture(width, height, name);
        if (width * height < ParallelPixels) FillRows(t, 0, height, pixel);
        else
        {
            const int rowsPerBand = 16;
            int bands = (height + rowsPerBand - 1) / rowsPerBand;
            Parallel.For(0, bands, b => FillRows(t, b * rowsPerBand, Math.Min(height, (b + 1) * rowsPerBand), pixel));
        }
        t.Apply();
        return t;
    }

    private static void FillRows(Texture t, int from, int to, Func<float, float, Color> pixel)
    {
        int width = t.Width, height = t.Height;
        for (int y = from; y < to; y++)
        for (int x = 0; x < width; x++)
            t.Pixels[y * width + x] = pixel((x + 0.5f) / width, (y + 0.5f) / height);
    }

    private static Texture? white;

    /// <summary>A 1×1 white texture.</summary>
    public static Texture White => white ??= Generate("White", 1, 1, (_, _) => Color.White);
}
