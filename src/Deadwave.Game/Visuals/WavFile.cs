namespace Deadwave.Game;

/// <summary>Writes clips as 16-bit mono WAV files, for listening to the synthesised sounds outside the game.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip) => Write(path, clip.Samples, clip.SampleRate);

    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
    }

    /// <summary>Writes every clip of the <see cref="SoundBank"/> into a folder as NAME.wav.</summary>
    public static void ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (string name in SoundBank.Names) Write(Path.Combine(folder, name + ".wav"), SoundBank.Get(name)!);
    }
}
