/*
 * Computes a square texture for a zombie kind, texel by texel, from a colour palette and seeded
 * noise. Paint picks the palette and seed, then gives Texture.Generate a callback that splits the
 * atlas into four by four cells and asks Cell for a colour. Cell works out the skin first and then
 * hands over to the painter of that body part, with the skin as the base that shows through holes
 * or takes blood. Features with a fixed place use the cell's own s and t, where small t is the
 * top, while most noise uses atlas-wide u and v. No state is kept between texels.
 */
namespace Deadwave.Game;

/// <summary>
/// Paints the body atlas (<see cref="BodyAtlas"/>) of each zombie kind: skin, face, clothes, shoes,
/// blood and wounds. Walker: grey-green skin in a torn shirt. Runner: thin and pale in a vest and
/// jeans. Brute: dark, bare-chested with scars, army trousers. Spitter: bloated yellow with boils.
/// Hunter: blue-grey in a black hoodie, with red eyes. Survivor: a living face and hands, an orange
/// high-visibility jacket and jeans, no blood and no tears.
/// </summary>
internal static class ZombieSkins
{
    /// <summary>
    /// Tears and Blood are amounts that lower noise thresholds, so higher values give more holes
    /// and stains, and Blood 0 gives none where it is used. Boils is only tested for being above
    /// zero. With BareChest set, Shirt paints skin and reads neither the shirt colour nor Tears.
    /// </summary>
    private sealed record Palette(Color Skin, Color Shirt, Color Trousers, Color Shoes, Color Hair, Color Eyes,
        float Tears, float Blood, bool BareChest, float Boils, bool Living = false);

    /// <summary>
    /// The last arm serves the walker and also any look without an arm of its own.
    /// </summary>
    private static Palette For(ZombieLook look) => look switch
    {
        ZombieLook.Runner => new Palette(new Color(0.74f, 0.72f, 0.66f), new Color(0.7f, 0.68f, 0.6f), new Color(0.16f, 0.2f, 0.32f),
            new Color(0.5f, 0.5f, 0.52f), new Color(0.2f, 0.16f, 0.1f), new Color(0.85f, 0.85f, 0.7f), 0.35f, 0.5f, false, 0f),
        ZombieLook.Brute => new Palette(new Color(0.27f, 0.24f, 0.23f), new Color(0.27f, 0.24f, 0.23f), new Color(0.2f, 0.24f, 0.14f),
            new Color(0.1f, 0.08f, 0.06f), new Color(0.06f, 0.05f, 0.05f), new Color(0.75f, 0.7f, 0.4f), 0f, 0.45f, true, 0f),
        ZombieLook.Spitter => new Palette(new Color(0.72f, 0.64f, 0.26f), new Color(0.72f, 0.64f, 0.26f), new Color(0.34f, 0.32f, 0.3f),
            new Color(0.2f, 0.16f, 0.12f), new Color(0.3f, 0.28f, 0.1f), new Color(0.9f, 0.85f, 0.3f), 0f, 0.3f, true, 1f),
        ZombieLook.Hunter => new Palette(new Color(0.36f, 0.39f, 0.44f), new Color(0.07f, 0.07f, 0.08f), new Color(0.12f, 0.12f, 0.13f),
            new Color(0.06f, 0.06f, 0.06f), new Color(0.07f, 0.07f, 0.08f), new Color(1f, 0.1f, 0.05f), 0.15f, 0.4f, false, 0f),
        ZombieLook.Survivor => new Palette(new Color(0.8f, 0.62f, 0.5f), new Color(0.95f, 0.5f, 0.08f), new Color(0.14f, 0.2f, 0.36f),
            new Color(0.3f, 0.2f, 0.12f), new Color(0.22f, 0.14f, 0.08f), new Color(0.2f, 0.16f, 0.12f), 0f, 0f, false, 0f, Living: true),
        _ => new Palette(new Color(0.44f, 0.52f, 0.4f), new Color(0.34f, 0.38f, 0.46f), new Color(0.3f, 0.24f, 0.18f),
            new Color(0.16f, 0.12f, 0.09f), new Color(0.12f, 0.1f, 0.08f), new Color(0.8f, 0.8f, 0.65f), 0.55f, 0.5f, false, 0f),
    };

    public static Texture Paint(ZombieLook look)
    {
        Palette p = For(look);
        // The kind's number feeds the seed, so each kind gets its own pattern; reordering
        // ZombieLook would change the patterns too.
        int seed = 200 + (int)look * 17;
        return Texture.Generate("zombie_" + look.ToString().ToLowerInvariant(), BodyAtlas.Size, BodyAtlas.Size, (u, v) =>
        {
            // The clamp keeps u or v of exactly 1 in the last cell instead of a fifth one. For
            // example, u = 0.6 gives column 2 and s = 0.4.
            int cx = Math.Min(3, (int)(u * 4f)), cy = Math.Min(3, (int)(v * 4f));
            float s = u * 4f - cx, t = v * 4f - cy;
            return Cell((cx, cy), s, t, u, v, p, seed);
        });
    }

    private static Color SkinAt(float u, float v, Palette p, int seed)
    {
        float n = TextureNoise.Fbm(u, v, 8, 5, seed);
        // Living skin stops here, before the veins, bruises and boils.
        if (p.Living) return TextureNoise.Shade(p.Skin, 0.92f + 0.12f * n);
        float veins = TextureNoise.Cells(u, v, 14, seed + 1).Distance;
        float bruise = TextureNoise.SmoothStep(0.6f, 0.8f, TextureNoise.Fbm(u, v, 5, 4, seed + 2));
        Color c = TextureNoise.Shade(p.Skin, 0.8f + 0.35f * n);
        c = TextureNoise.Mix(c, new Color(0.25f, 0.2f, 0.3f), bruise * 0.35f);
        // Only a narrow band of cell distance is darkened, which draws thin lines rather than
        // patches.
        if (veins > 0.45f && veins < 0.49f) c = TextureNoise.Shade(c, 0.8f);
        if (p.Boils > 0f)
        {
            (float d, float id) = TextureNoise.Cells(u, v, 20, seed + 3);
            // The id test gives boils to some noise cells only. The colour is strongest at the
            // centre and fades out at d = 0.3: at d = 0.15 the mix is 0.4.
            if (id > 0.55f && d < 0.3f) c = TextureNoise.Mix(c, new Color(0.85f, 0.8f, 0.45f), (1f - d / 0.3f) * 0.8f);
        }
        return c;
    }

    private static Color BloodOver(Color c, float u, float v, float amount, int seed)
    {
        if (amount <= 0f) return c;
        float splat = TextureNoise.Fbm(u, v, 6, 5, seed + 9);
        // A larger amount moves the whole ramp down, so more of the noise counts as blood. Amount
        // 1 ramps from 0.57 to 0.65, amount 0.5 from 0.645 to 0.725.
        float k = TextureNoise.SmoothStep(0.72f - amount * 0.15f, 0.8f - amount * 0.15f, splat);
        return TextureNoise.Mix(c, new Color(0.3f, 0.02f, 0.02f), k * 0.9f);
    }

    private static Color Cell((int, int) cell, float s, float t, float u, float v, Palette p, int seed)
    {
        // Worked out before the cell is known because most branches return it, tint it or let it
        // show through.
        Color skin = SkinAt(u, v, p, seed);
        if (cell == BodyAtlas.Face) return Face(s, t, skin, p, seed);
        if (cell == BodyAtlas.HeadSide)
        {
            // Hair on the upper part and the back of the head; patchy, with skin showing through.
            float hairline = 0.35f + 0.15f * TextureNoise.Fbm(s, 0f, 4, 2, seed + 20);
            float patch = TextureNoise.Fbm(u, v, 10, 3, seed + 21);
            if (t < hairline && patch > 0.35f) return TextureNoise.Shade(p.Hair, 0.8f + 0.4f * patch);
            if (MathF.Abs(s - 0.5f) < 0.07f && MathF.Abs(t - 0.55f) < 0.1f) return TextureNoise.Shade(skin, 0.7f); // ear
            return skin;
        }
        if (cell == BodyAtlas.HeadTop)
        {
            float patch = TextureNoise.Fbm(u, v, 10, 3, seed + 22);
            return patch > 0.38f ? TextureNoise.Shade(p.Hair, 0.8f + 0.4f * patch) : skin;
        }
        if (cell == BodyAtlas.Skin || cell == BodyAtlas.Hand) return BloodOver(skin, u, v, p.Blood * 0.6f, seed);
        if (cell == BodyAtlas.Belly) return BloodOver(TextureNoise.Shade(skin, 1.05f), u, v, p.Blood * 0.4f, seed);
        // The amount is fixed at 1 instead of coming from the palette, so this cell is bloodied
        // for every kind, even one with Blood 0.
        if (cell == BodyAtlas.Wound) return BloodOver(skin, u, v, 1f, seed);
        if (cell == BodyAtlas.ShirtFront || cell == BodyAtlas.ShirtBack || cell == BodyAtlas.ShirtSide || cell == BodyAtlas.Sleeve)
            return Shirt(cell, s, t, u, v, skin, p, seed);
        if (cell == BodyAtlas.TrousersFront || cell == BodyAtlas.TrousersSide)
        {
            float n = TextureNoise.Fbm(u, v, 16, 3, seed + 30);
            Color c = TextureNoise.Shade(p.Trousers, 0.75f + 0.4f * n);
            if (cell == BodyAtlas.TrousersSide && MathF.Abs(s - 0.5f) < 0.02f) c = TextureNoise.Shade(c, 0.7f); // seam
            float rip = TextureNoise.Fbm(u, v, 8, 4, seed + 31);
            // A rip returns plain skin at once, so neither dirt nor blood is laid over it. Rips
            // are kept to the lower part of the leg.
            if (rip > 0.8f && t > 0.55f && !p.Living) return skin;
            // Dirt is absent down to t = 0.4 and thickens toward the hem.
            float dirt = TextureNoise.SmoothStep(0.4f, 1f, t) * TextureNoise.Fbm(u, v, 6, 3, seed + 32);
            return BloodOver(TextureNoise.Mix(c, new Color(0.2f, 0.15f, 0.1f), dirt * 0.6f), u, v, p.Blood * 0.5f, seed + 1);
        }
        if (cell == BodyAtlas.Shoe)
        {
            Color c = TextureNoise.Shade(p.Shoes, 0.8f + 0.3f * TextureNoise.Fbm(u, v, 12, 3, seed + 40));
            return t > 0.8f ? TextureNoise.Shade(c, 0.5f) : c;
        }
        // Cells not matched above get plain skin.
        return skin;
    }

    private static Color Shirt((int, int) cell, float s, float t, float u, float v, Color skin, Palette p, int seed)
    {
        if (p.BareChest)
        {
            // Bare torso: skin with a scar or two and the shape of ribs and belly.
            Color c = skin;
            if (cell == BodyAtlas.ShirtFront)
            {
                float ribs = 0.5f + 0.5f * MathF.Sin(t * 28f);
                // Ribs shade only the upper half and leave a strip in the middle clear; one light
                // and dark band takes about 0.22 of the cell's height.
                if (t < 0.5f && MathF.Abs(s - 0.5f) > 0.12f) c = TextureNoise.Shade(c, 0.9f + 0.1f * ribs);
                if (MathF.Abs(s - 0.5f) < 0.015f && t < 0.55f) c = TextureNoise.Shade(c, 0.8f);
                // Sideways distance from a slanted line that passes through s = 0.2, t = 0.3 and s
                // = 0.6, t = 0.8; the next line cuts it to length.
                float scar = MathF.Abs((s - 0.2f) - (t - 0.3f) * 0.8f);
                if (scar < 0.02f && s > 0.2f && s < 0.7f) c = new Color(0.45f, 0.12f, 0.1f);
            }
            return BloodOver(c, u, v, p.Blood * 0.5f, seed + 2);
        }
        float n = TextureNoise.Fbm(u, v, 16, 3, seed + 50);
        Color cloth = TextureNoise.Shade(p.Shirt, 0.75f + 0.35f * n);
        // One and a half waves run across the cell, and the noise bends them so the folds are not
        // straight.
        float fold = 0.5f + 0.5f * MathF.Sin((s * 3f + TextureNoise.Fbm(u, v, 4, 2, seed + 51) * 2f) * MathF.PI);
        cloth = TextureNoise.Shade(cloth, 0.85f + 0.15f * fold);
        // The hunter is recognised by its palette alone: few tears and a shirt with very little
        // red. Raising its Tears to 0.3 or its shirt's red to 0.1 would lose the pocket and
        // strings, and another clothed palette within these limits would gain them.
        if (cell == BodyAtlas.ShirtFront && p.Tears < 0.3f && p.Shirt.R < 0.1f)
        {
            // The hunter's hoodie: a pouch pocket and drawstrings.
            if (t > 0.6f && t < 0.85f && MathF.Abs(s - 0.5f) < 0.28f) cloth = TextureNoise.Shade(cloth, 1.25f);
            if (t < 0.3f && (MathF.Abs(s - 0.42f) < 0.01f || MathF.Abs(s - 0.58f) < 0.01f)) cloth = new Color(0.5f, 0.5f, 0.5f);
        }
        // A dark line down the upper middle of the front, drawn only for palettes with Tears above
        // 0.4, which here is the walker's.
        if (cell == BodyAtlas.ShirtFront && p.Tears > 0.4f && MathF.Abs(s - 0.5f) < 0.012f && t < 0.4f) cloth = TextureNoise.Shade(cloth, 0.6f);
        // A living person's clothes are whole.
        if (p.Living) return cloth;
        // Tears: holes with frayed dark edges that show the skin beneath.
        float tear = TextureNoise.Fbm(u, v, 7, 5, seed + 52) + (t > 0.75f ? 0.12f : 0f);
        // More Tears lowers the bar: 0.55 gives 0.67, while 0.15 gives 0.75. The 0.12 added above
        // makes holes likelier near the hem.
        float threshold = 0.78f - p.Tears * 0.2f;
        // Holes are tested first, so the next test catches only the 0.02 band around them, which
        // becomes the dark edge.
        if (tear > threshold + 0.02f) return BloodOver(skin, u, v, p.Blood, seed + 3);
        if (tear > threshold) cloth = TextureNoise.Shade(cloth, 0.5f);
        return BloodOver(cloth, u, v, p.Blood, seed + 4);
    }

    private static Color Face(float s, float t, Color skin, Palette p, int seed)
    {
        Color c = skin;
        // Hairline across the top.
        float hairline = 0.18f + 0.06f * TextureNoise.Fbm(s, 0.5f, 4, 2, seed + 60);
        // Hair comes before the split between living and dead, so both share the same hairline.
        if (t < hairline) return TextureNoise.Shade(p.Hair, 0.9f);
        if (p.Living) return LivingFace(s, t, c, p);
        // Sunken eye sockets, then the eyes.
        foreach (float ex in (ReadOnlySpan<float>)[0.3f, 0.7f])
        {
            // Offsets are divided by the socket's half-width and half-height, so d below 1 means
            // inside the ellipse.
            float dx = (s - ex) / 0.14f, dy = (t - 0.42f) / 0.09f;
            float d = dx * dx + dy * dy;
            if (d < 1f)
            {
                c = TextureNoise.Mix(c, new Color(0.08f, 0.06f, 0.06f), 1f - d * 0.6f);
                // A smaller ellipse, about 0.05 by 0.035, holds the eye. It is painted over the
                // socket, and the dark pupil over it, so this order matters.
                float ed = ((s - ex) * (s - ex)) / 0.0025f + ((t - 0.42f) * (t - 0.42f)) / 0.0012f;
                if (ed < 1f) c = p.Eyes;
                if (((s - ex) * (s - ex) + (t - 0.42f) * (t - 0.42f)) < 0.0003f) c = TextureNoise.Shade(p.Eyes, 0.5f);
            }
        }
        // Nose shadow.
        if (MathF.Abs(s - 0.5f) < 0.05f && t > 0.5f && t < 0.62f) c = TextureNoise.Shade(c, 0.75f);
        // A slack, dark mouth with broken teeth.
        float mx = (s - 0.5f) / 0.22f, my = (t - 0.74f) / 0.07f;
        if (mx * mx + my * my < 1f)
        {
            c = new Color(0.12f, 0.02f, 0.02f);
            // Teeth sit along the mouth's upper edge in every second column of a fortieth of the
            // cell. The hash is taken once per column, so a tooth is there or missing as a whole.
            bool tooth = my < -0.3f && (int)((s + 1f) * 40f) % 2 == 0 && TextureNoise.Hash((int)(s * 40f), 0, seed + 61) > 0.3f;
            if (tooth) c = new Color(0.7f, 0.66f, 0.5f);
        }
        // Blood running from the mouth down the chin.
        float drip = TextureNoise.Hash((int)(s * 24f), 1, seed + 62);
        if (t > 0.78f && MathF.Abs(s - 0.5f) < 0.2f && drip > 0.55f) c = TextureNoise.Mix(c, new Color(0.35f, 0.02f, 0.02f), 0.85f);
        return c;
    }

    /// <summary>A living face: brows, eyes with their whites, a nose shadow and closed lips.</summary>
    private static Color LivingFace(float s, float t, Color skin, Palette p)
    {
        Color c = skin;
        foreach (float ex in (ReadOnlySpan<float>)[0.3f, 0.7f])
        {
            // Brows and eyes return at once, so nothing below can paint over them.
            if (MathF.Abs(s - ex) < 0.11f && MathF.Abs(t - 0.33f) < 0.025f) return TextureNoise.Shade(p.Hair, 0.8f);
            float ed = ((s - ex) * (s - ex)) / 0.005f + ((t - 0.42f) * (t - 0.42f)) / 0.0012f;
            // The inner part of the ellipse is the coloured iris and the rest is the white.
            if (ed < 1f) return ed < 0.35f ? p.Eyes : new Color(0.92f, 0.9f, 0.86f);
        }
        if (MathF.Abs(s - 0.5f) < 0.05f && t > 0.5f && t < 0.62f) c = TextureNoise.Shade(c, 0.85f);
        if (MathF.Abs(s - 0.5f) < 0.13f && MathF.Abs(t - 0.74f) < 0.018f) c = new Color(0.55f, 0.3f, 0.28f);
        return c;
    }
}
