/*
 * Maps material names to factories and hands out the shared materials made from them. Build fills
 * the table once, when the static cache field is initialised, but the factories run only when a
 * name is first asked for, and they in turn fetch their textures from TextureLibrary. Four small
 * helpers cover the common kinds: textured surfaces, plain colours, glowing parts and particles.
 * Because a material is shared, changing a property on one changes it for everything that uses
 * that name; a per-object change needs an instance of its own.
 */
namespace Deadwave.Game;

/// <summary>
/// Every material of the game by name, made on first use and shared (one instance per name, so
/// identity comparisons hold). Texture scale is in repeats per metre: the Visuals meshes carry their
/// texture coordinates in metres, and a unit cube shows one repeat per face. Names in Visuals/README.md.
/// </summary>
public static class MaterialLibrary
{
    /// <summary>
    /// Build runs before this field is assigned, so it may only store factories. A factory that
    /// reads Cache, as the one for "ZombieSkin" does, works because it runs later; calling it
    /// inside Build would meet a null field.
    /// </summary>
    private static readonly NamedCache<Material> Cache = new(Build());

    public static IReadOnlyList<string> Names => Cache.Names;

    public static bool Contains(string name) => Cache.Contains(name);

    /// <summary>The material of that name, or null when the library has none.</summary>
    public static Material? Get(string name) => Cache.Get(name);

    /// <summary>
    /// For callers that count on the name being in the table: the result is not nullable, whereas
    /// Get makes the caller handle null.
    /// </summary>
    internal static Material Require(string name) => Cache.Require(name);

    /// <summary>The skin material of a zombie kind ("ZombieWalker", ...).</summary>
    public static Material ZombieSkin(ZombieLook look) => Cache.Require("Zombie" + look);

    /// <summary>
    /// The scale applies equally to both axes, and its inverse is the size of one repeat: 0.25
    /// spreads the texture over 4 m, 1f / 8f over 8 m. A surface needing different scales per axis,
    /// such as the barrel, builds its material directly. Without a tint the colour is white. Names
    /// such as "Wood" and "Door" share one texture and differ only by tint, yet are separate
    /// materials.
    /// </summary>
    private static Material Surface(string texture, float repeatsPerMetre, Color? tint = null) => new()
    {
        MainTexture = TextureLibrary.Require(texture),
        TextureScale = new Vector2(repeatsPerMetre),
        Color = tint ?? Color.White,
    };

    /// <summary>
    /// Sets no texture and leaves lighting, blending and scale at the defaults of Material.
    /// </summary>
    private static Material Plain(Color color) => new() { Color = color };

    /// <summary>
    /// Turning lighting off and emitting the same colour keeps the part at full colour in the dark.
    /// Given only a colour, it is opaque and untextured.
    /// </summary>
    private static Material Glow(Color color, Texture? texture = null, BlendMode blend = BlendMode.Opaque) => new()
    {
        Color = color,
        Emission = color,
        Lit = false,
        MainTexture = texture,
        Blend = blend,
    };

    /// <summary>
    /// Additive blending adds to what lies behind, so it can only brighten, which suits sparks,
    /// flame and muzzle flashes. Blood, dust and smoke need the transparent mode: the dark grey of
    /// "ParticleSmoke" would lighten the scene if added. The images are shared between entries, so
    /// "particle_dot" serves both "ParticleBlood" and "Beam" in different colours.
    /// </summary>
    private static Material Particle(string texture, Color color, bool additive) => new()
    {
        MainTexture = TextureLibrary.Require(texture),
        Color = color,
        Lit = false,
        Blend = additive ? BlendMode.Additive : BlendMode.Transparent,
    };

    private static Dictionary<string, Func<Material>> Build()
    {
        // Keys compare ordinally, so "dirt" does not match "Dirt". The indexer form lets a
        // repeated key silently replace the earlier entry instead of throwing, so a new name must
        // be checked against the existing ones.
        var r = new Dictionary<string, Func<Material>>(StringComparer.Ordinal)
        {
            // The world.
            ["Dirt"] = () => Surface("dirt", 0.25f),
            ["Asphalt"] = () => Surface("asphalt", 0.25f),
            ["Road"] = () => Surface("road", 1f / 8f),
            ["Brick"] = () => Surface("brick", 1f / 1.2f),
            ["Crate"] = () => Surface("crate", 1f),
            ["Wood"] = () => Surface("wood", 1f),
            ["Door"] = () => Surface("wood", 1f, new Color(0.55f, 0.32f, 0.25f)),
            ["Metal"] = () => Surface("metal", 1f),
            // The drum texture wraps once around a barrel of radius 0.3 m and covers its 0.9 m height.
            ["Barrel"] = () => new Material { MainTexture = TextureLibrary.Require("barrel"), TextureScale = new Vector2(1f / (MathF.Tau * 0.3f), 1f / 0.9f) },
            ["ContainerRed"] = () => Surface("container", 0.4f, new Color(0.62f, 0.2f, 0.14f)),
            ["ContainerBlue"] = () => Surface("container", 0.4f, new Color(0.18f, 0.32f, 0.55f)),
            ["ContainerGreen"] = () => Surface("container", 0.4f, new Color(0.2f, 0.42f, 0.25f)),
            ["Concrete"] = () => Surface("concrete", 1f / 3f),
            ["Grass"] = () => Surface("grass", 1f / 3f),
            ["Roof"] = () => Surface("asphalt", 0.5f, new Color(0.55f, 0.5f, 0.5f)),
            ["Water"] = () => Surface("concrete", 0.08f, new Color(0.12f, 0.3f, 0.38f)),
            ["Sand"] = () => Surface("dirt", 0.25f, new Color(0.95f, 0.84f, 0.6f)),
            ["Tile"] = () => Surface("concrete", 1.5f, new Color(0.72f, 0.8f, 0.78f)),
            ["WardWall"] = () => Surface("concrete", 0.5f, new Color(0.86f, 0.9f, 0.82f)),
            ["ShopFront"] = () => Surface("window_dark", 0.5f, new Color(0.9f, 0.75f, 0.55f)),
            ["Pier"] = () => Surface("wood", 0.5f, new Color(0.6f, 0.5f, 0.4f)),
            ["CraneYellow"] = () => Surface("metal", 0.5f, new Color(0.9f, 0.68f, 0.12f)),
            ["ArmyGreen"] = () => Surface("metal", 0.5f, new Color(0.36f, 0.42f, 0.24f)),
            ["SignRed"] = () => Glow(new Color(0.95f, 0.15f, 0.1f)),
            ["SignGreen"] = () => Glow(new Color(0.2f, 0.95f, 0.45f)),
            ["Floodlight"] = () => Glow(new Color(0.95f, 0.97f, 1f)),
            ["CarWreck"] = () => Surface("car_paint", 0.8f),
            ["Rubber"] = () => Surface("rubber", 1f),
            ["Sandbag"] = () => Surface("burlap", 2f),
            ["Glass"] = () => Surface("window_dark", 1f),
            ["WindowLit"] = () => new Material { MainTexture = TextureLibrary.Require("window_lit"), Lit = false },
            ["WindowDark"] = () => Surface("window_dark", 1f),
            ["LampPost"] = () => Surface("metal", 1f, new Color(0.28f, 0.32f, 0.3f)),
            ["LampGlow"] = () => Glow(new Color(1f, 0.82f, 0.5f)),
            ["MineLight"] = () => Glow(new Color(1f, 0.1f, 0.05f)),

            // Zombies (one material per body; "_Progress" and "_TintColor" are set on a body's own instance).
            ["HunterEyes"] = () => Glow(new Color(1f, 0.08f, 0.04f)),
            ["Spit"] = () => Glow(new Color(0.55f, 0.85f, 0.15f)),
            ["HealthBarBack"] = () => new Material { Color = new Color(0.08f, 0.02f, 0.02f), Lit = false },
            ["HealthBarFill"] = () => new Material { Color = new Color(0.85f, 0.1f, 0.08f), Lit = false },

            // Decals and HUD.
            ["Blood"] = () => new Material { MainTexture = TextureLibrary.Require("blood"), Blend = BlendMode.Transparent },
            ["BulletHole"] = () => new Material { MainTexture = TextureLibrary.Require("bullet_hole"), Blend = BlendMode.Transparent },
            ["Crosshair"] = () => new Material { MainTexture = TextureLibrary.Require("crosshair"), Lit = false, Blend = BlendMode.Transparent },
            ["Beam"] = () =>
            {
                Material m = Particle("particle_dot", Color.White, additive: true);
                // The cyan goes into the "_TintColor" property while Color stays white, which is
                // why this entry needs a block body rather than the helper alone. It is set on the
                // shared material and is thus the starting tint for every user of "Beam".
                m.SetColor("_TintColor", new Color(0.3f, 0.9f, 1f));
                return m;
            },

            // Particles.
            ["ParticleBlood"] = () => Particle("particle_dot", new Color(0.45f, 0.02f, 0.02f), additive: false),
            ["ParticleDust"] = () => Particle("particle_smoke", new Color(0.55f, 0.5f, 0.42f), additive: false),
            ["ParticleSparks"] = () => Particle("particle_spark", new Color(1f, 0.8f, 0.4f), additive: true),
            ["ParticleSmoke"] = () => Particle("particle_smoke", new Color(0.3f, 0.3f, 0.3f), additive: false),
            ["ParticleMuzzle"] = () => Particle("muzzle_flash", new Color(1f, 0.85f, 0.55f), additive: true),
            ["ParticleFlame"] = () => Particle("particle_flame", new Color(1f, 0.7f, 0.35f), additive: true),
            ["MuzzleFlash"] = () => Particle("muzzle_flash", Color.White, additive: true),

            // Weapons.
            ["GunMetal"] = () => Surface("metal", 2f, new Color(0.3f, 0.31f, 0.34f)),
            ["GunPolymer"] = () => Plain(new Color(0.09f, 0.09f, 0.1f)),
            ["GunWood"] = () => Surface("wood", 2f, new Color(0.75f, 0.45f, 0.3f)),
            ["GunTan"] = () => Plain(new Color(0.55f, 0.46f, 0.32f)),
            ["Brass"] = () => Surface("metal", 4f, new Color(0.95f, 0.72f, 0.3f)),
            ["ShellRed"] = () => Plain(new Color(0.6f, 0.08f, 0.06f)),
            ["Steel"] = () => Surface("metal", 2f, new Color(0.9f, 0.92f, 0.95f)),
            ["Olive"] = () => Surface("metal", 2f, new Color(0.4f, 0.45f, 0.25f)),
            ["FlameTank"] = () => Surface("metal", 2f, new Color(0.7f, 0.12f, 0.08f)),
            ["RailGlow"] = () => Glow(new Color(0.3f, 0.8f, 1f)),
            ["BeamGlow"] = () => Glow(new Color(0.4f, 1f, 0.5f)),
            ["PilotFlame"] = () => Glow(new Color(0.35f, 0.55f, 1f)),
            ["String"] = () => Plain(new Color(0.8f, 0.78f, 0.7f)),
        };
        // Gives each ZombieLook value its own entry, keyed just as the ZombieSkin method builds
        // its lookup, so the two must change together. A new enum value is registered here without
        // further edits but also needs its texture in TextureLibrary.
        foreach (ZombieLook look in Enum.GetValues<ZombieLook>())
        {
            // Walker becomes the texture name "zombie_walker" and the material name
            // "ZombieWalker". Invariant lowercasing keeps the name the same under cultures with
            // other casing rules, such as Turkish for the letter I. The variable is declared
            // inside the loop, so each factory captures its own name.
            string texture = "zombie_" + look.ToString().ToLowerInvariant();
            // The texture is looked up inside the factory, so a missing one shows up only when
            // that zombie's material is first requested, not at startup.
            r["Zombie" + look] = () => new Material { MainTexture = TextureLibrary.Require(texture) };
        }
        // The walker's skin under the generic name scenes use for "a zombie".
        r["ZombieSkin"] = () => Cache.Require("ZombieWalker");
        // The "ZombieSkin" entry goes through the cache instead of making a second material, so it
        // and "ZombieWalker" yield the same instance and identity comparisons between them hold.
        // It is written after the loop, so it would replace the entry of a look named Skin.
        return r;
    }
}
