namespace Deadwave.Game;

/// <summary>
/// A formant voice: a glottal pulse train (with jitter and growl) plus breath noise, shaped by three
/// resonant band-pass filters at the vowel's formants. Groans, roars, grunts and the player's hurt
/// sounds are all this voice with different contours.
/// </summary>
internal static class SynthVoice
{
    public static void Add(float[] buf, ref SynthNoise noise, float start, float gain, VoiceShape v)
    {
        var f1 = new SynthFilter();
        var f2 = new SynthFilter();
        var f3 = new SynthFilter();
        var tilt = new SynthFilter();
        var air = new SynthFilter();
        var chest = new SynthFilter();
        int s0 = Synth.Samples(start);
        int n = Math.Min(buf.Length - s0, Synth.Samples(v.Length));
        float phase = 0f;
        float periodScale = 1f;
        float pulseGain = 1f;
        int cycle = 0;
        float prevPulse = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float k = t / v.Length;
            float pitch = Synth.Glide(t, v.PitchFrom, v.PitchTo, v.Length) * (1f + v.Vibrato * MathF.Sin(MathF.Tau * v.VibratoHz * t));
            phase += pitch * periodScale / Synth.Rate;
            if (phase >= 1f)
            {
                phase -= 1f;
                cycle++;
                periodScale = 1f + noise.Range(-v.Jitter, v.Jitter);
                pulseGain = (cycle % 2 == 0 ? 1f : 1f - v.Growl) * noise.Range(0.75f, 1f);
            }
            // Rosenberg-like pulse; its difference (the flow derivative) carries the bright buzz of a voice.
            float open = 0.6f;
            float pulse = phase < open ? MathF.Pow(MathF.Sin(MathF.PI * phase / open), 2f) * pulseGain : 0f;
            float source = (pulse - prevPulse) * 8f;
            prevPulse = pulse;
            source = tilt.LowPass(source, 3000f) + air.LowPass(noise.White(), 2600f) * v.Breath * 0.5f;
            if (v.Gurgle > 0f) source *= 1f - v.Gurgle * 0.5f * (1f + MathF.Sin(MathF.Tau * v.GurgleHz * t + noise.Range(-0.3f, 0.3f)));

            float fa = Mathf.Lerp(v.VowelFrom.F1, v.VowelTo.F1, k);
            float fb = Mathf.Lerp(v.VowelFrom.F2, v.VowelTo.F2, k);
            float fc = Mathf.Lerp(v.VowelFrom.F3, v.VowelTo.F3, k);
            float y = f1.BandPass(source, fa, fa / 90f) * 1.0f + f2.BandPass(source, fb, fb / 110f) * 0.6f +
                      f3.BandPass(source, fc, fc / 160f) * 0.3f;
            // Chest resonance: the fundamental and the lowest harmonics, which give a big body its depth.
            y += chest.LowPass(source, 280f, 1.2f) * 0.8f;

            float swell = k < v.Swell ? 0.6f + 0.4f * k / MathF.Max(v.Swell, 1e-3f) : 1f - 0.4f * (k - v.Swell) / MathF.Max(1f - v.Swell, 1e-3f);
            buf[s0 + i] += y * gain * swell * Synth.Gate(t, v.Length, v.Attack, v.Release);
        }
    }
}
