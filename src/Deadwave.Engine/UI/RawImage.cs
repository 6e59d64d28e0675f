namespace Deadwave.Engine;

/// <summary>A UI picture straight from a texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;

    /// <summary>The part of the texture shown, in fractions (0..1), origin top left.</summary>
    public Rect UvRect = new(0f, 0f, 1f, 1f);
}
