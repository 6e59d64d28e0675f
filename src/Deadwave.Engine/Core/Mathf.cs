namespace Deadwave.Engine;

/// <summary>Single-precision maths helpers in the game's units: metres, seconds and degrees.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Shortest signed difference between two angles, in -180..180.</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Rounds to the nearest integer; halves go to the even neighbour.</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);
    public static int FloorToInt(float value) => (int)MathF.Floor(value);
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>
    /// Smooth two-dimensional gradient noise, the same for the same point on every run: about 0 to 1 (0.5 on
    /// whole-number points), changing gently between neighbouring points. Flickering lights sample a row of it
    /// along time.
    /// </summary>
    public static float PerlinNoise(float x, float y)
    {
        int x0 = FloorToInt(x), y0 = FloorToInt(y);
        float fx = x - x0, fy = y - y0;
        float u = Fade(fx), v = Fade(fy);
        float a = Lerp(Gradient(x0, y0, fx, fy), Gradient(x0 + 1, y0, fx - 1f, fy), u);
        float b = Lerp(Gradient(x0, y0 + 1, fx, fy - 1f), Gradient(x0 + 1, y0 + 1, fx - 1f, fy - 1f), u);
        // The raw value lies within ±0.71; spread it over 0..1.
        return Clamp01(0.5f + LerpUnclamped(a, b, v) * 0.7f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>The dot product of a corner's pseudo-random unit gradient with the offset from that corner.</summary>
    private static float Gradient(int ix, int iy, float dx, float dy)
    {
        uint h = (uint)ix * 0x8DA6B343u ^ (uint)iy * 0xD8163841u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        float angle = (h & 0xFFFF) / 65536f * MathF.Tau;
        return MathF.Cos(angle) * dx + MathF.Sin(angle) * dy;
    }
}
