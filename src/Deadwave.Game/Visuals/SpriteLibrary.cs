namespace Deadwave.Game;

/// <summary>The HUD and menu pictures as sprites (each the whole of the texture of the same name).</summary>
public static class SpriteLibrary
{
    private static readonly string[] SpriteNames =
    [
        "panel", "button", "icon_health", "icon_coin", "icon_grenade", "icon_skull", "wave_banner", "alert_sign",
        "damage_arrow", "headshot_banner", "pain_vignette", "crosshair", "crosshair_cross", "crosshair_dot", "crosshair_circle", "compass_ring", "marker", "blood", "title_card", "icon_lock",
        "icon_sound", "icon_music", "survivor_1", "survivor_2", "survivor_3",
    ];

    private static readonly NamedCache<Sprite> Cache = new(SpriteNames.ToDictionary(n => n, n => (Func<Sprite>)(() => new Sprite(TextureLibrary.Require(n)))));

    public static IReadOnlyList<string> Names => Cache.Names;

    public static Sprite? Get(string name) => Cache.Get(name);
}
