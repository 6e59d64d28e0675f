using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// The light of one render pass that is the same for everything drawn in it: the eye (for fog), ambient light, the sun
/// and the fog. Given to the lighting shader as uniforms, and to the crowd's workers, which light corners with it.
/// </summary>
internal readonly record struct LightingPass(Vector3 Eye, Vector3 Ambient, Vector3 SunDirection, Vector3 SunColor, bool Fog, float FogStart, float FogEnd, Vector3 FogColor)
{
    /// <summary>The pass seen from <paramref name="eye"/> under <paramref name="sun"/> (none: no sunlight, only ambient).</summary>
    public static LightingPass Of(Vector3 eye, Light? sun) => new(
        eye,
        LitShader.Rgb(RenderSettings.AmbientColor),
        sun != null ? sun.Transform.Forward : -Vector3.UnitY,
        sun != null ? LitShader.Rgb(sun.Color) * sun.Intensity : Vector3.Zero,
        RenderSettings.Fog,
        RenderSettings.FogStart,
        RenderSettings.FogEnd,
        LitShader.Rgb(RenderSettings.FogColor));
}
