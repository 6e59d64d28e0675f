namespace Deadwave.Game;

/// <summary>
/// Building blocks of the synthesised sounds: buffers at 44.1 kHz, envelopes, layers that add into a
/// buffer (noise hits, pitch-dropping thumps, metallic pings, clicks, whooshes, tones), a small reverb,
/// normalising and seamless loop making. Every recipe in the sound classes is a few of these layers.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Round(seconds * Rate));

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>; 0 before the start.</summary>
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / MathF.Max(attack, 1e-5f);
        return MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-5f));
    }

    /// <summary>Rises over <paramref name="attack"/>, holds, and falls to 0 over <paramref name="release"/> at <paramref name="length"/>.</summary>
    public static float Gate(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0f ? Math.Min(1f, (length - t) / release) : 1f;
        return MathF.Min(a, r);
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static float Glide(float t, float from, float to, float seconds)
    {
        float k = Math.Clamp(t / MathF.Max(seconds, 1e-5f), 0f, 1f);
        return from * MathF.Pow(to / from, k);
    }

    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    /// <summary>Filtered noise with an attack-decay envelope whose cutoff glides from one value to another.</summary>
    public static void NoiseHit(float[] buf, ref SynthNoise noise, float start, float gain, float attack, float decay,
        float cutoffFrom, float cutoffTo, float q = 0.8f, FilterKind kind = FilterKind.Low)
    {
        var f = new SynthFilter();
        int s0 = Samples(start);
        int n = Math.Min(buf.Length - s0, Samples(attack + decay * 7f));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float cutoff = Glide(t, cutoffFrom, cutoffTo, attack + decay * 3f);
            f.Process(noise.White(), cutoff, q);
            float v = kind switch { FilterKind.Low => f.Low, FilterKind.Band => f.Band, _ => f.High };
            buf[s0 + i] += v * gain * AttackDecay(t, attack, decay);
        }
    }

    /// <summary>A sine whose pitch drops exponentially: the body thump of shots, blasts and footfalls.</summary>
    public static void Thump(float[] buf, float start, float gain, float fromHz, float toHz, float decay, float attack = 0.002f)
    {
        int s0 = Samples(start);
        int n = Math.Min(buf.Length - s0, Samples(attack + decay * 7f));
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            phase += Glide(t, fromHz, toHz, decay * 2f) / Rate;
            buf[s0 + i] += Sine(phase) * gain * AttackDecay(t, attack, decay);
        }
    }

    /// <summary>Struck metal: a few inharmonic partials, each with its own decay.</summary>
    public static void Ping(float[] buf, float start, float gain, ReadOnlySpan<float> freqs, ReadOnlySpan<float> decays, ReadOnlySpan<float> amps)
    {
        int s0 = Samples(start);
        for (int p = 0; p < freqs.Length; p++)
        {
            int n = Math.Min(buf.Length - s0, Samples(decays[p] * 7f));
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                buf[s0 + i] += MathF.Sin(MathF.Tau * freqs[p] * t) * amps[p] * gain * AttackDecay(t, 0.0005f, decays[p]);
            }
        }
    }

    /// <summary>A very short band-passed burst: triggers, bolts, latches.</summary>
    public static void Click(float[] buf, ref SynthNoise noise, float start, float gain, float centreHz, float length = 0.004f)
    {
        NoiseHit(buf, ref noise, start, gain * 4f, 0.0003f, length, centreHz, centreHz, 2.5f, FilterKind.Band);
    }

    /// <summary>Air moving past: band-passed noise whose centre rises and falls over the length.</summary>
    public static void Whoosh(float[] buf, ref SynthNoise noise, float start, float length, float gain, float lowHz, float highHz, float q = 1.5f)
    {
        var f = new SynthFilter();
        int s0 = Samples(start);
        int n = Math.Min(buf.Length - s0, Samples(length));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            float shape = MathF.Sin(MathF.PI * k);
            float cutoff = lowHz * MathF.Pow(highHz / lowHz, shape);
            buf[s0 + i] += f.BandPass(noise.White(), cutoff, q) * gain * shape * shape * 3f;
        }
    }

    /// <summary>A tone with harmonics (0: pure sine, 1: bright), gated by attack and release.</summary>
    public static void Tone(float[] buf, float start, float length, float gain, float hz, float brightness = 0f, float attack = 0.005f,
        float release = 0.05f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int s0 = Samples(start);
        int n = Math.Min(buf.Length - s0, Samples(length));
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = hz * (1f + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t));
            phase += f / Rate;
            float v = Sine(phase) + brightness * (Sine(phase * 2f) * 0.5f + Sine(phase * 3f) * 0.33f + Sine(phase * 4f) * 0.2f);
            buf[s0 + i] += v * gain * Gate(t, length, attack, release);
        }
    }

    /// <summary>
    /// A bell or metallic tone by two-operator FM: the modulator at <paramref name="ratio"/> × carrier,
    /// its index falling with the envelope so the tone mellows as it rings.
    /// </summary>
    public static void Bell(float[] buf, float start, float gain, float hz, float ratio, float index, float decay)
    {
        int s0 = Samples(start);
        int n = Math.Min(buf.Length - s0, Samples(decay * 7f));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = AttackDecay(t, 0.001f, decay);
            float mod = MathF.Sin(MathF.Tau * hz * ratio * t) * index * env;
            buf[s0 + i] += MathF.Sin(MathF.Tau * hz * t + mod) * gain * env;
        }
    }

    /// <summary>Sparse crackle: random clicks of random loudness, denser early (debris, fire).</summary>
    public static void Crackle(float[] buf, ref SynthNoise noise, float start, float length, float gain, float perSecond, float centreHz)
    {
        int count = (int)(perSecond * length);
        for (int c = 0; c < count; c++)
        {
            float u = noise.Value();
            float at = start + length * u * u;
            float fade = 1f - (at - start) / length;
            Click(buf, ref noise, at, gain * noise.Range(0.2f, 1f) * fade, centreHz * noise.Range(0.6f, 1.6f), noise.Range(0.002f, 0.008f));
        }
    }

    /// <summary>A small plate reverb (four damped combs, two all-passes) mixed in: outdoor ambience for tails.</summary>
    public static void Reverb(float[] buf, float size, float damping, float wet)
    {
        ReadOnlySpan<float> combMs = [29.7f, 37.1f, 41.1f, 43.7f];
        ReadOnlySpan<float> allMs = [5.0f, 1.7f];
        var outBuf = new float[buf.Length];
        foreach (float ms in combMs)
        {
            var line = new float[Samples(ms * size / 1000f)];
            int idx = 0;
            float store = 0f;
            float feedback = 0.78f + 0.05f * size;
            for (int i = 0; i < buf.Length; i++)
            {
                float y = line[idx];
                store = y * (1f - damping) + store * damping;
                line[idx] = buf[i] + store * Math.Min(feedback, 0.92f);
                idx = (idx + 1) % line.Length;
                outBuf[i] += y * 0.25f;
            }
        }
        foreach (float ms in allMs)
        {
            var line = new float[Samples(ms / 1000f)];
            int idx = 0;
            for (int i = 0; i < buf.Length; i++)
            {
                float delayed = line[idx];
                float x = outBuf[i];
                line[idx] = x + delayed * 0.5f;
                outBuf[i] = delayed - x * 0.5f;
                idx = (idx + 1) % line.Length;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] += outBuf[i] * wet;
    }

    /// <summary>Soft saturation: keeps peaks round when layers add up, for a louder body without hard clipping.</summary>
    public static void Saturate(float[] buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>Removes any constant offset and rumble below ~20 Hz (a one-pole high-pass).</summary>
    public static void RemoveDc(float[] buf)
    {
        float prevIn = 0f, prevOut = 0f;
        const float r = 0.997f;
        for (int i = 0; i < buf.Length; i++)
        {
            float y = buf[i] - prevIn + r * prevOut;
            prevIn = buf[i];
            prevOut = y;
            buf[i] = y;
        }
    }

    /// <summary>Short fades at both ends so one-shots start and stop without a click.</summary>
    public static void FadeEdges(float[] buf, float inSeconds = 0.0005f, float outSeconds = 0.02f)
    {
        int a = Math.Min(buf.Length, Samples(inSeconds));
        int b = Math.Min(buf.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/> (no clipping, levels comparable).</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float v in buf) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Adds <paramref name="source"/> into a loop buffer from <paramref name="start"/> seconds, wrapping past the end.</summary>
    public static void AddWrapped(float[] loop, float[] source, float start, float gain = 1f)
    {
        int s0 = Samples(start);
        for (int i = 0; i < source.Length; i++) loop[(s0 + i) % loop.Length] += source[i] * gain;
    }

    /// <summary>
    /// Makes a seamless loop from material longer than the loop: the last <paramref name="crossfadeSeconds"/>
    /// are blended (equal power) into the start, so the sample after the loop's last one is the continuation
    /// of the sound. The result is that much shorter than the input.
    /// </summary>
    public static float[] Loop(float[] buf, float crossfadeSeconds)
    {
        int x = Math.Min(Samples(crossfadeSeconds), buf.Length / 2);
        int n = buf.Length - x;
        var loop = new float[n];
        Array.Copy(buf, loop, n);
        for (int i = 0; i < x; i++)
        {
            float k = (i + 0.5f) / x;
            float fadeIn = MathF.Sin(k * MathF.PI * 0.5f);
            float fadeOut = MathF.Cos(k * MathF.PI * 0.5f);
            loop[i] = buf[i] * fadeIn + buf[n + i] * fadeOut;
        }
        return loop;
    }
}
