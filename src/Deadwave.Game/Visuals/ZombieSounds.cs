/*
 * Synthesises each zombie sound as a buffer of samples. The four action methods start from the
 * kind's voice in Base, override its length, pitch, vowels and envelope, and add the result to a
 * new buffer that is longer than the voice. All but the hit then add reverb. The noise is seeded
 * from a name made of kind, action and variant, so changing those names changes the sounds. No
 * mutable state is shared between calls.
 */
namespace Deadwave.Game;

/// <summary>
/// The zombies' voices: groans, attack roars, hit grunts and death moans, in a few variants per kind.
/// Kinds differ in pitch and texture: the brute is deep, the runner high and raspy, the spitter gurgles,
/// the hunter shrieks.
/// </summary>
internal static class ZombieSounds
{
    /// <summary>The voice each kind starts from; the actions bend it.</summary>
    public static VoiceShape Base(ZombieLook look) => look switch
    {
        ZombieLook.Runner => new VoiceShape { PitchFrom = 135f, PitchTo = 115f, Breath = 0.55f, Growl = 0.6f, Jitter = 0.07f },
        ZombieLook.Brute => new VoiceShape { PitchFrom = 62f, PitchTo = 50f, Breath = 0.25f, Growl = 0.7f, Jitter = 0.05f,
            VowelFrom = (450f, 800f, 2200f), VowelTo = (420f, 760f, 2100f) },
        ZombieLook.Spitter => new VoiceShape { PitchFrom = 95f, PitchTo = 80f, Breath = 0.35f, Growl = 0.4f, Gurgle = 0.8f, GurgleHz = 22f },
        ZombieLook.Hunter => new VoiceShape { PitchFrom = 190f, PitchTo = 160f, Breath = 0.6f, Growl = 0.5f, Jitter = 0.09f,
            VowelFrom = (750f, 1300f, 2700f), VowelTo = (700f, 1200f, 2600f) },
        _ => new VoiceShape { PitchFrom = 92f, PitchTo = 75f, Breath = 0.35f, Growl = 0.55f },
    };

    /// <summary>
    /// Callers wrap the variant with the array's length, so variants past the last entry reuse
    /// vowels; a negative variant can index out of range.
    /// </summary>
    private static readonly (float, float, float)[] Vowels =
    [
        (640f, 1190f, 2390f), // "uh"
        (700f, 1100f, 2450f), // "aa"
        (380f, 900f, 2300f), // "oo"
        (550f, 1700f, 2500f), // "eh"
    ];

    public static float[] Groan(ZombieLook look, int variant)
    {
        string name = $"zombie_{look}_groan_{variant}";
        var noise = new SynthNoise(SynthNoise.SeedOf(name));
        VoiceShape v = Base(look) with
        {
            Length = 1.3f + 0.35f * variant,
            VowelFrom = Vowels[variant % Vowels.Length],
            VowelTo = Vowels[(variant + 2) % Vowels.Length],
            Swell = 0.35f + 0.1f * variant,
            Attack = 0.15f,
            Release = 0.4f,
        };
        // A second step, because it scales the pitches already copied from the base. Higher
        // variants start higher and slide further: variant 2 of the walker goes from about 103 to
        // 76.
        v = v with { PitchFrom = v.PitchFrom * (1f + 0.06f * variant), PitchTo = v.PitchTo * (0.95f + 0.03f * variant) };
        // The extra 0.3 leaves room after the voice for the reverb to die away.
        float[] b = Synth.Buffer(v.Length + 0.3f);
        SynthVoice.Add(b, ref noise, 0.02f, 1f, v);
        Synth.Reverb(b, 0.8f, 0.5f, 0.12f);
        return b;
    }

    public static float[] Attack(ZombieLook look, int variant)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf($"zombie_{look}_attack_{variant}"));
        VoiceShape basis = Base(look);
        // Both pitches come from the base's starting pitch, so its own PitchTo is not used. The
        // brute's 62 becomes 93 falling to about 56. Growl is capped at 0.9, which the brute just
        // reaches.
        VoiceShape v = basis with
        {
            Length = 0.7f + 0.1f * variant,
            PitchFrom = basis.PitchFrom * 1.5f,
            PitchTo = basis.PitchFrom * 0.9f,
            VowelFrom = (780f, 1250f, 2600f),
            VowelTo = (620f, 1050f, 2400f),
            Breath = basis.Breath + 0.25f,
            Growl = Math.Min(0.9f, basis.Growl + 0.2f),
            Swell = 0.2f,
            Attack = 0.03f,
            Release = 0.2f,
        };
        float[] b = Synth.Buffer(v.Length + 0.25f);
        SynthVoice.Add(b, ref noise, 0.01f, 1f, v);
        // Saturation comes before the reverb, so the echo carries the roughened voice and is not
        // itself distorted.
        Synth.Saturate(b, 1.5f);
        Synth.Reverb(b, 0.8f, 0.5f, 0.1f);
        return b;
    }

    public static float[] Hit(ZombieLook look, int variant)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf($"zombie_{look}_hit_{variant}"));
        VoiceShape basis = Base(look);
        // Higher variants start higher but end at the same pitch: variant 1 of the walker falls
        // from about 133 to 74. The vowel closes on the first entry, so variant 3 begins and ends
        // on the same one.
        VoiceShape v = basis with
        {
            Length = 0.28f + 0.05f * variant,
            PitchFrom = basis.PitchFrom * (1.35f + 0.1f * variant),
            PitchTo = basis.PitchFrom * 0.8f,
            VowelFrom = Vowels[(variant + 1) % Vowels.Length],
            VowelTo = Vowels[0],
            Swell = 0.1f,
            Attack = 0.01f,
            Release = 0.12f,
        };
        // Only a short margin is needed, as no reverb follows.
        float[] b = Synth.Buffer(v.Length + 0.1f);
        SynthVoice.Add(b, ref noise, 0.005f, 1f, v);
        return b;
    }

    public static float[] Death(ZombieLook look, int variant)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf($"zombie_{look}_death_{variant}"));
        VoiceShape basis = Base(look);
        // The pitch falls to under half the base, so the walker goes from about 120 to 41. Every
        // kind gurgles at 0.5 or more, and the spitter keeps its stronger 0.8, but the gurgle rate
        // is set by the variant for all of them. The growl cap takes effect for the brute, whose
        // sum would be 0.95.
        VoiceShape v = basis with
        {
            Length = 1.6f + 0.3f * variant,
            PitchFrom = basis.PitchFrom * 1.3f,
            PitchTo = basis.PitchFrom * 0.45f,
            VowelFrom = (720f, 1150f, 2450f),
            VowelTo = (350f, 800f, 2200f),
            Growl = Math.Min(0.9f, basis.Growl + 0.25f),
            Gurgle = Math.Max(basis.Gurgle, 0.5f),
            GurgleHz = 18f + 4f * variant,
            Swell = 0.15f,
            Attack = 0.04f,
            Release = 0.8f,
        };
        float[] b = Synth.Buffer(v.Length + 0.35f);
        SynthVoice.Add(b, ref noise, 0.01f, 1f, v);
        Synth.Reverb(b, 0.9f, 0.5f, 0.15f);
        return b;
    }
}
