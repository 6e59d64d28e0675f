/*
 * Paints the title card, the menu icons and the survivor portraits from formulas, with no image
 * data. Each method hands Picture a name, a pixel size and a function that gives the colour at (u,
 * v), where v grows downward. Within such a function, shapes are distances that go negative
 * inside; Cover turns them into soft coverage and Over lays colours on top of one another, so
 * statement order is layer order. Min joins shapes and Max keeps their overlap. Survivor takes its
 * colours and headgear style from SurvivorLook.
 */
using static Deadwave.Game.InterfaceTextures;

namespace Deadwave.Game;

/// <summary>
/// The splash's title card and the menu's pictures: lock, sound and music switches, and the survivors'
/// portraits. Drawn like the HUD's pictures, from soft-edged shapes; kept small, since the title card is
/// painted while the first frame is being made.
/// </summary>
internal static class MenuTextures
{
    /// <summary>A night skyline under a low red moon, fading to black at the bottom (the title sits over it).</summary>
    public static Texture TitleCard() => Picture("title_card", 320, 180, (u, v) =>
    {
        // Reddest at v = 0.55, just behind the rooftops, and fully dark about 0.45 above that.
        var sky = Color.Lerp(new Color(0.16f, 0.03f, 0.04f), new Color(0.02f, 0.02f, 0.04f), Math.Clamp(Math.Abs(v - 0.55f) * 2.2f, 0f, 1f));
        // u is scaled by 1.78, the card's 320:180 aspect, so that the moon comes out round instead
        // of stretched.
        float moon = Circle(u * 1.78f, v, 0.62f * 1.78f, 0.42f, 0.16f);
        Color c = Over(sky, new Color(0.75f, 0.18f, 0.12f), Cover(moon, 0.01f) * 0.9f);
        // The glow fades to nothing 0.14 outside the moon's rim (0.35 / 2.5) and also tints the
        // disc itself.
        c = Over(c, new Color(0.6f, 0.12f, 0.08f), Math.Clamp(0.35f - moon * 2.5f, 0f, 1f) * 0.35f);
        // Rooftops: blocks of houses of hashed heights, a chimney here and there.
        int block = (int)(u * 24f);
        // The hash depends only on the block number, so a whole house shares one height. A smaller
        // roof value means a taller house.
        float roof = 0.66f - 0.12f * TextureNoise.Hash(block, 3, 77);
        // Runs from 0 at the block's edges to 1 in its middle, which gives the houses that use it
        // a pointed gable.
        float peak = 1f - Math.Abs((u * 24f - block) - 0.5f) * 2f;
        if (TextureNoise.Hash(block, 5, 78) > 0.5f) roof -= 0.05f * peak;
        if (TextureNoise.Hash(block, 7, 79) > 0.75f && Math.Abs(u * 24f - block - 0.3f) < 0.08f) roof -= 0.05f;
        float ground = Cover(roof - v, 0.004f);
        c = Over(c, new Color(0.01f, 0.01f, 0.015f), ground);
        // Lit windows in a few houses.
        float wx = u * 96f, wy = v * 54f;
        // Windows sit on a 96 × 54 grid, four cells per house. They need solid wall, a gap of 0.04
        // below the roof line and a high cell hash; the fractional tests leave dark wall between
        // neighbours.
        if (ground > 0.5f && v > roof + 0.04f && v < 0.78f && TextureNoise.Hash((int)wx, (int)wy, 80) > 0.93f &&
            wx - MathF.Floor(wx) < 0.55f && wy - MathF.Floor(wy) < 0.5f)
            c = Over(c, new Color(0.9f, 0.65f, 0.3f), 0.8f);
        // Must come last so that it darkens houses and windows too: it starts at v = 0.72 and is
        // practically black at the bottom edge.
        return Over(c, Color.Black, Math.Clamp((v - 0.72f) * 3.6f, 0f, 1f));
    });

    /// <summary>A padlock.</summary>
    public static Texture IconLock() => Picture("icon_lock", 64, 64, (u, v) =>
    {
        float body = RoundBox(u, v, 0.5f, 0.64f, 0.3f, 0.24f, 0.06f);
        // Taking Abs of the circle's distance makes a ring 0.1 thick. The Max cuts it off below v
        // = 0.42, slightly inside the body, whose top is at 0.40, so no gap shows.
        float shackle = Math.Max(Math.Abs(Circle(u, v, 0.5f, 0.38f, 0.18f)) - 0.05f, v - 0.42f);
        float shape = Math.Min(body, shackle);
        // Growing the joined shape by 0.04 leaves a dark rim around it, and alpha follows
        // coverage, so the rest of the icon stays transparent.
        var outline = new Color(0f, 0f, 0f, Cover(shape - 0.04f, 0.02f));
        Color c = Over(outline, Color.Lerp(new Color(0.85f, 0.85f, 0.8f), new Color(0.45f, 0.45f, 0.42f), v), Cover(shackle, 0.02f));
        c = Over(c, Color.Lerp(new Color(0.95f, 0.75f, 0.3f), new Color(0.6f, 0.4f, 0.1f), v), Cover(body, 0.02f));
        float hole = Math.Min(Circle(u, v, 0.5f, 0.6f, 0.06f), RoundBox(u, v, 0.5f, 0.7f, 0.025f, 0.09f, 0.01f));
        return Over(c, new Color(0.15f, 0.08f, 0.02f), Cover(hole, 0.02f));
    });

    /// <summary>A loudspeaker with sound waves.</summary>
    public static Texture IconSound() => Picture("icon_sound", 64, 64, (u, v) =>
    {
        float box = RoundBox(u, v, 0.24f, 0.5f, 0.1f, 0.12f, 0.02f);
        // The half-height widens from 0.12 at u = 0.3, matching the box, to 0.32 at u = 0.5.
        float cone = Math.Max(Math.Abs(v - 0.5f) - (0.12f + (u - 0.3f) * 1.0f), Math.Max(0.3f - u, u - 0.5f));
        float speaker = Math.Min(box, cone);
        // Starts well outside any shape, so the first Min replaces it.
        float waves = 1f;
        foreach (float r in new[] { 0.2f, 0.32f })
            waves = Math.Min(waves, Math.Max(Math.Abs(Circle(u, v, 0.46f, 0.5f, r)) - 0.03f, 0.56f - u + Math.Abs(v - 0.5f) * 0.2f));
        float shape = Math.Min(speaker, waves);
        var outline = new Color(0f, 0f, 0f, Cover(shape - 0.035f, 0.02f));
        return Over(outline, new Color(0.95f, 0.92f, 0.85f), Cover(shape, 0.02f));
    });

    /// <summary>Two joined quavers.</summary>
    public static Texture IconMusic() => Picture("icon_music", 64, 64, (u, v) =>
    {
        float heads = Math.Min(Circle(u * 1.2f, v, 0.3f * 1.2f, 0.76f, 0.1f), Circle(u * 1.2f, v, 0.7f * 1.2f, 0.68f, 0.1f));
        // Each stem ends at the centre height of its note head: 0.47 + 0.29 = 0.76 and 0.39 + 0.29
        // = 0.68.
        float stems = Math.Min(RoundBox(u, v, 0.39f, 0.47f, 0.03f, 0.29f, 0.01f), RoundBox(u, v, 0.79f, 0.39f, 0.03f, 0.29f, 0.01f));
        float beam = Segment(u, v, 0.39f, 0.2f, 0.79f, 0.12f) - 0.05f;
        float shape = Math.Min(heads, Math.Min(stems, beam));
        var outline = new Color(0f, 0f, 0f, Cover(shape - 0.035f, 0.02f));
        return Over(outline, new Color(0.95f, 0.92f, 0.85f), Cover(shape, 0.02f));
    });

    /// <summary>
    /// Keep in step with SurvivorLook: its default arm answers any other number with the last look,
    /// so a higher count alone only repeats that one.
    /// </summary>
    public const int SurvivorCount = 3;

    /// <summary>The survivors: skin, hair and jacket colours, and a cap (0), a bandana (1) or long hair (2).</summary>
    private static (Color Skin, Color Hair, Color Jacket, int Style) SurvivorLook(int look) => look switch
    {
        0 => (new Color(0.86f, 0.67f, 0.53f), new Color(0.25f, 0.17f, 0.1f), new Color(0.3f, 0.36f, 0.22f), 0),
        1 => (new Color(0.55f, 0.38f, 0.27f), new Color(0.08f, 0.07f, 0.07f), new Color(0.55f, 0.2f, 0.15f), 1),
        _ => (new Color(0.93f, 0.78f, 0.66f), new Color(0.75f, 0.55f, 0.25f), new Color(0.2f, 0.27f, 0.4f), 2),
    };

    /// <summary>A survivor's head-and-shoulders portrait on a dark card.</summary>
    public static Texture Survivor(int look)
    {
        (Color skin, Color hair, Color jacket, int style) = SurvivorLook(look);
        return Picture("survivor_" + (look + 1), 128, 160, (u, v) =>
        {
            float y = v * 1.25f; // square units: the card is 128 × 160
            Color c = Color.Lerp(new Color(0.16f, 0.17f, 0.2f), new Color(0.05f, 0.05f, 0.07f), v);
            float shoulders = RoundBox(u, y, 0.5f, 1.18f, 0.42f, 0.2f, 0.16f);
            c = Over(c, Color.Lerp(jacket, TextureNoise.Shade(jacket, 0.6f), u), Cover(shoulders, 0.01f));
            // A wedge with its point at y = 0.92, widening downward; the Max with the shoulders
            // below keeps it on the jacket.
            float collar = Math.Max(Math.Abs(u - 0.5f) - (y - 0.92f) * 0.7f, 0.92f - y);
            c = Over(c, TextureNoise.Shade(jacket, 0.45f), Cover(Math.Max(collar, shoulders), 0.01f));
            float neck = RoundBox(u, y, 0.5f, 0.86f, 0.09f, 0.1f, 0.03f);
            c = Over(c, TextureNoise.Shade(skin, 0.8f), Cover(neck, 0.01f));
            // Scaling y by 0.9 makes the head an oval, 0.2 to each side but about 0.22 up and
            // down.
            float head = Circle(u * 1.0f, y * 0.9f, 0.5f, 0.58f * 0.9f, 0.2f);
            // Painted before the head, so the face covers its middle and hair shows only around
            // it.
            if (style == 2) c = Over(c, hair, Cover(RoundBox(u, y, 0.5f, 0.66f, 0.25f, 0.2f, 0.12f), 0.01f)); // long hair behind
            c = Over(c, Color.Lerp(skin, TextureNoise.Shade(skin, 0.75f), u), Cover(head, 0.01f));
            // Eyes, brows and mouth.
            float eyes = Math.Min(Circle(u, y, 0.42f, 0.64f, 0.025f), Circle(u, y, 0.58f, 0.64f, 0.025f));
            c = Over(c, new Color(0.1f, 0.08f, 0.07f), Cover(eyes, 0.01f));
            float brows = Math.Min(RoundBox(u, y, 0.42f, 0.595f, 0.05f, 0.01f, 0.005f), RoundBox(u, y, 0.58f, 0.595f, 0.05f, 0.01f, 0.005f));
            c = Over(c, TextureNoise.Shade(hair, 0.8f), Cover(brows, 0.01f));
            c = Over(c, new Color(0.45f, 0.2f, 0.18f), Cover(RoundBox(u, y, 0.5f, 0.77f, 0.06f, 0.012f, 0.01f), 0.01f));
            // Hair, cap or bandana on top.
            float top = Math.Max(head, y - 0.52f + (u - 0.5f) * (u - 0.5f) * 0.8f);
            if (style == 0)
            {
                c = Over(c, hair, Cover(top, 0.01f));
                // The cap's circle is a little larger than the head, so it covers the crown; it
                // stops at y = 0.5, where the brim crosses.
                float cap = Math.Max(Circle(u, y, 0.5f, 0.55f, 0.215f), y - 0.5f);
                float brim = RoundBox(u, y, 0.45f, 0.5f, 0.24f, 0.025f, 0.02f);
                c = Over(c, new Color(0.55f, 0.45f, 0.2f), Cover(Math.Min(cap, brim), 0.01f));
            }
            else if (style == 1)
            {
                c = Over(c, hair, Cover(top, 0.01f));
                float band = Math.Max(Math.Abs(head + 0.005f) - 0.03f, Math.Abs(y - 0.5f) - 0.035f);
                c = Over(c, new Color(0.8f, 0.15f, 0.12f), Cover(Math.Max(head, Math.Abs(y - 0.5f) - 0.035f), 0.01f) * Cover(band - 0.02f, 0.01f));
            }
            else
            {
                // This hairline reaches y = 0.55 in the middle and rises towards the sides,
                // staying clear of the brows at 0.595.
                c = Over(c, hair, Cover(Math.Max(head, y - 0.55f + (u - 0.5f) * (u - 0.5f) * 0.5f), 0.01f));
            }
            // A dirty smear of the night on everyone.
            float grime = TextureNoise.Value(u * 4f, v * 4f, 4, 90 + look);
            // Only noise above 0.65 leaves a mark, and coming last it stains face, clothes and
            // background alike.
            return Over(c, new Color(0.1f, 0.05f, 0.03f), Math.Clamp(grime - 0.65f, 0f, 1f) * 0.8f);
        });
    }
}
