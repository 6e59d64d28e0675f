namespace Deadwave.Engine;

/// <summary>A UI label.</summary>
public sealed class Text : Graphic
{
    /// <summary>What the label shows.</summary>
    public string Content = "";

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize = 24f;

    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Bold;

    /// <summary>Wrap long lines inside the box (otherwise they run past it).</summary>
    public bool Wrap = true;

    /// <summary>A dark drop shadow that keeps the text readable over the 3D world.</summary>
    public bool Shadow;
}
