namespace Deadwave.Engine;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A UI picture: a sprite (or plain colour), optionally filled partly (health bars, radial timers).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>For horizontal fills 0 is the left edge, for vertical 0 the bottom, for radial 0 the top.</summary>
    public int FillOrigin;

    public bool FillClockwise = true;
    public bool PreserveAspect;

    private float fillAmount = 1f;

    /// <summary>How much of the image shows when filled, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(value);
    }
}
