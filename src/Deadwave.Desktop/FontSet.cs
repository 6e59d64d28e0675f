using Deadwave.Engine;
using Raylib_cs;

namespace Deadwave.Desktop;

/// <summary>
/// The fonts text is drawn with: a TrueType face (and its bold face when one lies beside it) loaded at
/// a large size with mipmaps and trilinear filtering, so it stays smooth at every smaller size; or, when
/// no font file is found, raylib's built-in 10-pixel font drawn at whole multiples of its size.
/// Bold without a bold face is drawn twice, shifted by a fraction of a pixel (fake bold).
/// <para>
/// Rasterising glyphs is a good part of the game's start, so a face is first loaded with the Latin letters only
/// (<see cref="LatinCodepoints"/>), and again with Greek and Cyrillic (<see cref="Codepoints"/>) when a text first needs
/// them; such texts are then drawn with that copy. The bold face is rasterised by <see cref="LoadDeferred"/>, which the
/// host calls once the first frame is on screen, so the window shows its first picture sooner; until then bold is drawn
/// fake.
/// </para>
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this height; larger text is scaled up from it.</summary>
    public const int LoadSize = 96;

    private readonly Face? regularFace;
    private readonly Face? boldFace;
    private readonly Font builtInFont;
    private readonly bool builtIn;
    private bool boldLoaded;

    public FontSet(string? requestedPath)
    {
        string? path = FontLocator.Choose(requestedPath, FontLocator.KnownPaths(DataFolders.Current), File.Exists, out string? problem);
        if (problem != null) Log.Warning(problem);
        if (path != null)
        {
            var face = new Face(path);
            if (face.For("") is not null)
            {
                regularFace = face;
                Source = path;
                string? boldPath = FontLocator.BoldBeside(path, File.Exists);
                if (boldPath != null) boldFace = new Face(boldPath);
                return;
            }
            Log.Warning($"Font file \"{path}\" could not be loaded; using the built-in font.");
        }
        else
        {
            Log.Warning("No TrueType font found on this system; using the built-in font (pass --font FILE for another).");
        }
        builtInFont = Raylib.GetFontDefault();
        builtIn = true;
        Source = "built-in";
    }

    /// <summary>
    /// Starts rasterising the text font's Latin letters on a worker thread, for a font set made later with the same
    /// <paramref name="requestedPath"/> (call before opening the window: the window's thread then only uploads them).
    /// </summary>
    public static void RasteriseAhead(string? requestedPath)
    {
        string? path = FontLocator.Choose(requestedPath, FontLocator.KnownPaths(DataFolders.Current), File.Exists, out _);
        if (path != null) FontRaster.Start(path, LatinCodepoints(), LoadSize);
    }

    /// <summary>Rasterises the bold face beside the text font (its Latin letters), if there is one and it is not loaded yet.</summary>
    public void LoadDeferred()
    {
        boldLoaded = true;
        boldFace?.For("");
    }

    /// <summary>The file the text font came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Characters rasterised from a TrueType file when a text needs them: Latin with its accents, Greek and Cyrillic.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(LatinCodepoints());
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x370, 0x3FF);
        Range(0x400, 0x45F);
        list.Sort();
        return list.ToArray();
    }

    /// <summary>Characters a face is first loaded with: Latin with its accents, dashes, quotes and the euro sign.</summary>
    public static int[] LatinCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(32, 126);
        Range(160, 383);
        Range(0x2010, 0x2026);
        list.Add(0x20AC);
        return list.ToArray();
    }

    /// <summary>Whether every character of <paramref name="text"/> is among <see cref="LatinCodepoints"/> (or is a line break or tab).</summary>
    public static bool IsLatin(string text)
    {
        foreach (char c in text)
        {
            if (c < 127 || c is >= (char)160 and <= (char)383 || c is >= '\u2010' and <= '\u2026' || c == '\u20AC') continue;
            return false;
        }
        return true;
    }

    private static unsafe bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = FontRaster.Take(path, codepoints, LoadSize) ?? Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) return false;
        Texture2D texture = font.Texture;
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>One TrueType file, loaded with the Latin letters on first use and with the wider set when a text needs it.</summary>
    private sealed class Face(string path)
    {
        private Font? latin, wide;
        private bool latinTried, wideTried;

        /// <summary>The copy of the face that has every character of <paramref name="text"/> (as far as the file has them); null when the file cannot be loaded.</summary>
        public Font? For(string text)
        {
            if (!IsLatin(text))
            {
                if (!wideTried)
                {
                    wideTried = true;
                    if (TryLoad(path, Codepoints(), out Font f)) wide = f;
                }
                if (wide.HasValue) return wide;
            }
            if (!latinTried)
            {
                latinTried = true;
                if (TryLoad(path, LatinCodepoints(), out Font f)) latin = f;
            }
            return latin ?? wide;
        }

        public void Dispose()
        {
            if (latin.HasValue) Raylib.UnloadFont(latin.Value);
            if (wide.HasValue) Raylib.UnloadFont(wide.Value);
        }
    }

    /// <summary>The size text is really drawn at: any size for TrueType, whole multiples of 10 px for the built-in font.</summary>
    public float DrawSize(float size) => builtIn ? Math.Max(10f, MathF.Round(size / 10f) * 10f) : Math.Max(1f, size);

    private float Spacing(float size) => builtIn ? DrawSize(size) / 10f : 0f;

    private Font FaceFor(string text, bool wantBold)
    {
        if (builtIn) return builtInFont;
        if (wantBold && boldLoaded && boldFace?.For(text) is Font b) return b;
        return regularFace!.For(text) ?? builtInFont;
    }

    private bool FakeBold(string text, bool wantBold) => wantBold && (builtIn || !boldLoaded || boldFace?.For(text) is null);

    public float Measure(string text, float size, bool wantBold = false)
    {
        if (text.Length == 0) return 0f;
        float s = DrawSize(size);
        float width = Raylib.MeasureTextEx(FaceFor(text, wantBold), text, s, Spacing(size)).X;
        return FakeBold(text, wantBold) ? width + BoldShift(s) : width;
    }

    private static float BoldShift(float size) => Math.Max(1f, size / 22f);

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (window pixels, y down), rotated clockwise about it.</summary>
    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool wantBold = false, float rotationDegrees = 0f)
    {
        if (text.Length == 0 || color.A == 0) return;
        float s = DrawSize(size);
        Font face = FaceFor(text, wantBold);
        Raylib.DrawTextPro(face, text, position, Vector2.Zero, rotationDegrees, s, Spacing(size), color);
        if (!FakeBold(text, wantBold)) return;
        float a = rotationDegrees * Mathf.Deg2Rad;
        Vector2 shift = new Vector2(MathF.Cos(a), MathF.Sin(a)) * BoldShift(s);
        Raylib.DrawTextPro(face, text, position + shift, Vector2.Zero, rotationDegrees, s, Spacing(size), color);
    }

    /// <summary>
    /// Draws one line in the world as textured quads: <paramref name="origin"/> is its top-left corner,
    /// <paramref name="right"/> and <paramref name="down"/> span one pixel of text each. Call inside a 3D pass.
    /// </summary>
    public unsafe void Draw3D(string text, Vector3 origin, Vector3 right, Vector3 down, float size, Raylib_cs.Color color)
    {
        Font font = FaceFor(text, wantBold: false);
        float scale = DrawSize(size) / font.BaseSize;
        float spacing = Spacing(size);
        float x = 0f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            int index = Raylib.GetGlyphIndex(font, codepoint);
            Rectangle rec = font.Recs[index];
            GlyphInfo glyph = font.Glyphs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                float gx = x + (glyph.OffsetX - pad) * scale, gy = (glyph.OffsetY - pad) * scale;
                float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Vector3 tl = origin + right * gx + down * gy, tr = tl + right * gw, bl = tl + down * gh, br = bl + right * gw;
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        regularFace?.Dispose();
        boldFace?.Dispose();
    }
}
