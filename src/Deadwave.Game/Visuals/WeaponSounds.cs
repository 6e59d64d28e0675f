/*
 * Synthesises weapon sounds as arrays of samples instead of loading recordings. Each method seeds
 * its own noise generator from a name, allocates a buffer sized in seconds and mixes layers into
 * it at given start times. Gunshots share one recipe, driven by a ShotProfile, while the other
 * sounds have their layers written out. Whole-buffer effects such as saturation, reverb and loop
 * blending come last, because they work on the finished mix. The methods share no changing state;
 * within one method the generator is passed by ref from layer to layer, so the order of the noise
 * calls is part of the sound.
 */
namespace Deadwave.Game;

/// <summary>Shots, charge, beam and flame loops, reloads, dry fire, knife and grenade handling.</summary>
internal static class WeaponSounds
{
    /// <summary>
    /// Drive is not set here, so the profile type's own default applies when Shot saturates the
    /// mix. Times are in seconds: a Mechanism of 0.035 puts the two action clicks at 35 ms and 53
    /// ms.
    /// </summary>
    public static readonly ShotProfile Mp5 = new()
    {
        Length = 0.55f, Crack = 0.5f, BodyCutoff = 3800f, BodyDecay = 0.045f, ThumpHz = 150f, ThumpDecay = 0.04f, Thump = 0.6f,
        TailDecay = 0.16f, Tail = 0.2f, Mechanism = 0.035f, Reverb = 0.2f,
    };

    public static readonly ShotProfile Ak47 = new()
    {
        Length = 0.9f, Crack = 0.7f, BodyCutoff = 2600f, BodyDecay = 0.075f, ThumpHz = 95f, ThumpDecay = 0.07f, Thump = 1f,
        TailDecay = 0.3f, Tail = 0.3f, Mechanism = 0.05f, Reverb = 0.3f, Drive = 2f,
    };

    public static readonly ShotProfile M4 = new()
    {
        Length = 0.75f, Crack = 0.8f, BodyCutoff = 4200f, BodyDecay = 0.055f, ThumpHz = 120f, ThumpDecay = 0.05f, Thump = 0.8f,
        TailDecay = 0.24f, Tail = 0.25f, Mechanism = 0.04f, Reverb = 0.25f,
    };

    public static readonly ShotProfile ScarL = new()
    {
        Length = 1.0f, Crack = 0.9f, BodyCutoff = 2300f, BodyDecay = 0.09f, ThumpHz = 80f, ThumpDecay = 0.08f, Thump = 1.1f,
        TailDecay = 0.36f, Tail = 0.35f, Mechanism = 0.06f, Reverb = 0.32f, Drive = 2.2f,
    };

    /// <summary>
    /// Mechanism 0 makes Shot skip the automatic action's clicks; the pump sounds are asked for
    /// separately, through Shot's pump argument.
    /// </summary>
    public static readonly ShotProfile Shotgun = new()
    {
        Length = 1.3f, Crack = 0.6f, BodyCutoff = 1700f, BodyDecay = 0.14f, ThumpHz = 62f, ThumpDecay = 0.12f, Thump = 1.3f,
        TailDecay = 0.45f, Tail = 0.45f, Mechanism = 0f, Reverb = 0.4f, Drive = 2.4f,
    };

    /// <summary>
    /// Layers crack, blast, thump and echo from the profile, then the optional action sounds, and
    /// treats the sum as one signal. The name only picks the noise seed, so two weapons with equal
    /// profiles but different names can still differ in their noise.
    /// </summary>
    public static float[] Shot(ShotProfile s, string name, bool pump = false)
    {
        var noise = new SynthNoise(SynthNoise.SeedOf(name));
        // The pump needs 0.55 s beyond the profile's length. With Length 1.3 the buffer is 1.85 s,
        // the slide starts at 1.2 s and the last click falls at 1.46 s, which leaves room for it
        // to ring out.
        float[] b = Synth.Buffer(s.Length + (pump ? 0.55f : 0f));
        // Supersonic crack: bright, a few milliseconds.
        Synth.NoiseHit(b, ref noise, 0f, s.Crack, 0.0004f, 0.006f, 9000f, 5000f, 0.7f, FilterKind.High);
        // Muzzle blast: broadband body whose cutoff falls as the gas expands.
        Synth.NoiseHit(b, ref noise, 0.0005f, 1f, 0.001f, s.BodyDecay, s.BodyCutoff, s.BodyCutoff * 0.25f, 0.9f);
        // The pitch drops around ThumpHz rather than holding it: a value of 150 runs from 270 Hz
        // down to 90 Hz.
        Synth.Thump(b, 0f, s.Thump, s.ThumpHz * 1.8f, s.ThumpHz * 0.6f, s.ThumpDecay);
        // Echo off the street: a darker, slower tail.
        Synth.NoiseHit(b, ref noise, 0.02f, s.Tail, 0.03f, s.TailDecay, 1400f, 400f, 0.7f);
        if (s.Mechanism > 0f)
        {
            Synth.Click(b, ref noise, s.Mechanism, 0.18f, 3200f);
            Synth.Click(b, ref noise, s.Mechanism + 0.018f, 0.12f, 2400f);
        }
        if (pump)
        {
            // Pump action: slide back, slide forward.
            float at = s.Length - 0.1f;
            Synth.NoiseHit(b, ref noise, at, 0.25f, 0.01f, 0.04f, 1800f, 900f, 1.5f, FilterKind.Band);
            Synth.Click(b, ref noise, at + 0.05f, 0.35f, 1500f, 0.008f);
            Synth.NoiseHit(b, ref noise, at + 0.22f, 0.25f, 0.01f, 0.035f, 2000f, 1100f, 1.5f, FilterKind.Band);
            Synth.Click(b, ref noise, at + 0.26f, 0.45f, 1800f, 0.008f);
        }
        // Saturating the sum lets the layers squash each other like one loud event. Reverb
        // follows, so the echoes are of the driven sound and are not distorted themselves.
        Synth.Saturate(b, s.Drive);
        Synth.Reverb(b, 1.2f, 0.4f, s.Reverb);
        return b;
    }

    /// <summary>The rail gun winding up over two seconds: a rising FM whine with a tremolo that speeds up.</summary>
    public static float[] RailCharge()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("rail_charge"));
        const float length = 2.1f;
        float[] b = Synth.Buffer(length);
        float phase = 0f, modPhase = 0f, tremPhase = 0f;
        var hiss = new SynthFilter();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Progress reaches 1 at two seconds and holds there, so the last 0.1 s stays at full
            // pitch while the gate closes.
            float k = Math.Min(1f, t / 2f);
            // Exponential, so the pitch climbs by equal musical steps in equal times: 180 Hz at
            // the start, about 569 Hz at one second, 1800 Hz at two.
            float hz = 180f * MathF.Pow(10f, k);
            // Phases are summed in cycles, sample by sample, because the frequency keeps changing;
            // computing sin(hz * t) directly would give the wrong pitch during a sweep.
            phase += hz / Synth.Rate;
            modPhase += hz * 1.5f / Synth.Rate;
            // The tremolo rate goes from 6 to 36 per second, with the square of k keeping most of
            // the speed-up for the end.
            tremPhase += (6f + 30f * k * k) / Synth.Rate;
            float fm = MathF.Sin(MathF.Tau * phase + MathF.Sin(MathF.Tau * modPhase) * (1.5f + 2f * k));
            float trem = 0.75f + 0.25f * MathF.Sin(MathF.Tau * tremPhase);
            float h = hiss.BandPass(noise.White(), 2000f + 6000f * k, 2f) * 0.3f * k;
            b[i] = (fm * 0.6f * (0.3f + 0.7f * k) * trem + h) * Synth.Gate(t, length, 0.05f, 0.08f);
        }
        Synth.Crackle(b, ref noise, 0.8f, 1.3f, 0.15f, 40f, 5000f);
        return b;
    }

    /// <summary>The rail gun's release: an electric zap that sweeps down, a deep boom and a ringing rail.</summary>
    public static float[] RailShot()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("rail_shot"));
        float[] b = Synth.Buffer(1.6f);
        float phase = 0f;
        // The zap fills only the first 0.45 s of the 1.6 s buffer; the remainder is left for the
        // boom, the ringing and the reverb.
        for (int i = 0; i < Synth.Samples(0.45f); i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = Synth.Glide(t, 4200f, 90f, 0.35f);
            phase += hz / Synth.Rate;
            // The square part adds harsh harmonics to the sine; the weights 0.4 and 0.6 keep the
            // blend within -1 to 1.
            float square = MathF.Sign(MathF.Sin(MathF.Tau * phase)) * 0.4f + MathF.Sin(MathF.Tau * phase) * 0.6f;
            b[i] += square * 0.5f * Synth.AttackDecay(t, 0.001f, 0.12f);
        }
        Synth.NoiseHit(b, ref noise, 0f, 0.9f, 0.0005f, 0.01f, 12000f, 6000f, 0.7f, FilterKind.High);
        Synth.Thump(b, 0f, 1.2f, 140f, 35f, 0.18f);
        Synth.NoiseHit(b, ref noise, 0.005f, 0.6f, 0.003f, 0.12f, 5000f, 500f);
        Synth.Ping(b, 0.01f, 0.12f, [1870f, 3310f, 5230f], [0.35f, 0.22f, 0.12f], [1f, 0.6f, 0.4f]);
        Synth.Saturate(b, 1.8f);
        Synth.Reverb(b, 1.4f, 0.3f, 0.35f);
        return b;
    }

    /// <summary>The crossbow: a short string twang (plucked-string synthesis) and the bolt's whoosh.</summary>
    public static float[] Crossbow()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("crossbow"));
        float[] b = Synth.Buffer(0.7f);
        // Karplus-Strong: a noise-filled delay line averaged on itself rings like a taut string.
        int period = Synth.Rate / 196;
        // The line's length sets the pitch: one trip round it lasts about 1/196 s, so the string
        // sounds near 196 Hz. Its random filling is the pluck.
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = noise.White();
        int idx = 0;
        for (int i = 0; i < Synth.Samples(0.5f); i++)
        {
            float next = line[(idx + 1) % period];
            float v = line[idx];
            // Averaging neighbours dulls the high harmonics first, and 0.985 drains energy on each
            // trip: after half a second, about 98 trips, that factor alone leaves roughly 23%. The
            // old value must be read into v beforehand, as it is the sample being played.
            line[idx] = (v + next) * 0.5f * 0.985f;
            idx = (idx + 1) % period;
            b[i] += v * 0.7f * Synth.AttackDecay(i / (float)Synth.Rate, 0.001f, 0.12f);
        }
        Synth.Thump(b, 0f, 0.6f, 160f, 90f, 0.05f);
        Synth.Click(b, ref noise, 0f, 0.5f, 2600f, 0.006f);
        Synth.Whoosh(b, ref noise, 0.02f, 0.35f, 0.35f, 700f, 3200f, 1.2f);
        return b;
    }

    /// <summary>The beam gun's hum: detuned saws at 110 Hz under a slowly sweeping filter, plus a high buzz; loops.</summary>
    public static float[] BeamHum()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("beam_hum"));
        const float loop = 2f, fade = 0.25f;
        // The extra fade time gives Synth.Loop material for blending the seam. It is needed
        // because the detuned saws do not complete whole cycles in 2 s: 110.7 Hz makes 221.4.
        float[] b = Synth.Buffer(loop + fade);
        var f = new SynthFilter();
        var buzz = new SynthFilter();
        float p1 = 0f, p2 = 0f, p3 = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            p1 += 110f / Synth.Rate;
            p2 += 110.7f / Synth.Rate;
            p3 += 220.4f / Synth.Rate;
            // Each phase's fraction, 0 to 1, is stretched to -1 to 1. The first two saws drift
            // against each other 0.7 times a second, which gives the slow beating.
            float saw = (p1 % 1f) * 2f - 1f + ((p2 % 1f) * 2f - 1f) + 0.5f * ((p3 % 1f) * 2f - 1f);
            // One sweep per loop, between 400 and 1400 Hz, so the filter setting matches at both
            // ends of the loop. The 7 Hz pulse and 55 Hz sine below also fit whole cycles into 2
            // s.
            float cutoff = 900f + 500f * MathF.Sin(MathF.Tau * t / loop);
            float body = f.LowPass(saw, cutoff, 3f);
            float crackle = buzz.BandPass(noise.White(), 4500f, 3f) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 7f * t));
            b[i] = body * 0.6f + crackle * 0.25f + MathF.Sin(MathF.Tau * 55f * t) * 0.25f;
        }
        return Synth.Loop(b, fade);
    }

    /// <summary>The flame gun: a roaring rush of low noise with a slow surge and pops; loops.</summary>
    public static float[] Flame()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("flame"));
        const float loop = 2f, fade = 0.3f;
        float[] b = Synth.Buffer(loop + fade);
        // Each layer has its own filter, since a filter is fed sample by sample and carries its
        // signal's history.
        var low = new SynthFilter();
        var mid = new SynthFilter();
        float brown = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // A leaky running sum turns white noise into low rumble; without the 0.995 leak it
            // would wander ever further from zero.
            brown = brown * 0.995f + noise.White() * 0.1f;
            // The product of sines stays within -1 to 1, so the surge lies between 0.6 and 1. Its
            // rates, 1.5 and 0.5 Hz, complete 3 cycles and 1 cycle per loop, so they meet at the
            // seam; keep that if the loop length changes.
            float surge = 0.8f + 0.2f * MathF.Sin(MathF.Tau * t * 1.5f) * MathF.Sin(MathF.Tau * t * 0.5f + 1f);
            float roar = low.LowPass(brown, 600f, 0.9f) * 2.5f;
            float rush = mid.BandPass(noise.White(), 1400f + 400f * MathF.Sin(MathF.Tau * t * 2.5f), 0.8f) * 0.35f;
            b[i] = (roar + rush) * surge;
        }
        // Pops are added over the full buffer before looping, so those in the fade stretch are
        // blended along with the roar.
        Synth.Crackle(b, ref noise, 0f, loop + fade, 0.2f, 18f, 2500f);
        return Synth.Loop(b, fade);
    }

    /// <summary>Magazine out, magazine in, bolt back and home.</summary>
    public static float[] Reload()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("reload"));
        float[] b = Synth.Buffer(1.3f);
        Synth.Click(b, ref noise, 0.05f, 0.5f, 2200f, 0.006f);
        Synth.NoiseHit(b, ref noise, 0.06f, 0.25f, 0.02f, 0.05f, 2500f, 1200f, 1.2f, FilterKind.Band);
        // Magazine seated: a thunk and a latch.
        Synth.Thump(b, 0.55f, 0.5f, 220f, 120f, 0.03f);
        Synth.NoiseHit(b, ref noise, 0.55f, 0.35f, 0.002f, 0.03f, 1500f, 700f, 1f, FilterKind.Band);
        Synth.Click(b, ref noise, 0.58f, 0.6f, 3000f, 0.005f);
        // Bolt pulled and released.
        Synth.NoiseHit(b, ref noise, 0.95f, 0.3f, 0.01f, 0.03f, 3500f, 2000f, 1.5f, FilterKind.Band);
        Synth.Click(b, ref noise, 0.99f, 0.5f, 2600f, 0.006f);
        // The bolt slamming home is the loudest click, and the ping below starts at the same 1.1 s
        // so that both are heard as one metallic hit.
        Synth.Click(b, ref noise, 1.1f, 0.8f, 1900f, 0.008f);
        Synth.Ping(b, 1.1f, 0.06f, [2900f, 4700f], [0.05f, 0.03f], [1f, 0.6f]);
        Synth.Reverb(b, 0.6f, 0.5f, 0.1f);
        return b;
    }

    /// <summary>An empty magazine: trigger and hammer, nothing else.</summary>
    public static float[] DryFire()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("dry_fire"));
        float[] b = Synth.Buffer(0.15f);
        Synth.Click(b, ref noise, 0.005f, 0.6f, 2800f, 0.004f);
        // The hammer falls 30 ms after the trigger, louder and lower; the short ping shares its
        // start time to give it a metal edge.
        Synth.Click(b, ref noise, 0.035f, 1f, 1900f, 0.006f);
        Synth.Ping(b, 0.035f, 0.05f, [3700f], [0.02f], [1f]);
        return b;
    }

    /// <summary>
    /// A single whoosh of noise, 0.3 s long in a 0.35 s buffer.
    /// </summary>
    public static float[] KnifeSwing()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("knife_swing"));
        float[] b = Synth.Buffer(0.35f);
        Synth.Whoosh(b, ref noise, 0f, 0.3f, 1f, 500f, 3500f, 1.8f);
        return b;
    }

    /// <summary>
    /// Mixes a thud, a noise burst, a tearing layer and a bright click. The click is added last but
    /// starts at 0 s: the time arguments place the layers, not the order of calls.
    /// </summary>
    public static float[] KnifeHit()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("knife_hit"));
        float[] b = Synth.Buffer(0.4f);
        Synth.Thump(b, 0f, 0.9f, 140f, 70f, 0.05f);
        Synth.NoiseHit(b, ref noise, 0f, 0.6f, 0.002f, 0.05f, 1200f, 400f);
        // Wet tearing: band noise warbling quickly.
        var f = new SynthFilter();
        for (int i = Synth.Samples(0.01f); i < Synth.Samples(0.25f); i++)
        {
            float t = i / (float)Synth.Rate;
            // Swings between 0 and 1, 38 times a second, moving the band's centre between 700 and
            // 1300 Hz.
            float wobble = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 38f * t);
            // The loop starts 10 ms in, so that offset is taken from t to start the envelope at
            // its own zero.
            b[i] += f.BandPass(noise.White(), 700f + 600f * wobble, 4f) * 0.5f * Synth.AttackDecay(t - 0.01f, 0.01f, 0.06f);
        }
        Synth.Click(b, ref noise, 0f, 0.3f, 4500f);
        return b;
    }

    /// <summary>The pin's metallic ping, then the throw's whoosh.</summary>
    public static float[] GrenadeThrow()
    {
        var noise = new SynthNoise(SynthNoise.SeedOf("grenade_throw"));
        float[] b = Synth.Buffer(0.75f);
        Synth.Click(b, ref noise, 0.01f, 0.5f, 3500f);
        Synth.Ping(b, 0.01f, 0.35f, [2480f, 5960f, 8120f], [0.12f, 0.06f, 0.04f], [1f, 0.5f, 0.3f]);
        // Starts at 0.25 s, over the pin's fading ring, and its 0.4 s end within the 0.75 s
        // buffer.
        Synth.Whoosh(b, ref noise, 0.25f, 0.4f, 0.9f, 400f, 2200f, 1.3f);
        return b;
    }
}
