namespace Deadwave.Game;

/// <summary>
/// A state-variable filter (topology-preserving form): stable for any cutoff that moves per sample,
/// which the sweeping shots, whooshes and formant voices rely on. Gives low-, band- and high-pass at once.
/// </summary>
internal struct SynthFilter
{
    private float ic1, ic2;

    public float Low, Band, High;

    /// <summary>Runs one sample through the filter; <paramref name="q"/> around 0.7 is flat, higher resonates.</summary>
    public void Process(float input, float cutoff, float q)
    {
        cutoff = Math.Clamp(cutoff, 10f, Synth.Rate * 0.45f);
        float g = MathF.Tan(MathF.PI * cutoff / Synth.Rate);
        float k = 1f / MathF.Max(q, 0.05f);
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = input - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }

    public float LowPass(float input, float cutoff, float q = 0.707f)
    {
        Process(input, cutoff, q);
        return Low;
    }

    public float BandPass(float input, float cutoff, float q = 1f)
    {
        Process(input, cutoff, q);
        return Band;
    }

    public float HighPass(float input, float cutoff, float q = 0.707f)
    {
        Process(input, cutoff, q);
        return High;
    }
}
