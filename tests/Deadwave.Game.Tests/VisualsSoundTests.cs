namespace Deadwave.Game.Tests;

public sealed class VisualsSoundTests
{
    public static TheoryData<string> ClipNames() => new(SoundBank.Names);

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_is_finite_normalised_and_of_sensible_length(string name)
    {
        AudioClip clip = SoundBank.Get(name)!;
        Assert.Equal(44100, clip.SampleRate);
        // One-shots are short; the music and ambience loops run longer.
        Assert.InRange(clip.Length, 0.05f, SoundBank.IsLoop(name) ? 10f : 4f);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.3f, 0.99f);
        // Not a lone spike: the sound carries energy, not just one loud sample.
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.01, $"{name} is nearly silent");
        if (!SoundBank.IsLoop(name))
        {
            // One-shots start and end at silence, so they never click.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} clicks at an end");
        }
    }

    public static TheoryData<string> LoopNames() => new(SoundBank.Names.Where(SoundBank.IsLoop));

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loop_joins_seamlessly(string name)
    {
        float[] s = SoundBank.Get(name)!.Samples;
        // The step from the last sample back to the first must look like any other step in the clip:
        // no larger than the biggest step found in the clip's own body.
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        float joint = MathF.Abs(s[0] - s[^1]);
        Assert.True(joint <= largest * 0.5f + 1e-4f, $"{name}: joint step {joint} against largest step {largest}");
        // The level across the joint is no outlier among the loop's own windows (no dip or bump at the seam).
        const int window = 4410;
        float Rms(int from)
        {
            double e = 0;
            for (int i = 0; i < window; i++)
            {
                float v = s[((from + i) % s.Length + s.Length) % s.Length];
                e += v * v;
            }
            return (float)Math.Sqrt(e / window);
        }
        float min = float.MaxValue, max = 0f;
        for (int from = 0; from < s.Length; from += window / 4)
        {
            float r = Rms(from);
            min = MathF.Min(min, r);
            max = MathF.Max(max, r);
        }
        Assert.InRange(Rms(-window / 2), min * 0.9f, max * 1.1f);
    }

    [Fact]
    public void Clips_are_cached_and_synthesis_is_repeatable()
    {
        Assert.Same(SoundBank.Get("mp5_shot"), SoundBank.Get("mp5_shot"));
        Assert.Equal(SoundBank.Synthesize("zombie_brute_groan_2"), SoundBank.Synthesize("zombie_brute_groan_2"));
        Assert.Null(SoundBank.Get("no_such_sound"));
    }

    [Fact]
    public void Clips_made_on_several_threads_at_once_are_the_ones_made_alone()
    {
        string[] names = ["zombie_runner_hit_1", "zombie_hunter_death_2", "rail_charge", "ambience_night", "reload", "coin"];
        var clips = new AudioClip?[names.Length * 4];
        // Every name asked for from several threads at once: each is made once, and the same as a clip made alone.
        Parallel.For(0, clips.Length, i => clips[i] = SoundBank.Get(names[i % names.Length]));
        for (int i = 0; i < clips.Length; i++)
        {
            Assert.Same(SoundBank.Get(names[i % names.Length]), clips[i]);
            Assert.Equal(SoundBank.Synthesize(names[i % names.Length]), clips[i]!.Samples);
        }
    }

    [Fact]
    public void Variants_and_kinds_sound_different()
    {
        Assert.NotEqual(SoundBank.Get("zombie_walker_groan_1")!.Samples.Length, SoundBank.Get("zombie_walker_groan_2")!.Samples.Length);
        // The deep brute and the walker are voiced far below the shrieking hunter (the growl makes the lower
        // voices' octave ambiguous, so only the wide gap is asserted).
        float brute = Pitch("zombie_brute_groan_1"), walker = Pitch("zombie_walker_groan_1"), hunter = Pitch("zombie_hunter_groan_1");
        Assert.True(brute < hunter * 0.6f && walker < hunter * 0.6f, $"pitches brute {brute}, walker {walker}, hunter {hunter}");
    }

    /// <summary>The strongest period between 1/400 s and 1/40 s in the clip's middle, by autocorrelation, as Hz.</summary>
    private static float Pitch(string name)
    {
        float[] raw = SoundBank.Get(name)!.Samples;
        // Only the voice's low band: formant resonances would otherwise win the correlation.
        var s = new float[raw.Length];
        float a = 0f, b = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            a += (raw[i] - a) * 0.05f;
            b += (a - b) * 0.05f;
            s[i] = b;
        }
        int from = s.Length / 3, n = 8192;
        float best = 0f;
        int bestLag = 0;
        for (int lag = 44100 / 400; lag <= 44100 / 40; lag++)
        {
            float sum = 0f;
            for (int i = 0; i < n; i++) sum += s[from + i] * s[from + i + lag];
            if (sum > best)
            {
                best = sum;
                bestLag = lag;
            }
        }
        return 44100f / bestLag;
    }

    [Fact]
    public void Wav_export_writes_a_readable_file()
    {
        string path = Path.Combine(Path.GetTempPath(), $"deadwave-wav-{Environment.ProcessId}.wav");
        try
        {
            AudioClip clip = SoundBank.Get("coin")!;
            WavFile.Write(path, clip);
            byte[] bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(44 + clip.Samples.Length * 2, bytes.Length);
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
