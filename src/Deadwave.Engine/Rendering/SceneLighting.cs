/*
 * Copies its fields into the static RenderSettings on enabling, so the last one enabled wins.
 */
namespace Deadwave.Engine;

/// <summary>Sets the scene's ambient light and fog when it wakes.</summary>
public sealed class SceneLighting : Behaviour
{
    public Color AmbientColor = new(0.35f, 0.35f, 0.4f);
    /// <summary>
    /// Starts true, unlike RenderSettings.Fog, so a component left at its defaults turns fog on.
    /// </summary>
    public bool Fog = true;
    public Color FogColor = new(0.1f, 0.1f, 0.12f);
    public float FogStart = 20f;
    public float FogEnd = 80f;

    protected override void OnEnable()
    {
        RenderSettings.AmbientColor = AmbientColor;
        RenderSettings.Fog = Fog;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStart = FogStart;
        RenderSettings.FogEnd = FogEnd;
    }
}
