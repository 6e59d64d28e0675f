namespace Deadwave.Game;

/// <summary>
/// The few materials the weapon templates name ("material:WeaponBulletHole", ...), made in code so the
/// templates load on their own; scenes may point the same templates at other named materials instead.
/// </summary>
public static class WeaponMaterials
{
    public const string BulletHole = "WeaponBulletHole";
    public const string Beam = "WeaponBeam";
    public const string RailSlug = "WeaponRailSlug";
    public const string Flame = "WeaponFlame";
    public const string GunMetal = "WeaponGunMetal";

    /// <summary>Registers the materials with the asset registry (harmless to repeat).</summary>
    public static void Register()
    {
        Assets.Register("material", BulletHole, MakeBulletHole);
        Assets.Register("material", Beam, MakeBeam);
        Assets.Register("material", RailSlug, MakeRailSlug);
        Assets.Register("material", Flame, MakeFlame);
        Assets.Register("material", GunMetal, MakeGunMetal);
    }

    private static Material MakeBulletHole() => new(BulletHole)
    {
        MainTexture = Texture.Generate(BulletHole, 32, 32, HolePixel),
        Blend = BlendMode.Transparent,
    };

    /// <summary>A dark, ragged round hole with a scorched rim that fades out at the edge.</summary>
    private static Color HolePixel(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        float ragged = 0.06f * MathF.Sin(MathF.Atan2(dy, dx) * 7f);
        if (r < 0.35f + ragged) return new Color(0.02f, 0.02f, 0.02f, 1f);
        float rim = Mathf.Clamp01((1f - r) / 0.65f);
        return new Color(0.12f, 0.1f, 0.08f, rim * rim * 0.85f);
    }

    private static Material MakeBeam() => new(Beam) { Lit = false, Blend = BlendMode.Additive };

    private static Material MakeRailSlug() => new(RailSlug)
    {
        Color = new Color(0.45f, 0.9f, 1f),
        Emission = new Color(0.45f, 0.9f, 1f),
        Lit = false,
    };

    private static Material MakeFlame() => new(Flame)
    {
        Color = new Color(1f, 0.55f, 0.15f, 0.85f),
        Emission = new Color(1f, 0.45f, 0.1f),
        Lit = false,
        Blend = BlendMode.Additive,
    };

    private static Material MakeGunMetal() => new(GunMetal) { Color = new Color(0.22f, 0.23f, 0.25f) };
}
