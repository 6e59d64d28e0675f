using Raylib_cs;

namespace Deadwave.Desktop;

/// <summary>
/// Rasterises a TrueType face's glyphs into an atlas image without touching the graphics card, so the text font can be
/// made on a worker thread while the window opens; the window's thread then only uploads the atlas with its mipmaps. The
/// result is the font raylib's own loader makes from the same file, size and characters (same glyph padding, same
/// packing), its smaller levels filtered on the processor.
/// </summary>
internal static unsafe class FontRaster
{
    /// <summary>raylib's padding around each glyph of a TrueType atlas.</summary>
    private const int GlyphPadding = 4;

    private static readonly Lock Gate = new();
    private static (string Path, int[] Codepoints, int Size, Task<(Font Font, Image Atlas)?> Work)? ahead;

    /// <summary>Starts rasterising the face at <paramref name="path"/> with <paramref name="codepoints"/> on a worker thread.</summary>
    public static void Start(string path, int[] codepoints, int size)
    {
        lock (Gate) ahead ??= (path, codepoints, size, Task.Run(() => Rasterise(path, codepoints, size)));
    }

    /// <summary>
    /// The font rasterised ahead for exactly this face, characters and size, with its atlas uploaded now (call on the
    /// window's thread, after the window is open); null when none was started for it or it failed.
    /// </summary>
    public static Font? Take(string path, int[] codepoints, int size)
    {
        Task<(Font Font, Image Atlas)?> work;
        lock (Gate)
        {
            if (ahead is not { } a || a.Path != path || a.Size != size || !a.Codepoints.AsSpan().SequenceEqual(codepoints)) return null;
            work = a.Work;
            ahead = null;
        }
        if (work.Result is not { } made) return null;
        Font font = made.Font;
        font.Texture = Raylib.LoadTextureFromImage(made.Atlas);
        Raylib.UnloadImage(made.Atlas);
        return font;
    }

    private static (Font Font, Image Atlas)? Rasterise(string path, int[] codepoints, int size)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* file = data)
        fixed (int* points = codepoints)
            font.Glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, GlyphPadding, 0);
        font.Recs = recs;
        // As raylib's loader does: each glyph keeps its own image cut from the atlas.
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        // The smaller levels too, here rather than on the graphics card: a software renderer takes longer over them
        // than over the whole rest of the first frame.
        Raylib.ImageMipmaps(&atlas);
        return (font, atlas);
    }
}
