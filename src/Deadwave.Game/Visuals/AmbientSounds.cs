namespace Deadwave.Game;

/// <summary>
/// Long loops for the music source and the night: a slow minor pad for the menu and the night's wind with
/// distant crickets for the levels. Tones are tuned to whole cycles per loop so the joint is exact.
/// </summary>
internal static class AmbientSounds
{
    /// <summary>The frequency nearest <paramref name="hz"/> that fits a whole number of cycles into <paramref name="loop"/> seconds.</summary>
    private static float Fit(float hz, float loop) => MathF.Round(hz * loop) / loop;

    public static float[] MenuMusic()
    {
        const float loop = 8f;
        float[] b = Synth.Buffer(loop);
        var filter = new SynthFilter();
        // A minor, then F major over it: two bars of four seconds, a chord each.
        (float Start, float[] Notes)[] chords =
        [
            (0f, [110f, 130.81f, 164.81f, 220f]),
            (4f, [87.31f, 130.81f, 174.61f, 220f]),
        ];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = 0f;
            foreach ((float start, float[] notes) in chords)
            {
                // Each chord swells in and out over its bar and overlaps the next a little, wrapping at the end.
                float local = ((t - start) % loop + loop) % loop;
                float env = local < 4.6f ? MathF.Sin(MathF.PI * local / 4.6f) : 0f;
                if (env <= 0f) continue;
                foreach (float n in notes)
                {
                    float f1 = Fit(n, loop), f2 = Fit(n * 1.004f, loop);
                    float saw = (f1 * t % 1f) * 2f - 1f + ((f2 * t % 1f) * 2f - 1f);
                    v += saw * env * 0.15f;
                }
            }
            b[i] = v;
        }
        // The pad is exactly periodic; filtering it twice round and keeping the second pass leaves no
        // start-up transient, so the loop's end runs on into its start.
        var filtered = new float[b.Length];
        for (int pass = 0; pass < 2; pass++)
        for (int i = 0; i < b.Length; i++)
        {
            float cutoff = 500f + 350f * MathF.Sin(MathF.Tau * i / b.Length);
            filtered[i] = filter.LowPass(b[i], cutoff, 1.2f);
        }
        b = filtered;
        // A faint bell on each bar, its ring wrapped into the loop.
        foreach ((float at, float hz) in new[] { (0.5f, 659.25f), (4.5f, 523.25f), (6.5f, 587.33f) })
        {
            float[] bell = Synth.Buffer(3f);
            Synth.Bell(bell, 0f, 0.25f, hz, 3.5f, 1.2f, 0.6f);
            Synth.AddWrapped(b, bell, at);
        }
        return b;
    }

    public static float[] NightAmbience()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("ambience_night"));
        const float loop = 6f, fade = 0.5f;
        float[] b = Synth.Buffer(loop + fade);
        var wind = new SynthFilter();
        float brown = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            brown = brown * 0.997f + noise.White() * 0.06f;
            float gust = 0.6f + 0.4f * MathF.Sin(MathF.Tau * t / 3f) * MathF.Sin(MathF.Tau * t / 6f + 0.7f);
            b[i] = wind.BandPass(brown, 250f + 250f * gust, 0.9f) * gust * 2f;
        }
        float[] looped = Synth.Loop(b, fade);
        // Crickets: bursts of three chirps, two insects at different pitches and rhythms.
        foreach ((float hz, float every, float offset) in new[] { (4400f, 1.5f, 0.1f), (5200f, 2f, 0.85f) })
        {
            for (float at = offset; at < loop; at += every)
            {
                float[] chirp = Synth.Buffer(0.2f);
                for (int c = 0; c < 3; c++) Synth.Tone(chirp, c * 0.045f, 0.03f, 0.05f, hz, 0.3f, 0.004f, 0.015f);
                Synth.AddWrapped(looped, chirp, at);
            }
        }
        return looped;
    }
}
