/*
 * Paints each surface texture from a function that Texture.Generate is given together with a name
 * and a size, and that turns a point (u, v) into a colour. The recipes share a pattern: noise
 * mixes a base colour, thresholds or smooth steps on further noise or on the coordinates make
 * masks, and the masks lay stains, rust, joints or markings on top. Later layers cover earlier
 * ones, so the order within a recipe matters. No state is kept between points or recipes, so the
 * methods can be called in any order. Asphalt and road share one colour function, and crate and
 * wood share the grain.
 */
namespace Deadwave.Game;

/// <summary>The world's surfaces: ground, roads, walls, wood, metal, concrete, grass. All tile seamlessly.</summary>
internal static class SurfaceTextures
{
    public static Texture Dirt() => Texture.Generate("dirt", 256, 256, (u, v) =>
    {
        float n = TextureNoise.Fbm(u, v, 4, 6, 11);
        float fine = TextureNoise.Fbm(u, v, 32, 2, 12);
        // Damp patches darken the soil by at most 60%, so the base tone still shows through.
        float damp = TextureNoise.SmoothStep(0.55f, 0.75f, TextureNoise.Fbm(u, v, 3, 4, 14));
        (float d, float id) = TextureNoise.Cells(u, v, 20, 13);
        // Scattered stones of different sizes: only some cells hold one, and each its own size and tone.
        float size = 0.12f + 0.2f * TextureNoise.Hash((int)(id * 1000f), 1, 15);
        // The edges are given high to low, so the mask falls as the distance grows: with size 0.2
        // a stone is solid up to 0.12 from its centre and gone at 0.2.
        float pebble = id > 0.78f ? TextureNoise.SmoothStep(size, size * 0.6f, d) : 0f;
        var baseColor = TextureNoise.Mix(new Color(0.2f, 0.16f, 0.11f), new Color(0.34f, 0.27f, 0.19f), n);
        baseColor = TextureNoise.Mix(baseColor, new Color(0.13f, 0.1f, 0.08f), damp * 0.6f);
        // Stones show only where id is above 0.78, so their visible brightness starts at about
        // 1.01 (0.7 + 0.4 * 0.78).
        Color stone = TextureNoise.Shade(new Color(0.3f, 0.27f, 0.24f), 0.7f + 0.4f * id);
        Color c = TextureNoise.Mix(baseColor, stone, pebble * 0.6f);
        return TextureNoise.Shade(c, 0.85f + 0.3f * fine);
    });

    /// <summary>
    /// Kept apart from its texture so that the road can paint its lines over the very same asphalt.
    /// </summary>
    private static Color AsphaltAt(float u, float v)
    {
        float n = TextureNoise.Fbm(u, v, 8, 5, 21);
        // The factor 256 matches the size of both textures that use this, giving each texel its
        // own grit value; at another size the specks would spread over several texels or be
        // skipped.
        float grit = TextureNoise.Hash((int)(u * 256), (int)(v * 256), 22);
        float patch = TextureNoise.SmoothStep(0.55f, 0.7f, TextureNoise.Fbm(u, v, 2, 3, 23));
        // Specks above 0.93 add 0.08 and patches take off up to 0.04: with n at 0.5, a full patch
        // and no speck, the grey is 0.13 + 0.03 - 0.04 = 0.12.
        float g = 0.13f + 0.06f * n + (grit > 0.93f ? 0.08f : 0f) - patch * 0.04f;
        return new Color(g, g, g * 1.05f);
    }

    public static Texture Asphalt() => Texture.Generate("asphalt", 256, 256, AsphaltAt);

    /// <summary>A road lane that tiles along v: asphalt, a dashed yellow centre line and white edge lines.</summary>
    public static Texture Road() => Texture.Generate("road", 256, 256, (u, v) =>
    {
        Color c = AsphaltAt(u, v);
        // Used as the paint's opacity, so worn spots let the asphalt through but the paint never
        // drops below 75% for noise of 0 or more.
        float wear = 0.75f + 0.25f * TextureNoise.Fbm(u, v, 16, 3, 24);
        // Doubling v gives two dashes per tile, each 0.275 long with a gap of 0.225. The
        // multiplier must stay whole, or the dashes break where tiles meet.
        bool centre = MathF.Abs(u - 0.5f) < 0.012f && (v * 2f % 1f) < 0.55f;
        bool edge = MathF.Abs(u - 0.04f) < 0.01f || MathF.Abs(u - 0.96f) < 0.01f;
        if (centre) c = TextureNoise.Mix(c, new Color(0.85f, 0.7f, 0.15f), wear);
        else if (edge) c = TextureNoise.Mix(c, new Color(0.85f, 0.85f, 0.82f), wear);
        return c;
    });

    /// <summary>Running-bond brickwork: 8 courses of 4 bricks, mortar joints, per-brick colour and grime.</summary>
    public static Texture Brick() => Texture.Generate("brick", 256, 256, (u, v) =>
    {
        const int rows = 8, cols = 4;
        float y = v * rows;
        int row = (int)y;
        // Odd courses shift by half a brick, so x reaches 4.5 there. The number of courses must
        // stay even for the bond to carry on over the top and bottom of the tile.
        float x = u * cols + (row % 2 == 0 ? 0f : 0.5f);
        int col = (int)MathF.Floor(x);
        float fx = x - col, fy = y - row;
        float mortarW = 0.06f;
        // Each cell holds only its low-side joints, as the neighbour brings the other two. Cells
        // are twice as wide as high, so the height share is doubled to give equal joints: 0.06 / 4
        // and 0.12 / 8 are both 0.015 of the tile.
        bool mortar = fy < mortarW * 2f || fx < mortarW;
        float n = TextureNoise.Fbm(u, v, 16, 4, 31);
        float grime = TextureNoise.Fbm(u, v, 3, 4, 32);
        if (mortar) return TextureNoise.Shade(new Color(0.42f, 0.4f, 0.37f), 0.8f + 0.3f * n);
        // Wrapping the column gives the brick cut by the tile's edge one tone: in an odd course
        // column 4 at the right becomes 0, the same as its other half at the left.
        float tone = TextureNoise.Hash(((col % cols) + cols) % cols, row, 33);
        var brick = TextureNoise.Mix(new Color(0.42f, 0.16f, 0.1f), new Color(0.58f, 0.27f, 0.16f), tone);
        // Distance to the nearest side of the brick, in cell units; the bevel below darkens the
        // last 0.08 of it.
        float edge = MathF.Min(MathF.Min(fx - mortarW, 1f - fx), MathF.Min(fy - mortarW * 2f, 1f - fy));
        float bevel = TextureNoise.SmoothStep(0f, 0.08f, edge);
        brick = TextureNoise.Shade(brick, (0.75f + 0.35f * n) * (0.8f + 0.2f * bevel));
        return TextureNoise.Mix(brick, new Color(0.12f, 0.1f, 0.09f), TextureNoise.SmoothStep(0.55f, 0.8f, grime) * 0.6f);
    });

    /// <summary>
    /// Wood whose grain runs along v; callers swap the coordinates to turn it. It uses two noise
    /// seeds, the given one and the next.
    /// </summary>
    private static Color Grain(float u, float v, int seed, Color light, Color dark)
    {
        float rings = TextureNoise.Fbm(u * 0.3f, v, 4, 3, seed);
        // Twenty light and dark streaks cross u, and the ring noise shifts their phase so that
        // they waver instead of running straight.
        float streak = 0.5f + 0.5f * MathF.Sin((u * 40f + rings * 12f) * MathF.PI);
        float fine = TextureNoise.Fbm(u, v * 0.2f, 32, 2, seed + 1);
        // The weights add up to 1, so inputs from 0 to 1 keep the result between the dark and the
        // light colour.
        return TextureNoise.Mix(dark, light, 0.3f + 0.4f * streak * fine + 0.3f * rings);
    }

    /// <summary>
    /// A crate face (one per box face): a frame of planks around vertical boards and a diagonal brace,
    /// with nail heads and dark gaps.
    /// </summary>
    public static Texture Crate() => Texture.Generate("crate", 128, 128, (u, v) =>
    {
        var light = new Color(0.62f, 0.45f, 0.26f);
        var dark = new Color(0.36f, 0.24f, 0.12f);
        const float frame = 0.14f;
        bool onFrame = u < frame || u > 1f - frame || v < frame || v > 1f - frame;
        float brace = MathF.Abs(u - v);
        Color c;
        if (onFrame)
        {
            bool horizontal = v < frame || v > 1f - frame;
            // Top and bottom planks swap u and v to turn their grain sideways. The corners count
            // as horizontal, so these two planks run the full width.
            c = horizontal ? Grain(v, u, 41, light, dark) : Grain(u, v, 42, light, dark);
            c = TextureNoise.Shade(c, 1.1f);
            // Negative on the frame and zero at its inner edge, so the test below darkens only a
            // 0.012 wide lip: at u = 0.135, v = 0.5 it is -0.005.
            float inner = MathF.Min(MathF.Min(u - frame, 1f - frame - u), MathF.Min(v - frame, 1f - frame - v));
            if (inner > -0.012f && inner < 0f) c = TextureNoise.Shade(c, 0.45f);
            // Folding both axes onto one quarter lets a single test place a nail in all four
            // corners, centred at 0.07.
            float nu = MathF.Min(u, 1f - u), nv = MathF.Min(v, 1f - v);
            if (MathF.Abs(nu - frame * 0.5f) < 0.02f && MathF.Abs(nv - frame * 0.5f) < 0.02f) c = new Color(0.2f, 0.2f, 0.22f);
        }
        else if (brace < 0.1f)
        {
            c = TextureNoise.Shade(Grain((u + v) * 0.5f, (u - v) * 0.5f, 43, light, dark), 1.05f);
            if (brace > 0.088f) c = TextureNoise.Shade(c, 0.5f);
        }
        else
        {
            float board = u * 5f;
            // The board's number goes into the seed, so neighbouring boards do not continue each
            // other's grain. The frame hides most of boards 0 and 4.
            c = TextureNoise.Shade(Grain(u, v, 44 + (int)board, light, dark), 0.85f);
            if (board % 1f < 0.05f) c = TextureNoise.Shade(c, 0.35f);
        }
        return c;
    });

    /// <summary>Boards of weathered wood along v (fences, doors, stocks).</summary>
    public static Texture Wood() => Texture.Generate("wood", 128, 128, (u, v) =>
    {
        Color c = Grain(u, v, 45, new Color(0.55f, 0.4f, 0.25f), new Color(0.3f, 0.2f, 0.11f));
        float weather = TextureNoise.Fbm(u, v, 4, 3, 46);
        c = TextureNoise.Mix(c, new Color(0.42f, 0.4f, 0.36f), weather * 0.35f);
        // Four boards, each starting with a gap about one texel wide. The grain comes from one
        // call, so it runs on across the gaps.
        if (u * 4f % 1f < 0.03f) c = TextureNoise.Shade(c, 0.4f);
        return c;
    });

    /// <summary>Brushed steel with scratches and a little rust in the low spots.</summary>
    public static Texture Metal() => Texture.Generate("metal", 128, 128, (u, v) =>
    {
        // Squeezing u to a twentieth stretches the noise along u into long brush marks.
        float brushed = TextureNoise.Fbm(u * 0.05f, v, 64, 2, 51);
        float n = TextureNoise.Fbm(u, v, 4, 4, 52);
        float rust = TextureNoise.SmoothStep(0.7f, 0.82f, TextureNoise.Fbm(u, v, 6, 5, 53)) * 0.6f;
        // The hash cells are slanted: within each sixteenth of v a scratch drifts four texels
        // sideways, and only values above 0.985 draw one.
        float scratch = TextureNoise.Hash((int)(u * 128 + v * 64) , (int)(v * 16), 54) > 0.985f ? 0.15f : 0f;
        float g = 0.45f + 0.12f * brushed + 0.1f * n + scratch;
        var steel = new Color(g, g * 1.02f, g * 1.06f);
        return TextureNoise.Mix(steel, new Color(0.4f, 0.2f, 0.09f), rust * 0.8f);
    });

    /// <summary>
    /// An oil drum wrapped around its height (u around, v down): red paint, ribs, a black and yellow
    /// hazard band in the middle, chipped to rust at the rims.
    /// </summary>
    public static Texture Barrel() => Texture.Generate("barrel", 256, 128, (u, v) =>
    {
        float n = TextureNoise.Fbm(u, v, 8, 4, 61);
        float chips = TextureNoise.SmoothStep(0.6f, 0.7f, TextureNoise.Fbm(u, v, 12, 4, 62));
        Color c = TextureNoise.Shade(new Color(0.62f, 0.1f, 0.07f), 0.8f + 0.3f * n);
        if (v > 0.38f && v < 0.62f)
        {
            // Sixteen stripe pairs go round the drum; a whole number is needed for them to meet at
            // the seam. The v term slants them by nearly one pair over the band's height.
            bool stripe = ((u * 16f + v * 4f) % 1f) < 0.5f;
            c = stripe ? new Color(0.9f, 0.72f, 0.08f) : new Color(0.07f, 0.07f, 0.07f);
            c = TextureNoise.Shade(c, 0.85f + 0.2f * n);
        }
        float rib = MathF.Min(MathF.Abs(v - 0.22f), MathF.Abs(v - 0.78f));
        // A bright core between two dark flanks makes the rib look raised.
        if (rib < 0.02f) c = TextureNoise.Shade(c, rib < 0.008f ? 1.3f : 0.6f);
        float rim = MathF.Min(v, 1f - v);
        // Rim rust is full at either end and gone 0.1 inwards. Added to the chips it can pass 1,
        // hence the clamp. Mixed in last, the rust also eats into the hazard band.
        float rustAmount = Math.Clamp(chips + TextureNoise.SmoothStep(0.1f, 0f, rim), 0f, 1f);
        return TextureNoise.Mix(c, new Color(0.35f, 0.18f, 0.08f), rustAmount * 0.85f);
    });

    /// <summary>Corrugated container wall (ridges along v) in light grey, to be tinted by the material.</summary>
    public static Texture Container() => Texture.Generate("container", 256, 256, (u, v) =>
    {
        float ridge = 0.5f + 0.5f * MathF.Sin(u * 24f * MathF.Tau);
        float n = TextureNoise.Fbm(u, v, 6, 4, 71);
        // The second term adds rust towards v = 1, whatever the noise; the sum can reach 1.3 and
        // is clamped below.
        float rust = TextureNoise.SmoothStep(0.66f, 0.8f, TextureNoise.Fbm(u, v, 5, 5, 72)) * 0.7f + TextureNoise.SmoothStep(0.9f, 1f, v) * 0.6f;
        float g = 0.65f + 0.25f * ridge + 0.1f * n;
        // Equal channels keep the paint neutral, so the material's tint alone sets its hue.
        var paint = new Color(g, g, g);
        return TextureNoise.Mix(paint, new Color(0.32f, 0.17f, 0.08f), Math.Clamp(rust, 0f, 1f) * 0.8f);
    });

    /// <summary>Cast concrete in panels: mottled grey, water stains, a few hairline cracks, form-tie holes.</summary>
    public static Texture Concrete() => Texture.Generate("concrete", 256, 256, (u, v) =>
    {
        float n = TextureNoise.Fbm(u, v, 8, 5, 81);
        float stain = TextureNoise.SmoothStep(0.5f, 0.8f, TextureNoise.Fbm(u * 0.5f, v, 3, 4, 82)) * TextureNoise.SmoothStep(0.2f, 1f, v);
        (float d, _) = TextureNoise.Cells(u, v, 5, 83);
        (float d2, _) = TextureNoise.Cells(u + 0.013f, v, 5, 83);
        // Both samples come from the same cells, slightly apart in u; where the distances nearly
        // agree a thin line appears, and the noise keeps only stretches of it.
        float crack = MathF.Abs(d - d2) < 0.002f && TextureNoise.Fbm(u, v, 6, 2, 84) > 0.55f ? 0.25f : 0f;
        float g = 0.5f + 0.14f * n - stain * 0.15f - crack;
        // Each edge carries half of the joint, so two neighbouring tiles complete it; one tile is
        // one panel.
        float seam = MathF.Min(u, 1f - u) < 0.006f || MathF.Min(v, 1f - v) < 0.006f ? 0.7f : 1f;
        float tie = ((MathF.Abs(u - 0.25f) < 0.012f || MathF.Abs(u - 0.75f) < 0.012f) && (MathF.Abs(v - 0.25f) < 0.012f || MathF.Abs(v - 0.75f) < 0.012f)) ? 0.5f : 1f;
        return TextureNoise.Shade(new Color(g, g * 0.99f, g * 0.96f), seam * tie);
    });

    /// <summary>Patchy night grass: blades as short vertical streaks over dark soil.</summary>
    public static Texture Grass() => Texture.Generate("grass", 256, 256, (u, v) =>
    {
        float n = TextureNoise.Fbm(u, v, 4, 5, 91);
        float blades = TextureNoise.Fbm(u, v * 0.25f, 64, 2, 92);
        float soil = TextureNoise.SmoothStep(0.62f, 0.75f, TextureNoise.Fbm(u, v, 3, 4, 93));
        var green = TextureNoise.Mix(new Color(0.12f, 0.22f, 0.08f), new Color(0.28f, 0.4f, 0.14f), n);
        green = TextureNoise.Mix(green, new Color(0.4f, 0.42f, 0.2f), TextureNoise.SmoothStep(0.6f, 0.8f, blades) * 0.6f);
        // The same blade noise drives both the yellowing and the brightness, so the driest streaks
        // are also the lightest.
        green = TextureNoise.Shade(green, 0.7f + 0.5f * blades);
        return TextureNoise.Mix(green, new Color(0.22f, 0.17f, 0.11f), soil * 0.7f);
    });

    /// <summary>Flaking car paint over rust (the wrecked cars).</summary>
    public static Texture CarPaint() => Texture.Generate("car_paint", 128, 128, (u, v) =>
    {
        float n = TextureNoise.Fbm(u, v, 6, 4, 101);
        float rust = TextureNoise.SmoothStep(0.55f, 0.65f, TextureNoise.Fbm(u, v, 8, 5, 102));
        float grime = TextureNoise.Fbm(u, v, 3, 3, 103);
        // Grime only dulls the paint; the rust is mixed in afterwards and keeps its own shading.
        var paint = TextureNoise.Shade(new Color(0.2f, 0.27f, 0.34f), 0.8f + 0.3f * n - 0.25f * grime);
        return TextureNoise.Mix(paint, TextureNoise.Shade(new Color(0.32f, 0.16f, 0.07f), 0.7f + 0.5f * n), rust * 0.85f);
    });

    /// <summary>Tyre rubber with a tread pattern along u.</summary>
    public static Texture Rubber() => Texture.Generate("rubber", 64, 64, (u, v) =>
    {
        float tread = (u * 16f % 1f) < 0.35f ? 0.7f : 1f;
        float g = (0.09f + 0.03f * TextureNoise.Fbm(u, v, 8, 3, 111)) * tread;
        return new Color(g, g, g);
    });

    /// <summary>Sandbag burlap: a woven grid of fibres.</summary>
    public static Texture Burlap() => Texture.Generate("burlap", 128, 128, (u, v) =>
    {
        // 64 waves over 128 texels leave two texels per thread, so a smaller texture could not
        // hold the weave.
        float weaveU = 0.5f + 0.5f * MathF.Sin(u * 64f * MathF.Tau);
        float weaveV = 0.5f + 0.5f * MathF.Sin(v * 64f * MathF.Tau);
        float n = TextureNoise.Fbm(u, v, 8, 4, 121);
        float g = 0.75f + 0.25f * MathF.Max(weaveU, weaveV) * n;
        return TextureNoise.Shade(new Color(0.5f, 0.43f, 0.3f), g);
    });

    /// <summary>A window at night: a frame and four panes, either dark glass or warm curtained light.</summary>
    public static Texture Window(bool lit) => Texture.Generate(lit ? "window_lit" : "window_dark", 64, 64, (u, v) =>
    {
        bool frame = u < 0.08f || u > 0.92f || v < 0.08f || v > 0.92f || MathF.Abs(u - 0.5f) < 0.03f || MathF.Abs(v - 0.5f) < 0.03f;
        if (frame) return new Color(0.22f, 0.2f, 0.18f);
        float n = TextureNoise.Fbm(u, v, 4, 3, lit ? 131 : 132);
        if (lit)
        {
            // The folds need not repeat across the tile, since the frame covers its edges.
            float curtain = 0.8f + 0.2f * MathF.Sin(u * 30f);
            return TextureNoise.Shade(new Color(1f, 0.72f, 0.35f), (0.7f + 0.3f * n) * curtain);
        }
        // A diagonal sheen, strongest (0.15) along u - v = 0.1 and gone 0.3 away from it.
        float reflect = TextureNoise.SmoothStep(0.3f, 0f, MathF.Abs(u - v - 0.1f)) * 0.15f;
        return new Color(0.05f + reflect + 0.03f * n, 0.07f + reflect + 0.03f * n, 0.1f + reflect + 0.04f * n);
    });
}
