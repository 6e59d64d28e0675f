namespace Deadwave.Game;

/// <summary>
/// Tileable noise for painting textures: value noise, fractal sums of it and cellular (Worley) distance.
/// Coordinates u, v run over 0..1 and the patterns repeat exactly at the edges, so textures tile.
/// </summary>
internal static class TextureNoise
{
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>Smoothly interpolated lattice noise in 0..1 that repeats every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(Wrap(x0, period), Wrap(y0, period), seed);
        float b = Hash(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        float c = Hash(Wrap(x0, period), Wrap(y0 + 1, period), seed);
        float d = Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of value noise over the unit square, <paramref name="frequency"/> cells at the first octave; 0..1.</summary>
    public static float Fbm(float u, float v, int frequency, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        int f = frequency;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u * f, v * f, f, seed + o * 31) * amp;
            norm += amp;
            amp *= gain;
            f *= 2;
        }
        return sum / norm;
    }

    /// <summary>Distance to the nearest random feature point (in cells) and that point's random id; tiles.</summary>
    public static (float Distance, float Id) Cells(float u, float v, int frequency, int seed)
    {
        float x = u * frequency, y = v * frequency;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float best = float.MaxValue, id = 0f;
        for (int j = -1; j <= 1; j++)
        for (int i = -1; i <= 1; i++)
        {
            int gx = Wrap(cx + i, frequency), gy = Wrap(cy + j, frequency);
            float px = cx + i + Hash(gx, gy, seed);
            float py = cy + j + Hash(gx, gy, seed + 7);
            float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
            if (d < best)
            {
                best = d;
                id = Hash(gx, gy, seed + 13);
            }
        }
        return (best, id);
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>The colour scaled in brightness, alpha kept.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
