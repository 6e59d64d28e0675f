/*
 * Builds each interface and player sound as an array of float samples computed from scratch. A
 * method allocates a buffer of fixed length in seconds, layers tones, noise and thumps into it at
 * given start times, and returns it. Where whole-buffer passes such as saturation, filtering or
 * reverb are used, they come after the layers they shape, so a layer added later would miss them.
 * The methods share no state: oscillator phase, filter and noise generator are locals made afresh
 * per call.
 */
namespace Deadwave.Game;

/// <summary>The player's hurt sounds, and the sounds of the game itself: alarm, stings, kill, head shot, coin, click.</summary>
internal static class InterfaceSounds
{
    /// <summary>A pained grunt with the thud of the blow.</summary>
    public static float[] Hurt(int variant)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf($"player_hurt_{variant}"));
        float[] b = Synth.Buffer(0.6f);
        ReadOnlySpan<float> pitches = [150f, 132f, 168f];
        ReadOnlySpan<(float, float, float)> vowels = [(700f, 1150f, 2500f), (600f, 1000f, 2400f), (550f, 1600f, 2500f)];
        // Pitches and vowels both hold three entries, so variant 3 repeats the voice of variant 0
        // but lasts 0.50 s instead of 0.32 s. The variant must not be negative, as the remainder
        // would then index before the table. Variant 0 falls from 180 Hz to 127.5 Hz.
        float p = pitches[variant % pitches.Length];
        var v = new VoiceShape
        {
            Length = 0.32f + 0.06f * variant,
            PitchFrom = p * 1.2f,
            PitchTo = p * 0.85f,
            VowelFrom = vowels[variant % vowels.Length],
            VowelTo = (500f, 950f, 2300f),
            Growl = 0.15f,
            Breath = 0.25f,
            Jitter = 0.02f,
            Swell = 0.12f,
            Attack = 0.015f,
            Release = 0.15f,
        };
        // The generator is passed by reference and carries on into the noise hit below, so
        // swapping the two calls changes both sounds.
        SynthVoice.Add(b, ref noise, 0.02f, 1f, v);
        Synth.Thump(b, 0f, 0.6f, 130f, 60f, 0.04f);
        Synth.NoiseHit(b, ref noise, 0f, 0.4f, 0.002f, 0.03f, 1200f, 400f);
        return b;
    }

    /// <summary>The wave alarm: a wailing two-cycle siren through a horn-like filter.</summary>
    public static float[] WaveAlarm()
    {
        const float length = 2.4f;
        float[] b = Synth.Buffer(length);
        var f = new SynthFilter();
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Runs from 0 up to 1 and back every 1.2 s, so the pitch is 440 Hz at 0 s, 880 Hz at
            // 0.6 s and 440 Hz again at 1.2 s. The 2.4 s length holds two whole cycles.
            float wail = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / 1.2f);
            float hz = 440f + 440f * wail;
            // Phase counts cycles, not radians, and is summed sample by sample because the pitch
            // keeps moving; computing hz * t instead would bend the pitch wrongly.
            phase += hz / Synth.Rate;
            float saw = (phase % 1f) * 2f - 1f;
            float square = (phase % 1f) < 0.5f ? 1f : -1f;
            // One filter serves the whole loop because it carries state from sample to sample. The
            // weights 0.6 and 0.4 keep its input within -1..1.
            float v = f.LowPass(saw * 0.6f + square * 0.4f, 2200f, 1.4f);
            b[i] = v * Synth.Gate(t, length, 0.05f, 0.3f);
        }
        Synth.Saturate(b, 1.5f);
        Synth.Reverb(b, 1.5f, 0.4f, 0.3f);
        return b;
    }

    /// <summary>Success: a rising major arpeggio of FM brass-bells, ending on a held chord.</summary>
    public static float[] WinSting()
    {
        float[] b = Synth.Buffer(2.6f);
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.14f;
            Synth.Bell(b, at, 0.5f, notes[i], 1f, 2.2f, i == notes.Length - 1 ? 0.7f : 0.3f);
            // Sounds an octave below the bell. Subtracting the start time makes the four tones end
            // together at 2.4 s, which forms the held chord.
            Synth.Tone(b, at, 2.4f - at, 0.12f, notes[i] * 0.5f, 0.6f, 0.02f, 0.8f, 5f, 0.004f);
        }
        Synth.Reverb(b, 1.3f, 0.3f, 0.35f);
        return b;
    }

    /// <summary>Failure: a falling minor line of detuned, darkening tones over a low drone.</summary>
    public static float[] LoseSting()
    {
        float[] b = Synth.Buffer(3f);
        ReadOnlySpan<float> notes = [392f, 349.23f, 311.13f, 261.63f];
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.42f;
            // Notes start 0.42 s apart but last 0.5 s, so each overlaps the next by 0.08 s. The
            // last runs from 1.26 s to 2.86 s, inside the 3 s buffer.
            float len = i == notes.Length - 1 ? 1.6f : 0.5f;
            Synth.Tone(b, at, len, 0.3f, notes[i], 0.8f, 0.02f, len * 0.6f, 4.5f, 0.006f);
            // The 0.6% detune beats against the first tone: 392 Hz against about 394.4 Hz gives
            // roughly 2.4 beats a second.
            Synth.Tone(b, at, len, 0.2f, notes[i] * 1.006f, 0.8f, 0.02f, len * 0.6f);
        }
        Synth.Tone(b, 0f, 2.9f, 0.25f, 98f, 0.5f, 0.3f, 1.2f);
        var f = new SynthFilter();
        // Darkens the finished mix, drone included, as the cutoff glides from 4000 Hz towards 600
        // Hz. It must follow the tones and precede the reverb.
        for (int i = 0; i < b.Length; i++) b[i] = f.LowPass(b[i], Synth.Glide(i / (float)Synth.Rate, 4000f, 600f, 3f));
        Synth.Reverb(b, 1.5f, 0.4f, 0.35f);
        return b;
    }

    /// <summary>The kill confirmation: a punchy low hit with a bright rising blip on top.</summary>
    public static float[] Kill()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("kill"));
        float[] b = Synth.Buffer(0.55f);
        Synth.Thump(b, 0f, 1f, 180f, 55f, 0.08f);
        Synth.NoiseHit(b, ref noise, 0f, 0.4f, 0.001f, 0.02f, 4000f, 1500f);
        float phase = 0f;
        for (int i = Synth.Samples(0.03f); i < Synth.Samples(0.25f); i++)
        {
            // Time restarts at zero where the blip begins. The loop spans 0.03 s to 0.25 s, which
            // matches the 0.22 s given to the gate; change these numbers together.
            float t = i / (float)Synth.Rate - 0.03f;
            phase += Synth.Glide(t, 660f, 1320f, 0.12f) / Synth.Rate;
            b[i] += ((phase % 1f) < 0.5f ? 0.25f : -0.25f) * Synth.Gate(t, 0.22f, 0.005f, 0.12f);
        }
        Synth.Reverb(b, 0.8f, 0.4f, 0.15f);
        return b;
    }

    /// <summary>The head-shot ding: a clear bell with an inharmonic shimmer.</summary>
    public static float[] HeadshotDing()
    {
        float[] b = Synth.Buffer(1.4f);
        Synth.Bell(b, 0f, 0.8f, 1318.5f, 3.5f, 1.6f, 0.3f);
        Synth.Bell(b, 0f, 0.3f, 2637f, 1.41f, 0.8f, 0.18f);
        Synth.Reverb(b, 1f, 0.3f, 0.2f);
        return b;
    }

    /// <summary>A coin: the classic two quick square-wave notes.</summary>
    public static float[] Coin()
    {
        float[] b = Synth.Buffer(0.4f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = t < 0.07f ? 987.77f : 1318.51f;
            // The first note holds full level; the second decays by a factor of e every 0.09 s, so
            // at 0.16 s the amplitude is about 0.18 and at the buffer's end about 0.013.
            float env = t < 0.07f ? 1f : MathF.Exp(-(t - 0.07f) / 0.09f);
            b[i] = (MathF.Sin(MathF.Tau * hz * t) > 0f ? 0.5f : -0.5f) * env;
        }
        var f = new SynthFilter();
        for (int i = 0; i < b.Length; i++) b[i] = f.LowPass(b[i], 6000f);
        return b;
    }

    /// <summary>
    /// A short burst of noise and a brief 1800 Hz tone start together at zero, with the tone over
    /// by 0.04 s of the 0.08 s buffer.
    /// </summary>
    public static float[] Click()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("ui_click"));
        float[] b = Synth.Buffer(0.08f);
        Synth.Click(b, ref noise, 0f, 0.6f, 3000f, 0.003f);
        Synth.Tone(b, 0f, 0.04f, 0.5f, 1800f, 0f, 0.001f, 0.035f);
        return b;
    }
}
