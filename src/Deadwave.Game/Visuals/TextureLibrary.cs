/*
 * Maps texture names to the functions that paint them and hands out the results through one static
 * cache. Build runs once, during type initialisation, and stores delegates only, so no texture is
 * painted while the table is filled. Names, Contains, Get and Require all go through Cache,
 * whereas Make takes the recipe straight from the table and uses the disk cache its caller passes.
 * Visuals registers an asset for each name and also requests them in parallel on worker threads,
 * so recipes can run at the same time and must not depend on shared mutable state or on order.
 */
namespace Deadwave.Game;

/// <summary>
/// Every texture of the game by name, painted on first use (or read back from the disk cache, see
/// <see cref="GeneratedAssetCache"/>) and shared. Names in Visuals/README.md.
/// </summary>
public static class TextureLibrary
{
    /// <summary>
    /// Has to stay above Cache: static initialisers run in textual order, and Cache would be handed
    /// null if it came first.
    /// </summary>
    private static readonly Dictionary<string, Func<Texture>> Recipes = Build();
    private static readonly NamedCache<Texture> Cache = new(Recipes, GeneratedAssetCache.Texture);

    public static IReadOnlyList<string> Names => Cache.Names;

    public static bool Contains(string name) => Cache.Contains(name);

    /// <summary>The texture of that name, or null when the library has none.</summary>
    public static Texture? Get(string name) => Cache.Get(name);

    internal static Texture Require(string name) => Cache.Require(name);

    /// <summary>A texture made by its recipe through <paramref name="cache"/>, apart from the shared instances (for checks).</summary>
    internal static Texture Make(string name, AssetDiskCache? cache) => GeneratedAssetCache.Texture(cache, name, Recipes[name]);

    private static Dictionary<string, Func<Texture>> Build()
    {
        // Ordinal comparison makes the keys case-sensitive: in Make, "Brick" misses "brick" and
        // the indexer throws KeyNotFoundException.
        var r = new Dictionary<string, Func<Texture>>(StringComparer.Ordinal)
        {
            ["dirt"] = SurfaceTextures.Dirt,
            ["asphalt"] = SurfaceTextures.Asphalt,
            ["road"] = SurfaceTextures.Road,
            ["brick"] = SurfaceTextures.Brick,
            ["crate"] = SurfaceTextures.Crate,
            ["wood"] = SurfaceTextures.Wood,
            ["metal"] = SurfaceTextures.Metal,
            ["barrel"] = SurfaceTextures.Barrel,
            ["container"] = SurfaceTextures.Container,
            ["concrete"] = SurfaceTextures.Concrete,
            ["grass"] = SurfaceTextures.Grass,
            ["car_paint"] = SurfaceTextures.CarPaint,
            ["rubber"] = SurfaceTextures.Rubber,
            ["burlap"] = SurfaceTextures.Burlap,
            ["window_lit"] = () => SurfaceTextures.Window(true),
            ["window_dark"] = () => SurfaceTextures.Window(false),
            ["blood"] = InterfaceTextures.Blood,
            ["bullet_hole"] = InterfaceTextures.BulletHole,
            ["crosshair"] = InterfaceTextures.Crosshair,
            ["crosshair_cross"] = InterfaceTextures.CrosshairCross,
            ["crosshair_dot"] = InterfaceTextures.CrosshairDot,
            ["crosshair_circle"] = InterfaceTextures.CrosshairCircle,
            ["compass_ring"] = InterfaceTextures.CompassRing,
            ["crosshair_bar"] = InterfaceTextures.CrosshairBar,
            ["particle_dot"] = InterfaceTextures.SoftDot,
            ["particle_smoke"] = InterfaceTextures.Smoke,
            ["particle_flame"] = InterfaceTextures.Flame,
            ["particle_spark"] = InterfaceTextures.Spark,
            ["muzzle_flash"] = InterfaceTextures.MuzzleFlash,
            ["panel"] = InterfaceTextures.Panel,
            ["button"] = InterfaceTextures.Button,
            ["icon_health"] = InterfaceTextures.IconHealth,
            ["icon_coin"] = InterfaceTextures.IconCoin,
            ["icon_grenade"] = InterfaceTextures.IconGrenade,
            ["icon_skull"] = InterfaceTextures.IconSkull,
            ["wave_banner"] = InterfaceTextures.WaveBanner,
            ["alert_sign"] = InterfaceTextures.AlertSign,
            ["damage_arrow"] = InterfaceTextures.DamageArrow,
            ["headshot_banner"] = InterfaceTextures.HeadshotBanner,
            ["pain_vignette"] = InterfaceTextures.PainVignette,
            ["marker"] = InterfaceTextures.Marker,
            ["pointer_arrow"] = InterfaceTextures.PointerArrow,
            ["title_card"] = MenuTextures.TitleCard,
            ["icon_lock"] = MenuTextures.IconLock,
            ["icon_sound"] = MenuTextures.IconSound,
            ["icon_music"] = MenuTextures.IconMusic,
        };
        for (int look = 0; look < MenuTextures.SurvivorCount; look++)
        {
            // A for loop has one variable shared by its lambdas, which run after the loop ends;
            // without this copy each would paint with look equal to SurvivorCount.
            int l = look;
            // Names count from one and looks from zero, so "survivor_1" calls Survivor(0).
            r["survivor_" + (l + 1)] = () => MenuTextures.Survivor(l);
        }
        // New enum members get a recipe here without further edits, and renaming one renames its
        // texture. The foreach variable is fresh on each pass, so the lambda can capture it
        // directly; invariant lower-casing keeps the names independent of the system culture.
        foreach (ZombieLook look in Enum.GetValues<ZombieLook>())
            r["zombie_" + look.ToString().ToLowerInvariant()] = () => ZombieSkins.Paint(look);
        return r;
    }
}
