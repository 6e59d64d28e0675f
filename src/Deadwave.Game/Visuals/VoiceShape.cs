namespace Deadwave.Game;

/// <summary>
/// One vocal sound for the formant voice: pitch contour, vowel (three formants) at start and end, and the
/// roughness that makes it a zombie rather than a singer — period jitter, growl (every other glottal pulse
/// weakened, which halves the perceived pitch into a rattle), breath noise and a wet gurgle.
/// </summary>
internal sealed record VoiceShape
{
    public float Length = 1f;
    public float PitchFrom = 100f;
    public float PitchTo = 80f;

    /// <summary>Formant frequencies in Hz of the vowel at the start and at the end.</summary>
    public (float F1, float F2, float F3) VowelFrom = (600f, 1000f, 2400f);
    public (float F1, float F2, float F3) VowelTo = (600f, 1000f, 2400f);

    public float Jitter = 0.04f;
    public float Growl = 0.5f;
    public float Breath = 0.3f;
    public float Gurgle;
    public float GurgleHz = 24f;
    public float VibratoHz = 5f;
    public float Vibrato = 0.02f;
    public float Attack = 0.08f;
    public float Release = 0.25f;

    /// <summary>Where the loudest moment sits, 0..1 of the length (a swell for groans, early for grunts).</summary>
    public float Swell = 0.4f;
}
