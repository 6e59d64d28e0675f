namespace Deadwave.Engine;

/// <summary>A picture for UI images: a texture, or a part of one.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, Rect? region = null, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture in pixels, origin top left.</summary>
    public Rect Region { get; }
}
