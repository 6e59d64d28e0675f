namespace Deadwave.Game;

/// <summary>
/// Decals, particle images and the HUD's pictures, drawn from signed-distance shapes with soft,
/// anti-aliased edges. They do not tile (clamped) and carry alpha.
/// </summary>
internal static class InterfaceTextures
{
    internal static Texture Picture(string name, int width, int height, Func<float, float, Color> pixel)
    {
        Texture t = Texture.Generate(name, width, height, pixel);
        t.Repeat = false;
        return t;
    }

    /// <summary>Coverage 0..1 of a shape from its signed distance (negative inside), softened over <paramref name="soft"/>.</summary>
    internal static float Cover(float distance, float soft = 0.01f) => Math.Clamp(0.5f - distance / soft, 0f, 1f);

    internal static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    internal static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>Distance to the segment a-b.</summary>
    internal static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return MathF.Sqrt((px - dx * h) * (px - dx * h) + (py - dy * h) * (py - dy * h));
    }

    /// <summary>Signed distance to a triangle (negative inside).</summary>
    private static float Triangle(float x, float y, (float X, float Y) a, (float X, float Y) b, (float X, float Y) c)
    {
        float d = MathF.Min(Segment(x, y, a.X, a.Y, b.X, b.Y), MathF.Min(Segment(x, y, b.X, b.Y, c.X, c.Y), Segment(x, y, c.X, c.Y, a.X, a.Y)));
        static float Side(float x, float y, (float X, float Y) p, (float X, float Y) q) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        float s1 = Side(x, y, a, b), s2 = Side(x, y, b, c), s3 = Side(x, y, c, a);
        bool inside = (s1 >= 0f && s2 >= 0f && s3 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f);
        return inside ? -d : d;
    }

    internal static Color Over(Color under, Color over, float alpha)
    {
        float a = over.A * alpha;
        float outA = a + under.A * (1f - a);
        if (outA < 1e-5f) return Color.Clear;
        return new Color((over.R * a + under.R * under.A * (1f - a)) / outA, (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA, outA);
    }

    /// <summary>A blood splat decal: a central pool with droplets flung outward.</summary>
    public static Texture Blood() => Picture("blood", 128, 128, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        float lobes = 0.2f + 0.07f * MathF.Sin(angle * 5f) + 0.05f * MathF.Sin(angle * 11f + 1f) + 0.08f * TextureNoise.Fbm(u, v, 4, 3, 301);
        float a = Cover(r - lobes, 0.02f);
        (float d, float id) = TextureNoise.Cells(u, v, 10, 302);
        if (id > 0.6f && r > 0.2f && r < 0.48f) a = MathF.Max(a, Cover(d - 0.12f * id, 0.05f));
        float shade = 0.6f + 0.4f * TextureNoise.Fbm(u, v, 8, 3, 303);
        return new Color(0.35f * shade, 0.01f, 0.01f, a * 0.95f);
    });

    /// <summary>A bullet hole: a dark pit, a ring of crushed material and hairline cracks.</summary>
    public static Texture BulletHole() => Picture("bullet_hole", 64, 64, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        float ring = 0.16f + 0.03f * TextureNoise.Fbm(angle / MathF.Tau + 0.5f, 0f, 8, 2, 311);
        Color c = new(0.02f, 0.02f, 0.02f, Cover(r - 0.07f, 0.02f));
        c = Over(new Color(0.15f, 0.14f, 0.13f, Cover(r - ring, 0.03f) * 0.8f), c, 1f);
        float crack = MathF.Abs(MathF.Sin(angle * 3.5f + TextureNoise.Fbm(r, angle, 4, 2, 312) * 3f));
        if (crack < 0.05f && r < 0.45f) c = Over(c, new Color(0.08f, 0.08f, 0.08f, (1f - r / 0.45f) * 0.8f), 1f);
        return c;
    });

    /// <summary>A reticle: four bars with a gap and a centre dot, white with a dark outline for any background.</summary>
    public static Texture Crosshair() => Reticle("crosshair", bars: true, dot: true, ring: false);

    /// <summary>The reticle shapes the player can choose: the four bars alone, the dot alone, or a ring with the dot.</summary>
    public static Texture CrosshairCross() => Reticle("crosshair_cross", bars: true, dot: false, ring: false);

    public static Texture CrosshairDot() => Reticle("crosshair_dot", bars: false, dot: true, ring: false);

    public static Texture CrosshairCircle() => Reticle("crosshair_circle", bars: false, dot: true, ring: true);

    private static Texture Reticle(string name, bool bars, bool dot, bool ring) => Picture(name, 64, 64, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float shape = float.MaxValue;
        if (bars) shape = MathF.Min(RoundBox(MathF.Abs(x), y, 0.3f, 0f, 0.13f, 0.02f, 0.01f), RoundBox(x, MathF.Abs(y), 0f, 0.3f, 0.02f, 0.13f, 0.01f));
        if (dot) shape = MathF.Min(shape, Circle(x, y, 0f, 0f, dot && !bars && !ring ? 0.06f : 0.03f));
        if (ring) shape = MathF.Min(shape, MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.3f) - 0.025f);
        var outline = new Color(0f, 0f, 0f, Cover(shape - 0.025f, 0.02f) * 0.7f);
        return Over(outline, Color.White, Cover(shape, 0.015f));
    });

    /// <summary>
    /// The pickup compass's face: a thin ring (the icons sit on it, each in the direction of its pickup as seen on
    /// the screen) with a dot for the player at its centre, white over a soft dark edge so it reads on night streets
    /// and bright yards alike.
    /// </summary>
    public static Texture CompassRing() => Picture("compass_ring", 256, 256, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float shape = MathF.Min(MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.46f) - 0.008f, Circle(x, y, 0f, 0f, 0.03f));
        var outline = new Color(0f, 0f, 0f, Cover(shape - 0.01f, 0.012f) * 0.55f);
        return Over(outline, Color.White, Cover(shape, 0.006f));
    });

    /// <summary>A plain white bar with soft dark edges, stretched into the weapon's four crosshair lines.</summary>
    public static Texture CrosshairBar() => Picture("crosshair_bar", 8, 8, (u, v) =>
    {
        float edge = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        return edge < 0.13f ? new Color(0.1f, 0.1f, 0.1f, 0.8f) : Color.White;
    });

    /// <summary>A soft round dot, white, for particles tinted by the emitter (blood, dust, sparks).</summary>
    public static Texture SoftDot() => Picture("particle_dot", 32, 32, (u, v) =>
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float a = MathF.Pow(Math.Clamp(1f - r, 0f, 1f), 1.5f);
        return new Color(1f, 1f, 1f, a);
    });

    /// <summary>A billowing puff: a soft disc broken up by noise (smoke, dust).</summary>
    public static Texture Smoke() => Picture("particle_smoke", 64, 64, (u, v) =>
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
        float n = TextureNoise.Fbm(u, v, 4, 4, 321);
        float a = Math.Clamp((1f - r) * 1.6f, 0f, 1f) * TextureNoise.SmoothStep(0.25f, 0.75f, n + (1f - r) * 0.3f);
        float g = 0.75f + 0.25f * n;
        return new Color(g, g, g, a);
    });

    /// <summary>A tongue of fire: white-yellow core, orange body, ragged top.</summary>
    public static Texture Flame() => Picture("particle_flame", 64, 64, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = v;
        float width = 0.75f * MathF.Sqrt(Math.Clamp(y, 0f, 1f)) * (1f - 0.3f * y) + 0.1f * (TextureNoise.Fbm(u, v, 4, 3, 331) - 0.5f);
        float a = Cover(MathF.Abs(x) - width, 0.15f) * TextureNoise.SmoothStep(0f, 0.25f, y) * TextureNoise.SmoothStep(1f, 0.8f, y);
        float heat = Math.Clamp(1f - MathF.Abs(x) / MathF.Max(width, 0.01f), 0f, 1f) * y;
        var c = Color.Lerp(new Color(0.9f, 0.25f, 0.03f), new Color(1f, 0.95f, 0.6f), heat);
        return c with { A = a };
    });

    /// <summary>A muzzle flash seen from the side or front: a bright star of four to six uneven prongs.</summary>
    public static Texture MuzzleFlash() => Picture("muzzle_flash", 64, 64, (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y) * 2f;
        float angle = MathF.Atan2(y, x);
        float prongs = MathF.Pow(MathF.Abs(MathF.Cos(angle * 3f)), 6f) * (0.7f + 0.3f * MathF.Sin(angle * 5f + 2f));
        float reach = 0.25f + 0.7f * prongs;
        float a = Math.Clamp(1f - r / reach, 0f, 1f);
        var c = Color.Lerp(new Color(1f, 0.5f, 0.1f), new Color(1f, 0.95f, 0.75f), a);
        return c with { A = MathF.Pow(a, 0.7f) };
    });

    /// <summary>A short bright streak for sparks (drawn stretched along the flight).</summary>
    public static Texture Spark() => Picture("particle_spark", 32, 32, (u, v) =>
    {
        float d = MathF.Abs(v - 0.5f) * 2f + MathF.Abs(u - 0.5f) * 0.5f;
        float a = Math.Clamp(1f - d, 0f, 1f);
        return new Color(1f, 0.85f + 0.15f * a, 0.5f + 0.5f * a, a * a);
    });

    /// <summary>A dark translucent panel with a thin light border and rounded corners.</summary>
    public static Texture Panel() => Picture("panel", 128, 128, (u, v) =>
    {
        float d = RoundBox(u, v, 0.5f, 0.5f, 0.49f, 0.49f, 0.08f);
        var fill = new Color(0.06f, 0.07f, 0.08f, 0.82f * Cover(d, 0.01f));
        float border = Cover(MathF.Abs(d + 0.015f) - 0.006f, 0.01f);
        return Over(fill, new Color(0.55f, 0.55f, 0.5f, 0.9f), border);
    });

    /// <summary>A button: a rounded gradient bar with a darker rim and a highlight along the top.</summary>
    public static Texture Button() => Picture("button", 256, 64, (u, v) =>
    {
        float x = u * 4f;
        float d = RoundBox(x, v, 2f, 0.5f, 1.96f, 0.46f, 0.18f);
        var body = Color.Lerp(new Color(0.62f, 0.12f, 0.08f), new Color(0.32f, 0.05f, 0.04f), v);
        Color c = body with { A = Cover(d, 0.03f) };
        c = Over(c, new Color(1f, 1f, 1f, 0.25f), Cover(MathF.Abs(v - 0.14f) - 0.03f, 0.03f) * Cover(d + 0.06f, 0.03f));
        return Over(c, new Color(0.1f, 0.02f, 0.02f, 0.9f), Cover(MathF.Abs(d + 0.02f) - 0.015f, 0.02f));
    });

    public static Texture IconHealth() => Picture("icon_health", 64, 64, (u, v) =>
    {
        float cross = MathF.Min(RoundBox(u, v, 0.5f, 0.5f, 0.38f, 0.13f, 0.04f), RoundBox(u, v, 0.5f, 0.5f, 0.13f, 0.38f, 0.04f));
        var outline = new Color(0.1f, 0f, 0f, Cover(cross - 0.04f, 0.02f));
        var fill = Color.Lerp(new Color(1f, 0.3f, 0.25f), new Color(0.7f, 0.05f, 0.05f), v);
        return Over(outline, fill, Cover(cross, 0.02f));
    });

    public static Texture IconCoin() => Picture("icon_coin", 64, 64, (u, v) =>
    {
        float d = Circle(u, v, 0.5f, 0.5f, 0.42f);
        var rim = Color.Lerp(new Color(1f, 0.85f, 0.3f), new Color(0.65f, 0.42f, 0.05f), v);
        Color c = rim with { A = Cover(d, 0.02f) };
        float inner = Circle(u, v, 0.5f, 0.5f, 0.31f);
        c = Over(c, Color.Lerp(new Color(1f, 0.9f, 0.45f), new Color(0.8f, 0.55f, 0.1f), 1f - v), Cover(inner, 0.02f));
        // A stamped ring inside the rim.
        float mark = MathF.Abs(Circle(u, v, 0.5f, 0.5f, 0.18f)) - 0.03f;
        return Over(c, new Color(0.65f, 0.42f, 0.06f), Cover(mark, 0.02f));
    });

    public static Texture IconGrenade() => Picture("icon_grenade", 64, 64, (u, v) =>
    {
        float body = RoundBox(u, v, 0.5f, 0.6f, 0.24f, 0.3f, 0.2f);
        float top = RoundBox(u, v, 0.5f, 0.27f, 0.1f, 0.06f, 0.02f);
        float spoon = RoundBox(u, v, 0.64f, 0.36f, 0.04f, 0.16f, 0.02f);
        float ring = MathF.Abs(Circle(u, v, 0.33f, 0.24f, 0.08f)) - 0.02f;
        float shape = MathF.Min(MathF.Min(body, top), MathF.Min(spoon, ring));
        var outline = new Color(0f, 0f, 0f, Cover(shape - 0.035f, 0.02f));
        var olive = Color.Lerp(new Color(0.45f, 0.52f, 0.25f), new Color(0.2f, 0.25f, 0.1f), u);
        Color c = Over(outline, olive, Cover(body, 0.02f));
        float groove = MathF.Min(MathF.Abs(v - 0.52f), MathF.Abs(v - 0.7f));
        if (groove < 0.015f && body < 0f) c = Over(c, new Color(0.1f, 0.12f, 0.05f), 0.8f);
        return Over(c, new Color(0.6f, 0.6f, 0.6f), Cover(MathF.Min(MathF.Min(top, spoon), ring), 0.02f));
    });

    public static Texture IconSkull() => Picture("icon_skull", 64, 64, (u, v) =>
    {
        float cranium = Circle(u, v, 0.5f, 0.42f, 0.3f);
        float jaw = RoundBox(u, v, 0.5f, 0.72f, 0.17f, 0.12f, 0.05f);
        float skull = MathF.Min(cranium, jaw);
        float eyes = MathF.Min(Circle(u, v, 0.38f, 0.45f, 0.08f), Circle(u, v, 0.62f, 0.45f, 0.08f));
        float nose = Triangle(u, v, (0.5f, 0.55f), (0.45f, 0.63f), (0.55f, 0.63f));
        float teeth = MathF.Abs((u * 10f) % 1f - 0.5f) < 0.06f && v > 0.7f && v < 0.84f ? -1f : 1f;
        var outline = new Color(0f, 0f, 0f, Cover(skull - 0.04f, 0.02f));
        Color c = Over(outline, new Color(0.92f, 0.9f, 0.82f), Cover(skull, 0.02f));
        return Over(c, new Color(0.08f, 0.05f, 0.05f), Cover(MathF.Min(MathF.Min(eyes, nose), teeth * 0.02f), 0.02f) * Cover(skull, 0.02f));
    });

    /// <summary>The wave banner: a wide blood-red strip with torn ends and dark edges (the text goes on top).</summary>
    public static Texture WaveBanner() => Picture("wave_banner", 512, 128, (u, v) =>
    {
        float tear = 0.04f * TextureNoise.Fbm(v, 0f, 16, 3, 341);
        float ends = MathF.Min(u - 0.03f - tear, 0.97f - u - tear);
        float edges = MathF.Min(v - 0.18f, 0.82f - v) + 0.02f * (TextureNoise.Fbm(u, 0.5f, 64, 2, 342) - 0.5f);
        float inside = MathF.Min(ends * 4f, edges);
        float n = TextureNoise.Fbm(u, v, 16, 4, 343);
        var red = TextureNoise.Shade(new Color(0.55f, 0.04f, 0.03f), 0.7f + 0.5f * n);
        red = TextureNoise.Mix(red, new Color(0.15f, 0.01f, 0.01f), TextureNoise.SmoothStep(0.06f, 0f, edges));
        return red with { A = Cover(-inside, 0.01f) * 0.92f };
    });

    /// <summary>The alert sign: a yellow warning triangle with a black border and an exclamation mark.</summary>
    public static Texture AlertSign() => Picture("alert_sign", 128, 128, (u, v) =>
    {
        float tri = Triangle(u, v, (0.5f, 0.08f), (0.95f, 0.9f), (0.05f, 0.9f)) - 0.03f;
        Color c = new Color(0.05f, 0.05f, 0.05f, Cover(tri, 0.01f));
        c = Over(c, new Color(1f, 0.8f, 0.1f), Cover(tri + 0.06f, 0.01f));
        float bar = RoundBox(u, v, 0.5f, 0.5f, 0.045f, 0.17f, 0.04f);
        float dot = Circle(u, v, 0.5f, 0.77f, 0.055f);
        return Over(c, new Color(0.05f, 0.05f, 0.05f), Cover(MathF.Min(bar, dot), 0.01f));
    });

    /// <summary>The damage direction arrow: a red chevron pointing up (the HUD rotates it toward the attacker).</summary>
    public static Texture DamageArrow() => Picture("damage_arrow", 64, 64, (u, v) =>
    {
        float arrow = Triangle(u, v, (0.5f, 0.04f), (0.96f, 0.8f), (0.04f, 0.8f));
        float notch = Triangle(u, v, (0.5f, 0.55f), (0.8f, 0.84f), (0.2f, 0.84f));
        float shape = MathF.Max(arrow, -notch);
        var c = Color.Lerp(new Color(1f, 0.25f, 0.12f), new Color(0.6f, 0f, 0f), v);
        var outline = new Color(0.1f, 0f, 0f, Cover(shape - 0.03f, 0.02f) * 0.8f);
        return Over(outline, c, Cover(shape, 0.02f));
    });

    /// <summary>The head-shot banner: a dark strip with a red crosshair-on-skull emblem at the left.</summary>
    public static Texture HeadshotBanner() => Picture("headshot_banner", 512, 128, (u, v) =>
    {
        float x = u * 4f;
        float strip = RoundBox(x, v, 2f, 0.5f, 1.95f, 0.34f, 0.1f);
        Color c = Color.Lerp(new Color(0.12f, 0.02f, 0.02f), new Color(0.02f, 0.02f, 0.02f), v) with { A = Cover(strip, 0.02f) * 0.85f };
        float ring = MathF.Abs(Circle(x, v, 0.5f, 0.5f, 0.26f)) - 0.035f;
        float cross = MathF.Min(RoundBox(x, v, 0.5f, 0.5f, 0.34f, 0.02f, 0.01f), RoundBox(x, v, 0.5f, 0.5f, 0.02f, 0.34f, 0.01f));
        c = Over(c, new Color(1f, 0.15f, 0.1f), Cover(MathF.Min(ring, cross), 0.02f));
        return Over(c, new Color(1f, 0.8f, 0.2f), Cover(MathF.Abs(v - 0.2f) - 0.01f, 0.01f) * Cover(strip, 0.02f) * 0.6f);
    });

    /// <summary>The pain vignette: transparent in the middle, blood red toward the edges with veiny streaks.</summary>
    public static Texture PainVignette() => Picture("pain_vignette", 256, 256, (u, v) =>
    {
        float x = (u - 0.5f) * 2f, y = (v - 0.5f) * 2f;
        float r = MathF.Sqrt(x * x + y * y) / 1.414f;
        float veins = TextureNoise.Fbm(u, v, 8, 5, 351);
        float a = TextureNoise.SmoothStep(0.35f, 1f, r + (veins - 0.5f) * 0.3f);
        return new Color(0.55f, 0f, 0f, a * 0.9f);
    });

    /// <summary>A round marker with a glow, for on-screen tracking and the minimap.</summary>
    public static Texture Marker() => Picture("marker", 64, 64, (u, v) =>
    {
        float d = Circle(u, v, 0.5f, 0.5f, 0.2f);
        var glow = new Color(1f, 1f, 1f, TextureNoise.SmoothStep(0.25f, 0f, d) * 0.5f);
        return Over(glow, Color.White, Cover(d, 0.02f));
    });

    /// <summary>The direction arrow of an off-screen marker: a chevron pointing up, white so it takes any tint.</summary>
    public static Texture PointerArrow() => Picture("pointer_arrow", 32, 56, (u, v) =>
    {
        float d = Triangle(u, v, (0.5f, 0.97f), (0.06f, 0.35f), (0.94f, 0.35f));
        float notch = Triangle(u, v, (0.5f, 0.55f), (0.2f, 0.03f), (0.8f, 0.03f));
        float stem = RoundBox(u, v, 0.5f, 0.25f, 0.14f, 0.22f, 0.05f);
        float shape = MathF.Min(d, MathF.Max(stem, -notch + 0.02f));
        var rim = new Color(0f, 0f, 0f, Cover(shape - 0.05f, 0.03f) * 0.7f);
        return Over(rim, Color.White, Cover(shape, 0.02f));
    });
}
