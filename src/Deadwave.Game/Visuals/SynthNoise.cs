namespace Deadwave.Game;

/// <summary>
/// A small deterministic random source for sound and texture generation (xorshift32). Assets are made
/// from a seed derived from their name, so they sound and look the same on every run and never disturb
/// the game's own random sequence in <see cref="Rng"/>.
/// </summary>
internal struct SynthNoise
{
    private uint state;

    public SynthNoise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A seed from a name (FNV-1a), stable across processes unlike string hash codes.</summary>
    public static uint SeedOf(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h == 0 ? 1u : h;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>A value in 0..1.</summary>
    public float Value() => (NextUInt() >> 8) / 16777216f;

    /// <summary>White noise in -1..1.</summary>
    public float White() => Value() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Value();
}
