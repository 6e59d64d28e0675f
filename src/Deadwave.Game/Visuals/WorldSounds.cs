namespace Deadwave.Game;

/// <summary>Explosions, bullet impacts, footsteps, climbing, jumping and landing.</summary>
internal static class WorldSounds
{
    /// <summary>
    /// A blast: the initial crack, a long rumble whose cutoff falls from bright to dark, a deep boom,
    /// debris crackle and an outdoor echo. <paramref name="metal"/> adds the ring of a torn barrel;
    /// <paramref name="sharp"/> makes it shorter and snappier (a mine).
    /// </summary>
    public static float[] Explosion(string name, float metal, float sharp)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf(name));
        float length = 3.0f - sharp;
        float[] b = Synth.Buffer(length);
        Synth.NoiseHit(b, ref noise, 0f, 0.9f + sharp, 0.0005f, 0.012f + 0.01f * (1f - sharp), 10000f, 4000f, 0.7f, FilterKind.High);
        Synth.NoiseHit(b, ref noise, 0.001f, 1.4f, 0.004f, 0.35f - 0.15f * sharp, 5000f, 180f, 0.8f);
        Synth.Thump(b, 0f, 1.6f, 90f, 28f, 0.35f - 0.1f * sharp, 0.004f);
        Synth.NoiseHit(b, ref noise, 0.05f, 0.5f, 0.1f, 0.6f - 0.2f * sharp, 600f, 120f, 0.7f);
        Synth.Crackle(b, ref noise, 0.15f, length * 0.6f, 0.35f, 35f, 3000f);
        if (metal > 0f) Synth.Ping(b, 0.01f, metal * 0.35f, [310f, 742f, 1290f, 2133f], [0.6f, 0.45f, 0.3f, 0.2f], [1f, 0.7f, 0.5f, 0.3f]);
        Synth.Saturate(b, 2.2f);
        Synth.Reverb(b, 1.6f, 0.35f, 0.45f);
        return b;
    }

    public static float[] ImpactDirt()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("impact_dirt"));
        float[] b = Synth.Buffer(0.3f);
        Synth.Thump(b, 0f, 0.7f, 160f, 70f, 0.03f);
        Synth.NoiseHit(b, ref noise, 0f, 0.9f, 0.001f, 0.04f, 2500f, 600f);
        Synth.Crackle(b, ref noise, 0.01f, 0.15f, 0.3f, 60f, 2500f);
        return b;
    }

    public static float[] ImpactMetal()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("impact_metal"));
        float[] b = Synth.Buffer(0.6f);
        Synth.Click(b, ref noise, 0f, 0.8f, 6000f, 0.003f);
        Synth.Ping(b, 0f, 0.5f, [1230f, 2790f, 4150f, 6310f], [0.09f, 0.07f, 0.05f, 0.03f], [1f, 0.8f, 0.5f, 0.3f]);
        // The ricochet's whine, a falling tone.
        float phase = 0f;
        for (int i = Synth.Samples(0.02f); i < Synth.Samples(0.3f); i++)
        {
            float t = i / (float)Synth.Rate - 0.02f;
            phase += Synth.Glide(t, 3200f, 1800f, 0.28f) / Synth.Rate;
            b[i] += Synth.Sine(phase) * 0.12f * Synth.Gate(t, 0.28f, 0.02f, 0.2f);
        }
        return b;
    }

    public static float[] ImpactFlesh()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("impact_flesh"));
        float[] b = Synth.Buffer(0.3f);
        Synth.Thump(b, 0f, 1f, 110f, 60f, 0.045f);
        Synth.NoiseHit(b, ref noise, 0f, 0.7f, 0.002f, 0.035f, 900f, 300f, 1.2f);
        var f = new SynthFilter();
        for (int i = Synth.Samples(0.005f); i < Synth.Samples(0.18f); i++)
        {
            float t = i / (float)Synth.Rate;
            b[i] += f.BandPass(noise.White(), 500f + 500f * MathF.Sin(MathF.Tau * 30f * t), 5f) * 0.45f * Synth.AttackDecay(t, 0.005f, 0.04f);
        }
        return b;
    }

    /// <summary>One footfall: heel thud and the scuff of the sole on grit.</summary>
    private static float[] Step(ref SynthNoise noise, float weight, float scuff)
    {
        float[] b = Synth.Buffer(0.25f);
        Synth.Thump(b, 0f, 0.8f * weight, 110f * noise.Range(0.9f, 1.1f), 55f, 0.025f + 0.01f * weight);
        Synth.NoiseHit(b, ref noise, 0f, 0.6f * weight, 0.002f, 0.02f, 1800f, 500f);
        Synth.NoiseHit(b, ref noise, 0.015f, 0.35f * scuff, 0.01f, 0.035f, 3000f * noise.Range(0.8f, 1.2f), 1500f, 1.2f, FilterKind.Band);
        Synth.Crackle(b, ref noise, 0.01f, 0.08f, 0.12f * scuff, 80f, 3500f);
        return b;
    }

    /// <summary>
    /// A footstep loop: <paramref name="steps"/> steps evenly over <paramref name="length"/> seconds, each
    /// a little different, wrapped into the loop so the pattern repeats without a seam.
    /// </summary>
    public static float[] Footsteps(string name, float length, int steps, float weight, float scuff)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf(name));
        float[] loop = Synth.Buffer(length);
        for (int s = 0; s < steps; s++)
        {
            float at = length * s / steps + noise.Range(0f, 0.012f);
            Synth.AddWrapped(loop, Step(ref noise, weight * noise.Range(0.85f, 1f), scuff), at);
        }
        return loop;
    }

    /// <summary>Climbing a ladder: a hand clank on a metal rung, a boot on the next, and shuffling.</summary>
    public static float[] Climb()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("climb_loop"));
        const float length = 1.2f;
        float[] loop = Synth.Buffer(length);
        for (int s = 0; s < 4; s++)
        {
            float[] hit = Synth.Buffer(0.4f);
            bool hand = s % 2 == 0;
            Synth.Ping(hit, 0f, hand ? 0.25f : 0.4f, [620f * noise.Range(0.95f, 1.05f), 1490f, 2710f], [0.12f, 0.08f, 0.05f], [1f, 0.6f, 0.3f]);
            Synth.Thump(hit, 0f, hand ? 0.3f : 0.6f, 180f, 90f, 0.03f);
            Synth.Whoosh(hit, ref noise, 0.05f, 0.2f, 0.12f, 600f, 1500f);
            Synth.AddWrapped(loop, hit, length * s / 4f);
        }
        return loop;
    }

    public static float[] Jump()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("jump"));
        float[] b = Synth.Buffer(0.4f);
        float[] step = Step(ref noise, 0.8f, 1.2f);
        for (int i = 0; i < step.Length; i++) b[i] += step[i];
        Synth.Whoosh(b, ref noise, 0.03f, 0.3f, 0.35f, 300f, 1200f, 1f);
        return b;
    }

    public static float[] Land()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("land"));
        float[] b = Synth.Buffer(0.45f);
        Synth.Thump(b, 0f, 1.2f, 120f, 45f, 0.06f);
        Synth.NoiseHit(b, ref noise, 0f, 0.9f, 0.002f, 0.05f, 1500f, 300f);
        float[] step = Step(ref noise, 0.7f, 1.5f);
        for (int i = 0; i < step.Length && i + Synth.Samples(0.03f) < b.Length; i++) b[i + Synth.Samples(0.03f)] += step[i] * 0.6f;
        return b;
    }
}
