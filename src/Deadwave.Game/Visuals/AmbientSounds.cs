namespace Deadwave.Game;

/// <summary>
/// Long loops for the music source and the arenas: a slow minor pad for the menu, the night's wind with
/// distant crickets, and one bed for each other arena (the city's traffic rumble and a far siren, the
/// harbour's waves and buoy bell, the wards' mains hum and a monitor's beep, the base's wind and radio
/// clicks). Tones are tuned to whole cycles per loop so the joint is exact.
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
        const float loop = 6f;
        float[] looped = WindBed("ambience_night", loop, 250f, 250f, 2f);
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

    /// <summary>Wind through brown noise, <paramref name="gain"/> loud, cut around <paramref name="centreHz"/>; a loop of <paramref name="loop"/> s.</summary>
    private static float[] WindBed(string name, float loop, float centreHz, float gain) =>
        WindBed(name, loop, centreHz * 0.6f, centreHz * 0.8f, gain);

    /// <summary>
    /// Wind through brown noise, <paramref name="gain"/> loud, its band rising from <paramref name="lowHz"/> by up to
    /// <paramref name="gustHz"/> as the gusts swell; a loop of <paramref name="loop"/> s.
    /// </summary>
    private static float[] WindBed(string name, float loop, float lowHz, float gustHz, float gain)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf(name));
        const float fade = 0.5f;
        float[] b = Synth.Buffer(loop + fade);
        var wind = new SynthFilter();
        float brown = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            brown = brown * 0.997f + noise.White() * 0.06f;
            float gust = 0.6f + 0.4f * MathF.Sin(MathF.Tau * t / (loop / 2f)) * MathF.Sin(MathF.Tau * t / loop + 0.7f);
            b[i] = wind.BandPass(brown, lowHz + gustHz * gust, 0.9f) * gust * gain;
        }
        return Synth.Loop(b, fade);
    }

    public static float[] CityAmbience()
    {
        const float loop = 8f;
        float[] b = WindBed("ambience_city", loop, 120f, 3f);
        // A siren far off: a slow wail that swells in and out across the loop.
        float[] siren = Synth.Buffer(loop);
        Synth.Tone(siren, 0f, loop, 0.05f, Fit(700f, loop), 0.3f, 2f, 2.5f, 0.25f, 0.18f);
        Synth.AddWrapped(b, siren, 0f);
        return b;
    }

    public static float[] HarbourAmbience()
    {
        const float loop = 8f;
        float[] b = WindBed("ambience_harbour", loop, 400f, 2.2f);
        // Waves lap against the piers: two swells of surf per loop.
        var noise = new SynthNoise(SynthNoise.SeedOf("ambience_harbour_surf"));
        foreach (float at in new[] { 0.4f, 4.3f })
            Synth.Whoosh(b, ref noise, at, 3.2f, 0.35f, 300f, 1100f, 0.8f);
        // A buoy bell, once per loop.
        float[] bell = Synth.Buffer(4f);
        Synth.Bell(bell, 0f, 0.12f, 392f, 2.76f, 1.5f, 2.5f);
        Synth.AddWrapped(b, bell, 2.2f);
        return b;
    }

    public static float[] WardAmbience()
    {
        const float loop = 6f;
        float[] b = WindBed("ambience_ward", loop, 200f, 0.8f);
        // The fluorescent tubes' mains hum (with its buzzing overtones) under everything.
        float[] hum = Synth.Buffer(loop);
        Synth.Tone(hum, 0f, loop, 0.05f, Fit(100f, loop), 1f, 0f, 0f);
        Synth.Tone(hum, 0f, loop, 0.02f, Fit(200f, loop), 0.6f, 0f, 0f);
        Synth.AddWrapped(b, hum, 0f);
        // A heart monitor left running in an empty ward: a beep every second and a half.
        for (float at = 0.3f; at < loop; at += 1.5f)
        {
            float[] beep = Synth.Buffer(0.2f);
            Synth.Tone(beep, 0f, 0.12f, 0.08f, 988f, 0.1f, 0.004f, 0.03f);
            Synth.AddWrapped(b, beep, at);
        }
        return b;
    }

    public static float[] BaseAmbience()
    {
        const float loop = 8f;
        float[] b = WindBed("ambience_base", loop, 320f, 2.6f);
        // Radio static and clicks from an abandoned post.
        var noise = new SynthNoise(SynthNoise.SeedOf("ambience_base_radio"));
        foreach (float at in new[] { 1.1f, 1.6f, 5.2f })
        {
            float[] burst = Synth.Buffer(0.6f);
            Synth.Crackle(burst, ref noise, 0f, 0.45f, 0.12f, 60f, 2400f);
            Synth.AddWrapped(b, burst, at);
        }
        // A flag line slapping its pole now and then.
        foreach (float at in new[] { 3f, 3.35f, 6.8f })
        {
            float[] clank = Synth.Buffer(0.6f);
            Synth.Bell(clank, 0f, 0.08f, 1250f, 1.41f, 2f, 0.25f);
            Synth.AddWrapped(b, clank, at);
        }
        return b;
    }
}
