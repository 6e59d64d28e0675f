namespace Deadwave.Engine;

/// <summary>Ambient light and distance fog of the world being drawn; scenes set them through <see cref="SceneLighting"/>.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>Fog starts at this distance from the camera and hides everything beyond <see cref="FogEnd"/>.</summary>
    public static float FogStart { get; set; } = 20f;
    public static float FogEnd { get; set; } = 80f;

    internal static void Reset()
    {
        AmbientColor = new Color(0.35f, 0.35f, 0.4f);
        Fog = false;
        FogColor = new Color(0.1f, 0.1f, 0.12f);
        FogStart = 20f;
        FogEnd = 80f;
    }
}
