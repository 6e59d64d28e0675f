namespace Deadwave.Game;

/// <summary>The character of one firearm's report: crack, body, low thump, mechanism and echo.</summary>
internal sealed record ShotProfile
{
    public float Length = 0.8f;
    public float Crack = 0.6f;
    public float BodyCutoff = 3000f;
    public float BodyDecay = 0.07f;
    public float ThumpHz = 110f;
    public float ThumpDecay = 0.06f;
    public float Thump = 0.8f;
    public float TailDecay = 0.25f;
    public float Tail = 0.25f;

    /// <summary>Seconds after the shot when the bolt or action clicks (0: none).</summary>
    public float Mechanism = 0.045f;

    public float Reverb = 0.25f;
    public float Drive = 1.6f;
}
