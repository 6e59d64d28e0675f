/*
 * Converts engine textures to 8-bit RGBA on the CPU and hands them to raylib as GPU textures. Get
 * is the way in: it compares the version stored with the cached copy to the texture's own, then
 * returns that copy, refills it in place or uploads a new one. The cache owns the copies until
 * Dispose, and the calls need the thread whose OpenGL context is current.
 */
using Deadwave.Engine;
using Raylib_cs;

namespace Deadwave.Desktop;

/// <summary>The GPU copies of the engine's textures, uploaded on first use and again after each <c>Apply</c>.</summary>
public sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>raylib's 1×1 white texture, for untextured drawing.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D Get(Texture? texture)
    {
        if (texture == null || texture.Width == 0 || texture.Height == 0) return White;
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            // An equal size allows refilling the same GPU texture, which keeps its id and the
            // filter and wrap set in Upload.
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                Raylib.UpdateTexture(entry.Gpu, Pixels(texture));
                uploaded[texture] = (entry.Gpu, texture.Version);
                return entry.Gpu;
            }
            // A new size needs new storage; the old copy is freed here because its handle is lost
            // once the entry is overwritten below.
            Raylib.UnloadTexture(entry.Gpu);
        }
        Texture2D gpu = Upload(texture);
        uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>The texture's pixels as RGBA bytes, rows from the top.</summary>
    public static byte[] Pixels(Texture texture)
    {
        var bytes = new byte[texture.Width * texture.Height * 4];
        for (int i = 0; i < texture.Pixels.Length; i++)
        {
            Deadwave.Engine.Color c = texture.Pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return bytes;
    }

    /// <summary>
    /// Out-of-range values saturate instead of wrapping: 0.5 gives 127.5 and rounds to 128, while
    /// 1.2 gives 306 and becomes 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static unsafe Texture2D Upload(Texture texture)
    {
        byte[] bytes = Pixels(texture);
        Texture2D gpu;
        // Pinned so the garbage collector cannot move the array while raylib reads through the raw
        // pointer.
        fixed (byte* data = bytes)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        // White is never stored in the cache, so raylib's own default texture is not unloaded
        // here.
        foreach (var entry in uploaded.Values) Raylib.UnloadTexture(entry.Gpu);
        uploaded.Clear();
    }
}
