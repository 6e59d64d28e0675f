using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

/// <summary>How the crowd's parts are placed in the world on the processor before they are drawn in a few large calls.</summary>
public sealed class BodyPlacingTests
{
    private const int Width = 1280, Height = 720;
    private static readonly Vector3 Eye = new(0.4f, 1.2f, -4f);

    private static BodyBatches.ViewPlace ViewOf(Vector3 target)
    {
        Matrix4x4 view = Matrix4x4.CreateLookAtLeftHanded(Eye, target, Vector3.UnitY);
        return new BodyBatches.ViewPlace(Eye, view * SceneRenderer.Projection(65f, (float)Width / Height, 0.1f, 100f), Width, Height);
    }

    public static TheoryData<string, string> Placements => new()
    {
        { "Cube", "turned" },
        { "Cube", "stretched" },
        { "Cube", "mirrored" },
        { "Sphere", "turned" },
        { "Sphere", "mirrored" },
    };

    private static Matrix4x4 Placement(string kind) => kind switch
    {
        "turned" => Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f) * Matrix4x4.CreateTranslation(0.5f, 1f, 1f),
        "stretched" => Matrix4x4.CreateScale(2f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0f, 1f, 1f),
        _ => Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(-0.5f) * Matrix4x4.CreateTranslation(-0.3f, 1f, 0.5f),
    };

    /// <summary>
    /// The placed triangles are exactly the part's triangles that the rasteriser would keep, in OpenGL's winding, each
    /// corner written once with its normal turned to face out of the part (mirrored parts included).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void PlacedTrianglesAreThePartsTrianglesFacingTheEye(string primitive, string placement)
    {
        Mesh mesh = Mesh.Primitive(primitive)!;
        Matrix4x4 world = Placement(placement);
        Vector3 centre = Vector3.Transform(mesh.Bounds.Center, world);
        BodyBatches.PlacedBuffers output = Buffers(5);
        int v = 5, n = 7;
        BodyBatches.PlacePart(mesh, world, ViewOf(centre), new BodyBatches.CornerLight(Vector3.One, true, [], Fogged), output, ref v, ref n);

        // Every triangle facing the eye that holds a pixel centre must be there; nothing else facing away may be.
        BodyBatches.ViewPlace view = ViewOf(centre);
        var needed = new List<string>();
        var facing = new HashSet<string>();
        var used = new HashSet<int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(mesh.Vertices[mesh.Indices[i]], world);
            Vector3 b = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], world);
            Vector3 c = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], world);
            // The winding as placed, as the rasteriser would see it (a mirrored part shows its far side, as when drawn whole).
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), Eye - a) <= 0f) continue;
            facing.Add(Key(a, c, b));
            if (!HoldsACentre(Pixel(a, view), Pixel(b, view), Pixel(c, view), Width, Height)) continue;
            needed.Add(Key(a, c, b));
            used.UnionWith([mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]]);
        }
        var actual = new List<string>();
        for (int i = 7; i < n; i += 3)
            actual.Add(Key(Corner(output, output.Indices[i]), Corner(output, output.Indices[i + 1]), Corner(output, output.Indices[i + 2])));
        Assert.NotEmpty(needed);
        Assert.Empty(needed.Except(actual));
        Assert.Empty(actual.Except(facing));
        Assert.Equal(actual.Count, actual.Distinct().Count());
        Assert.InRange(v - 5, used.Count, mesh.Vertices.Length);
        for (int k = 0; k < v - 5; k++)
        {
            Vector3 p = Corner(output, k);
            var normal = new Vector3(output.Normals![(k + 5) * 3], output.Normals![(k + 5) * 3 + 1], output.Normals![(k + 5) * 3 + 2]);
            Assert.Equal(1f, normal.Length(), 3);
            Assert.True(Vector3.Dot(normal, p - centre) > 0f, $"corner {k}'s normal points into the {placement} {primitive}");
            // Each corner is lit where it lies: the fog's share follows its own distance from the eye.
            Assert.Equal(Math.Clamp(Vector3.Distance(Eye, p) / 8f, 0f, 1f), output.Shades[(k + 5) * 4 + 3], 4);
        }
    }

    /// <summary>Seen from far enough, the small triangles that would give no fragment are not handed to the rasteriser at all.</summary>
    [Fact]
    public void AFarPartKeepsOnlyTrianglesThatCoverAPixelCentre()
    {
        Mesh mesh = Mesh.Sphere;
        Matrix4x4 world = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0f, 1f, 60f);
        int v = 0, n = 0;
        BodyBatches.PlacePart(mesh, world, ViewOf(new Vector3(0f, 1f, 60f)), new BodyBatches.CornerLight(Vector3.One, true, [], Fogged), Buffers(0), ref v, ref n);
        Assert.InRange(n / 3, 1, mesh.Indices.Length / 3 / 8);
    }

    /// <summary>No sun, fog from the eye out to 8 m.</summary>
    private static readonly LightingPass Fogged = new(Eye, new Vector3(0.2f), -Vector3.UnitY, Vector3.Zero, true, 0f, 8f, Vector3.Zero);

    private static BodyBatches.PlacedBuffers Buffers(int start) =>
        new(new float[3000 * 3], new float[3000 * 2], new float[3000 * 4], new ushort[9000], start, new float[3000 * 3]);

    private static Vector2 Pixel(Vector3 world, BodyBatches.ViewPlace view)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view.ViewProjection);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * view.Width, (clip.Y / clip.W + 1f) * 0.5f * view.Height);
    }

    private static Vector3 Corner(BodyBatches.PlacedBuffers o, int index) =>
        new(o.Positions[(o.Start + index) * 3], o.Positions[(o.Start + index) * 3 + 1], o.Positions[(o.Start + index) * 3 + 2]);

    private static string Key(Vector3 a, Vector3 b, Vector3 c) => string.Join(";", new[] { a, b, c }.Select(p => $"{p.X:0.000},{p.Y:0.000},{p.Z:0.000}"));

    /// <summary>
    /// Against an exact test of every pixel centre: a triangle said to miss every centre never holds one (which would leave
    /// a hole in the picture), and most triangles much smaller than a pixel are found to miss.
    /// </summary>
    [Fact]
    public void ATriangleSaidToMissEveryPixelCentreHoldsNone()
    {
        var random = new Random(26);
        int small = 0, smallMissed = 0;
        for (int t = 0; t < 20_000; t++)
        {
            float reach = t % 2 == 0 ? 0.4f : 3f;
            var a = new Vector2(random.NextSingle() * 12f - 2f, random.NextSingle() * 12f - 2f);
            Vector2 b = a + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * reach;
            Vector2 c = a + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * reach;
            bool missed = BodyBatches.MissesEverySample(a, b, c, 8, 8);
            if (missed) Assert.False(HoldsACentre(a, b, c, 8, 8), $"({a}, {b}, {c}) holds a pixel centre");
            if (reach < 1f && a.X is > 0f and < 8f && a.Y is > 0f and < 8f)
            {
                small++;
                if (missed) smallMissed++;
            }
        }
        Assert.True(smallMissed > small / 2, $"only {smallMissed} of {small} small triangles were found to miss");
    }

    [Fact]
    public void TrianglesOffTheViewMissAndOnesWithACornerBehindTheEyeAreKept()
    {
        Assert.True(BodyBatches.MissesEverySample(new(-5f, 1f), new(-1f, 1f), new(-3f, 6f), 8, 8));
        Assert.True(BodyBatches.MissesEverySample(new(9f, 1f), new(12f, 1f), new(10f, 6f), 8, 8));
        Assert.True(BodyBatches.MissesEverySample(new(1f, 8.6f), new(6f, 8.6f), new(3f, 12f), 8, 8));
        Assert.False(BodyBatches.MissesEverySample(new(float.NaN), new(1f, 1f), new(2f, 2f), 8, 8));
        // A thin sliver along a row of centres still holds them.
        Assert.False(BodyBatches.MissesEverySample(new(0f, 2.45f), new(8f, 2.5f), new(8f, 2.55f), 8, 8));
    }

    private static bool HoldsACentre(Vector2 a, Vector2 b, Vector2 c, int width, int height)
    {
        Vector2 min = Vector2.Max(Vector2.Min(a, Vector2.Min(b, c)), Vector2.Zero), max = Vector2.Min(Vector2.Max(a, Vector2.Max(b, c)), new Vector2(width, height));
        for (int y = (int)min.Y; y < max.Y; y++)
            for (int x = (int)min.X; x < max.X; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
                bool degenerate = d1 == 0f && d2 == 0f && d3 == 0f;
                if (!degenerate && ((d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f))) return true;
            }
        return false;
    }

    private static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;
}
