using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

/// <summary>The crowd's corners are lit on the processor with the lighting shader's own sums.</summary>
public sealed class CornerShadingTests : EngineTest
{
    private static readonly Vector3 Grey = new(0.5f);
    private static readonly Vector3 Ambient = new(0.1f);

    /// <summary>A sun straight down at 0.8, no fog, the eye 3 m up.</summary>
    private static readonly LightingPass Sunny = new(new Vector3(0f, 3f, 0f), Ambient, -Vector3.UnitY, new Vector3(0.8f), false, 0f, 0f, Vector3.Zero);

    /// <summary>No sun; fog from 10 to 30 m of an eye at the origin.</summary>
    private static readonly LightingPass Foggy = new(Vector3.Zero, Ambient, -Vector3.UnitY, Vector3.Zero, true, 10f, 30f, new Vector3(0.3f));

    private static readonly LightingPass Dark = Sunny with { SunColor = Vector3.Zero };

    private static readonly Lamp Red = new(new Vector3(0f, 2f, 0f), 4f, new Vector3(1f, 0f, 0f), Lamp.NoCone, -Vector3.UnitY);
    private static readonly float Cos30 = MathF.Cos(30f * Mathf.Deg2Rad);

    // Expected figures worked out by hand from the shader: light = ambient + sun·max(n·−sunDir, 0) + Σ colour·fade·max(n·l, 0),
    // fade = (1 − d/range)² (times the cone's smoothstep for a spot), then fog by distance; the fog's share comes out last.
    private static readonly Dictionary<string, (Vector3 Position, Vector3 Normal, Lamp[] Lamps, LightingPass Pass, Vector4 Expected)> Cases = new()
    {
        ["sun on a face turned up"] = (Vector3.Zero, Vector3.UnitY, [], Sunny, new(0.45f, 0.45f, 0.45f, 0f)),
        ["sun on a face turned aside"] = (Vector3.Zero, Vector3.UnitX, [], Sunny, new(0.05f, 0.05f, 0.05f, 0f)),
        ["sun under a face turned down"] = (Vector3.Zero, -Vector3.UnitY, [], Sunny, new(0.05f, 0.05f, 0.05f, 0f)),
        ["point light halfway in its reach"] = (Vector3.Zero, Vector3.UnitY, [Red], Dark, new(0.175f, 0.05f, 0.05f, 0f)),
        ["point light on a slanted face"] = (Vector3.Zero, Vector3.Normalize(new Vector3(1f, 1f, 0f)), [Red], Dark, new(0.05f + 0.125f * 0.70710677f, 0.05f, 0.05f, 0f)),
        ["point light out of reach"] = (new Vector3(0f, -3f, 0f), Vector3.UnitY, [Red], Dark, new(0.05f, 0.05f, 0.05f, 0f)),
        ["point light behind the face"] = (Vector3.Zero, -Vector3.UnitY, [Red], Dark, new(0.05f, 0.05f, 0.05f, 0f)),
        ["spot light inside its cone"] = (Vector3.Zero, Vector3.UnitY, [Red with { Cone = Cos30 }], Dark, new(0.175f, 0.05f, 0.05f, 0f)),
        ["spot light outside its cone"] = (new Vector3(1.2f, 0f, 0f), Vector3.UnitY, [Red with { Cone = Cos30 }], Dark, new(0.05f, 0.05f, 0.05f, 0f)),
        ["two lights add up"] = (Vector3.Zero, Vector3.UnitY, [Red, Red with { Color = new Vector3(0f, 0f, 2f) }], Dark, new(0.175f, 0.05f, 0.3f, 0f)),
        ["fog nearer than its start"] = (new Vector3(0f, 0f, 5f), Vector3.UnitY, [], Foggy, new(0.05f, 0.05f, 0.05f, 0f)),
        ["fog halfway"] = (new Vector3(0f, 0f, 20f), Vector3.UnitY, [], Foggy, new(0.025f, 0.025f, 0.025f, 0.5f)),
        ["fog beyond its end"] = (new Vector3(0f, 0f, 40f), Vector3.UnitY, [], Foggy, new(0f, 0f, 0f, 1f)),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ACornerIsLitAsTheShaderLightsAFragment(string name)
    {
        (Vector3 position, Vector3 normal, Lamp[] lamps, LightingPass pass, Vector4 expected) = Cases[name];
        Vector4 shade = CornerShading.Shade(position, normal, Grey, true, lamps, pass);
        Assert.True(Vector4.Distance(expected, shade) < 1e-4f, $"{name}: {shade}, not {expected}");
    }

    /// <summary>Inside the cone's soft edge a spot light fades smoothly: a quarter of the way in, smoothstep gives 0.15625.</summary>
    [Fact]
    public void ASpotLightFadesAcrossItsConesEdge()
    {
        const float cone = 0.8f;
        // A corner 2 m below the light, off its axis by the angle whose cosine is a quarter of the way across the edge.
        float along = cone + 0.02f, angle = MathF.Acos(along);
        var position = new Vector3(2f * MathF.Tan(angle), 0f, 0f);
        Lamp spot = Red with { Cone = cone, Range = 100f };
        var toLight = Vector3.Normalize(spot.Position - position);
        float distance = Vector3.Distance(spot.Position, position);
        float fade = (1f - distance / 100f) * (1f - distance / 100f) * 0.15625f;
        Vector4 shade = CornerShading.Shade(position, toLight, Vector3.One, true, [spot], Dark);
        Assert.Equal(0.1f + fade, shade.X, 4);
    }

    /// <summary>A material's colour and tint multiply its texels whether lit or not; an unlit one ignores every light but the fog.</summary>
    [Fact]
    public void TheTintAndColourCarryAndAnUnlitMaterialIgnoresTheLights()
    {
        var material = new Material("Tinted") { Color = new Color(1f, 0.5f, 0.2f) };
        material.SetColor("_TintColor", new Color(0.5f, 1f, 2f));
        Vector3 surface = BodyBatches.SurfaceOf(material);
        // The colour reaches the shader in bytes: 0.5 is 128 / 255.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 128f / 255f, 51f / 255f * 2f), surface) < 1e-5f, surface.ToString());
        Assert.Equal(Vector3.One, BodyBatches.SurfaceOf(new Material("Plain")));

        Vector4 unlit = CornerShading.Shade(Vector3.Zero, Vector3.UnitY, surface, false, [Red], Sunny);
        Assert.Equal(new Vector4(surface, 0f), unlit);
        Vector4 fogged = CornerShading.Shade(new Vector3(0f, 0f, 20f), Vector3.UnitY, surface, false, [], Foggy);
        Assert.True(Vector4.Distance(new Vector4(surface * 0.5f, 0.5f), fogged) < 1e-5f, fogged.ToString());
    }
}
