namespace Deadwave.Game;

/// <summary>
/// Pictures of the first-person weapon models for the armoury's screens: the model stands on a round stand,
/// turned by a given angle and lit by a warm key light, a cool fill and a shine on its metal, drawn in code (a
/// small depth-buffered rasteriser over the model's own meshes, four samples a pixel) onto a transparent
/// background. A turning weapon is a ring of such pictures, one per step of <see cref="StepDegrees"/>, each made
/// the first time it is shown and kept.
/// </summary>
public static class WeaponPortraits
{
    /// <summary>Degrees between two pictures of a turning weapon.</summary>
    public const float StepDegrees = 7.5f;

    /// <summary>Pictures in one full turn.</summary>
    public const int TurnSteps = 48;

    /// <summary>How far the view looks down onto the stand, in degrees.</summary>
    private const float Tilt = 14f;

    private const int Supersample = 2;

    /// <summary>Where the stand's top is centred, as a share of the picture's height from the top.</summary>
    private const float StandCentre = 0.79f;

    private static readonly Dictionary<(WeaponLook, int, int, int), Sprite> Made = [];
    private static readonly Dictionary<WeaponLook, Solid[]> Solids = [];
    private static readonly Lock Gate = new();

    /// <summary>The picture of <paramref name="look"/> turned to step <paramref name="step"/> of a full turn, made on first use.</summary>
    public static Sprite Turned(WeaponLook look, int step, int width = 320, int height = 160)
    {
        step = ((step % TurnSteps) + TurnSteps) % TurnSteps;
        lock (Gate)
        {
            if (Made.TryGetValue((look, step, width, height), out Sprite? sprite)) return sprite;
            Texture texture = Render(look, step * StepDegrees, width, height);
            sprite = new Sprite(texture, null, texture.Name);
            Made[(look, step, width, height)] = sprite;
            return sprite;
        }
    }

    /// <summary>One picture of the model turned by <paramref name="yawDegrees"/> about its upright axis (0: the barrel points away).</summary>
    public static Texture Render(WeaponLook look, float yawDegrees, int width, int height)
    {
        Solid[] solids;
        lock (Gate) solids = Solids.TryGetValue(look, out Solid[]? known) ? known : Solids[look] = Collect(look);

        int w = width * Supersample, h = height * Supersample;
        var colour = new Color[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);

        // Fit the model's reach (its farthest point from the centre) into the picture, above the stand; guns shorter
        // than a rifle keep their size against it, so a pistol looks like one.
        Vector3 centre = Centre(solids);
        float reach = 0.36f;
        foreach (Solid s in solids)
            foreach (Vector3 v in s.Mesh.Vertices) reach = MathF.Max(reach, (v - centre).Length());
        float scale = MathF.Min(w * 0.46f, h * 0.6f) / reach;
        // The model rests just above the middle of the stand, whatever its size (a tall gun no higher than the top).
        float below = (centre.Y - Bottom(solids)) * scale * MathF.Cos(Tilt * Mathf.Deg2Rad);
        var origin = new Vector2(w * 0.5f, MathF.Max(h * 0.3f, h * StandCentre - below - h * 0.04f));
        Quaternion turn = Quaternion.Euler(Tilt, yawDegrees, 0f);

        DrawStand(colour, depth, w, h, origin, scale * reach);

        Vector3 key = new Vector3(-0.55f, 0.75f, -0.45f).Normalized;
        Vector3 fill = new Vector3(0.7f, 0.1f, -0.4f).Normalized;
        Vector3 halfway = (key + new Vector3(0f, 0f, -1f)).Normalized;
        var screen = new Vector3[3];
        foreach (Solid s in solids)
        {
            Vector3[] vertices = s.Mesh.Vertices;
            int[] indices = s.Mesh.Indices;
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    Vector3 p = Vector3.Transform(vertices[indices[t + k]] - centre, turn);
                    screen[k] = new Vector3(origin.X + p.X * scale, origin.Y - p.Y * scale, p.Z);
                }
                // The face's normal in view space, from its corners (the screen's y runs down).
                Vector3 a = Vector3.Transform(vertices[indices[t + 1]] - vertices[indices[t]], turn);
                Vector3 b = Vector3.Transform(vertices[indices[t + 2]] - vertices[indices[t]], turn);
                Vector3 normal = Vector3.Cross(a, b);
                if (normal.LengthSquared() < 1e-14f) continue;
                normal = normal.Normalized;
                if (normal.Z > 0f) normal = -normal; // faces toward the viewer, whichever way the mesh winds
                Color shade = s.Lit ? Shade(s.Colour, normal, key, fill, halfway, s.Shine) : s.Colour;
                Fill(colour, depth, w, h, screen, shade);
            }
        }

        var texture = new Texture(width, height, $"Portrait {look} {yawDegrees:0.#}") { Repeat = false };
        Downsample(colour, w, texture);
        texture.Apply();
        return texture;
    }

    /// <summary>The model's parts: one mesh per material, with the colour it shows (its tint times its texture's average).</summary>
    private static Solid[] Collect(WeaponLook look)
    {
        var list = new List<Solid>();
        foreach ((string material, MeshBuilder builder) in WeaponModels.Solids(look).Parts.Parts)
        {
            if (builder.IsEmpty) continue;
            Material m = MaterialLibrary.Require(material);
            Color tint = m.Color;
            if (m.MainTexture is { Pixels.Length: > 0 } texture)
            {
                Color average = Average(texture);
                tint = new Color(tint.R * average.R, tint.G * average.G, tint.B * average.B, 1f);
            }
            bool glow = !m.Lit;
            bool metal = material.Contains("Metal", StringComparison.Ordinal) || material is "Steel" or "Brass" or "Olive" or "FlameTank";
            list.Add(new Solid(builder.Build($"{look}.{material}"), glow ? m.Emission.WithAlpha(1f) : tint.WithAlpha(1f), !glow, metal ? 0.45f : 0.12f));
        }
        return [.. list];
    }

    private static Color Average(Texture texture)
    {
        float r = 0f, g = 0f, b = 0f;
        foreach (Color c in texture.Pixels)
        {
            r += c.R;
            g += c.G;
            b += c.B;
        }
        float n = texture.Pixels.Length;
        return new Color(r / n, g / n, b / n, 1f);
    }

    private static Vector3 Centre(Solid[] solids)
    {
        Bounds? all = null;
        foreach (Solid s in solids) all = all?.Encapsulate(s.Mesh.Bounds) ?? s.Mesh.Bounds;
        return all?.Center ?? Vector3.Zero;
    }

    private static float Bottom(Solid[] solids)
    {
        float lowest = float.MaxValue;
        foreach (Solid s in solids) lowest = MathF.Min(lowest, s.Mesh.Bounds.Min.Y);
        return lowest == float.MaxValue ? 0f : lowest;
    }

    private static Color Shade(Color colour, Vector3 normal, Vector3 key, Vector3 fill, Vector3 halfway, float shine)
    {
        float diffuse = 0.28f + 1.0f * MathF.Max(0f, Vector3.Dot(normal, key)) + 0.35f * MathF.Max(0f, Vector3.Dot(normal, fill));
        float highlight = shine * MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, halfway)), 28f);
        return new Color(
            Math.Clamp(colour.R * diffuse * 1.05f + highlight, 0f, 1f),
            Math.Clamp(colour.G * diffuse + highlight, 0f, 1f),
            Math.Clamp(colour.B * diffuse * 0.95f + highlight * 1.05f, 0f, 1f),
            1f);
    }

    /// <summary>A round stand under the model: a dark disc seen from above, brighter at its front rim, always behind the model.</summary>
    private static void DrawStand(Color[] colour, float[] depth, int w, int h, Vector2 origin, float reach)
    {
        float cx = origin.X, cy = h * StandCentre;
        float rx = MathF.Min(w * 0.36f, reach * 0.9f), ry = MathF.Min(rx * MathF.Sin(Tilt * Mathf.Deg2Rad), h * 0.1f);
        float thickness = ry * 0.5f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float dx = (x + 0.5f - cx) / rx;
            float top = (y + 0.5f - cy) / ry;
            float side = (y + 0.5f - cy - thickness) / ry;
            float onTop = dx * dx + top * top;
            if (onTop <= 1f)
            {
                float rim = MathF.Max(0f, top) * 0.16f + (1f - onTop) * 0.06f;
                colour[y * w + x] = new Color(0.11f + rim, 0.12f + rim, 0.15f + rim, 1f);
                depth[y * w + x] = float.MaxValue * 0.5f;
            }
            else if (dx * dx + side * side <= 1f && y + 0.5f > cy)
            {
                colour[y * w + x] = new Color(0.07f, 0.07f, 0.09f, 1f);
                depth[y * w + x] = float.MaxValue * 0.5f;
            }
        }
    }

    /// <summary>Fills one screen triangle where it is nearer than what is drawn.</summary>
    private static void Fill(Color[] colour, float[] depth, int w, int h, Vector3[] p, Color shade)
    {
        float area = Edge(p[0], p[1], p[2].X, p[2].Y);
        if (MathF.Abs(area) < 1e-6f) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))));
        int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
        int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
        for (int y = minY; y <= maxY; y++)
        for (int x = minX; x <= maxX; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float w0 = Edge(p[1], p[2], px, py) / area;
            float w1 = Edge(p[2], p[0], px, py) / area;
            float w2 = 1f - w0 - w1;
            if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
            float z = w0 * p[0].Z + w1 * p[1].Z + w2 * p[2].Z;
            int i = y * w + x;
            if (z >= depth[i]) continue;
            depth[i] = z;
            colour[i] = shade;
        }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    /// <summary>Averages each block of samples into one pixel; coverage becomes alpha, so edges are soft.</summary>
    private static void Downsample(Color[] samples, int w, Texture target)
    {
        int n = Supersample * Supersample;
        for (int y = 0; y < target.Height; y++)
        for (int x = 0; x < target.Width; x++)
        {
            float r = 0f, g = 0f, b = 0f, a = 0f;
            for (int sy = 0; sy < Supersample; sy++)
            for (int sx = 0; sx < Supersample; sx++)
            {
                Color c = samples[(y * Supersample + sy) * w + x * Supersample + sx];
                r += c.R * c.A;
                g += c.G * c.A;
                b += c.B * c.A;
                a += c.A;
            }
            target.Pixels[y * target.Width + x] = a > 0f ? new Color(r / a, g / a, b / a, a / n) : new Color(0f, 0f, 0f, 0f);
        }
    }

    private sealed record Solid(Mesh Mesh, Color Colour, bool Lit, float Shine);
}
