namespace Deadwave.Desktop;

/// <summary>
/// Lights the corners of the crowd's bodies on the processor, with the same sums the lighting shader does for every
/// fragment: ambient light and the sun, then each point or spot light by its falloff and cone, the material's colour and
/// tint, and the fog by the corner's distance. A corner comes out as what the texel is multiplied by (fog's share taken
/// out already) and the fog's share; the crowd's shader adds the emission and the fog's colour by that share. Bodies are
/// made of small boxes, so a corner's light differs little from its fragments'.
/// </summary>
internal static class CornerShading
{
    /// <summary>The lit colour of a corner (the texel's multiplier, fog's share taken out) and fog's share (0: none).</summary>
    public static Vector4 Shade(Vector3 position, Vector3 normal, Vector3 surface, bool lit, ReadOnlySpan<Lamp> lamps, in LightingPass pass)
    {
        Vector3 color = surface;
        if (lit)
        {
            Vector3 light = pass.Ambient + pass.SunColor * MathF.Max(Vector3.Dot(normal, -pass.SunDirection), 0f);
            for (int i = 0; i < lamps.Length; i++)
            {
                ref readonly Lamp lamp = ref lamps[i];
                Vector3 toLight = lamp.Position - position;
                float distance = toLight.Length();
                Vector3 l = toLight / MathF.Max(distance, 0.0001f);
                float fade = Math.Clamp(1f - distance / lamp.Range, 0f, 1f);
                fade *= fade;
                if (fade <= 0f) continue;
                if (lamp.Cone > -1.5f) fade *= SmoothStep(lamp.Cone, MathF.Min(lamp.Cone + 0.08f, 1f), Vector3.Dot(-l, lamp.Direction));
                light += lamp.Color * (fade * MathF.Max(Vector3.Dot(normal, l), 0f));
            }
            color *= light;
        }
        float fog = 0f;
        if (pass.Fog)
            fog = Math.Clamp((Vector3.Distance(pass.Eye, position) - pass.FogStart) / MathF.Max(pass.FogEnd - pass.FogStart, 0.001f), 0f, 1f);
        return new Vector4(color * (1f - fog), fog);
    }

    /// <summary>GLSL's smoothstep.</summary>
    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
