using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Deadwave.Game;

/// <summary>
/// Generated assets as bytes for the disk cache and back: a texture's size, sampling and pixels; a clip's sample rate
/// and samples. Little-endian, the values exactly as made, so an asset read back equals the one that was written.
/// Decoding returns null for bytes that do not hold a whole asset.
/// </summary>
internal static class AssetCodec
{
    public static byte[] EncodeTexture(Texture t)
    {
        ReadOnlySpan<byte> pixels = MemoryMarshal.AsBytes<Color>(t.Pixels);
        var bytes = new byte[12 + pixels.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, t.Width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), t.Height);
        bytes[8] = (byte)t.Filter;
        bytes[9] = t.Repeat ? (byte)1 : (byte)0;
        pixels.CopyTo(bytes.AsSpan(12));
        return bytes;
    }

    public static Texture? DecodeTexture(string name, byte[] bytes)
    {
        if (bytes.Length < 12) return null;
        int width = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        int height = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (width < 0 || height < 0 || (long)width * height * 16 != bytes.Length - 12 || bytes[8] > (byte)FilterMode.Bilinear || bytes[9] > 1) return null;
        var t = new Texture(width, height, name) { Filter = (FilterMode)bytes[8], Repeat = bytes[9] == 1 };
        bytes.AsSpan(12).CopyTo(MemoryMarshal.AsBytes(t.Pixels.AsSpan()));
        t.Apply();
        return t;
    }

    public static byte[] EncodeSamples(float[] samples, int sampleRate)
    {
        ReadOnlySpan<byte> data = MemoryMarshal.AsBytes<float>(samples);
        var bytes = new byte[4 + data.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, sampleRate);
        data.CopyTo(bytes.AsSpan(4));
        return bytes;
    }

    public static float[]? DecodeSamples(byte[] bytes, int sampleRate)
    {
        if (bytes.Length < 4 || (bytes.Length - 4) % 4 != 0 || BinaryPrimitives.ReadInt32LittleEndian(bytes) != sampleRate) return null;
        var samples = new float[(bytes.Length - 4) / 4];
        bytes.AsSpan(4).CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        return samples;
    }
}
