using Deadwave.Desktop;
using Deadwave.Game;

namespace Deadwave.Desktop.Tests;

/// <summary>Big surfaces cut into tiles: the same surface, drawn with the lights that reach each part of it.</summary>
public sealed class SurfaceTilesTests : EngineTest
{
    public static TheoryData<string, int, int, int, int> Cuts() => new()
    {
        // The zombie arena's ground (a thin box), a plane cut unevenly, a long curved wall and a sphere (corners all over).
        { "ground", 0, 5, 2, 5 },
        { "plane", 0, 3, 2, 7 },
        { "cylinder", 0, 4, 1, 3 },
        { "sphere", 1, 2, 2, 3 },
    };

    private static Mesh Sample(string name) => name switch
    {
        "ground" => new MeshBuilder().Box(new Vector3(0f, -0.05f, 0f), new Vector3(120f, 0.1f, 120f)).Build("Ground"),
        "plane" => Mesh.Plane,
        "cylinder" => Mesh.Cylinder,
        _ => Mesh.Sphere,
    };

    private static float Area(Mesh m, int t) =>
        Vector3.Cross(m.Vertices[m.Indices[t + 1]] - m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 2]] - m.Vertices[m.Indices[t]]).Length() * 0.5f;

    private static float TotalArea(Mesh m)
    {
        float sum = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3) sum += Area(m, t);
        return sum;
    }

    /// <summary>The original triangle under a point of the surface, with the point's weights for its corners; null when none holds it.</summary>
    private static (int Triangle, Vector3 Weights)? Under(Mesh m, Vector3 p, Vector3 facing)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f || Vector3.Dot(Vector3.Normalize(n), facing) < 0.999f) continue;
            n = Vector3.Normalize(n);
            if (MathF.Abs(Vector3.Dot(p - a, n)) > 1e-3f) continue;
            // Barycentric weights of p in (a, b, c), in doubles: the ground's sides are 1,200 times longer than high.
            Vector3 v0 = b - a, v1 = c - a, v2 = p - a;
            static double Dot(Vector3 x, Vector3 y) => (double)x.X * y.X + (double)x.Y * y.Y + (double)x.Z * y.Z;
            double d00 = Dot(v0, v0), d01 = Dot(v0, v1), d11 = Dot(v1, v1), d20 = Dot(v2, v0), d21 = Dot(v2, v1);
            double den = d00 * d11 - d01 * d01;
            double wb = (d11 * d20 - d01 * d21) / den, wc = (d00 * d21 - d01 * d20) / den, wa = 1.0 - wb - wc;
            if (wa >= -1e-4 && wb >= -1e-4 && wc >= -1e-4) return (t, new Vector3((float)wa, (float)wb, (float)wc));
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void TheTilesTogetherAreTheSurfaceWithItsOwnCoordinatesAndFacing(string sample, int axisU, int cellsU, int axisV, int cellsV)
    {
        Mesh whole = Sample(sample);
        SurfaceTiles cut = SurfaceTiles.Cut(whole, axisU, cellsU, axisV, cellsV);
        Assert.InRange(cut.Tiles.Length, 2, cellsU * cellsV);
        Assert.Equal(TotalArea(whole), cut.Tiles.Sum(TotalArea), TotalArea(whole) * 1e-4f);

        Vector3 min = whole.Bounds.Min, size = whole.Bounds.Size;
        for (int i = 0; i < cut.Tiles.Length; i++)
        {
            Mesh tile = cut.Tiles[i];
            Assert.Equal(tile.Bounds, cut.Bounds[i]);
            // A tile lies in one cell of the grid.
            Vector3 middle = tile.Bounds.Center;
            int cu = (int)((middle[axisU] - min[axisU]) / (size[axisU] / cellsU)), cv = (int)((middle[axisV] - min[axisV]) / (size[axisV] / cellsV));
            Assert.True(tile.Bounds.Size[axisU] <= size[axisU] / cellsU + 1e-3f && tile.Bounds.Size[axisV] <= size[axisV] / cellsV + 1e-3f, $"{tile.Name} spans more than a cell.");
            Assert.InRange(tile.Bounds.Min[axisU], min[axisU] + cu * size[axisU] / cellsU - 1e-3f, float.MaxValue);
            Assert.InRange(tile.Bounds.Min[axisV], min[axisV] + cv * size[axisV] / cellsV - 1e-3f, float.MaxValue);

            // Each tile triangle faces the way the original under it does and carries the original's texture coordinates and normal.
            for (int t = 0; t < tile.Indices.Length; t += 3)
            {
                Vector3 a = tile.Vertices[tile.Indices[t]], b = tile.Vertices[tile.Indices[t + 1]], c = tile.Vertices[tile.Indices[t + 2]];
                Vector3 facing = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                Vector3 centre = (a + b + c) / 3f;
                (int Triangle, Vector3 Weights)? under = Under(whole, centre, facing);
                Assert.True(under.HasValue, $"{tile.Name} triangle {t / 3} lies on no original triangle facing its way.");
                (int o, Vector3 w) = under!.Value;
                Vector2 uv = (tile.Uvs[tile.Indices[t]] + tile.Uvs[tile.Indices[t + 1]] + tile.Uvs[tile.Indices[t + 2]]) / 3f;
                Vector2 expectedUv = whole.Uvs[whole.Indices[o]] * w.X + whole.Uvs[whole.Indices[o + 1]] * w.Y + whole.Uvs[whole.Indices[o + 2]] * w.Z;
                Assert.True(Vector2.Distance(uv, expectedUv) < 1e-3f, $"{tile.Name} triangle {t / 3}: uv {uv}, the surface has {expectedUv} there.");
                Vector3 normal = (tile.Normals[tile.Indices[t]] + tile.Normals[tile.Indices[t + 1]] + tile.Normals[tile.Indices[t + 2]]) / 3f;
                Vector3 expectedNormal = whole.Normals[whole.Indices[o]] * w.X + whole.Normals[whole.Indices[o + 1]] * w.Y + whole.Normals[whole.Indices[o + 2]] * w.Z;
                Assert.True(Vector3.Distance(normal, expectedNormal) < 1e-3f, $"{tile.Name} triangle {t / 3}: normal {normal}, the surface has {expectedNormal} there.");
            }
        }
    }

    [Fact]
    public void OnlySurfacesWiderThanATileAreCutAlongTheirWidestSidesInTheWorldOnce()
    {
        Mesh cube = Mesh.Cube;
        Assert.Null(SurfaceTiles.For(cube, Matrix4x4.CreateScale(12f, 3f, 16f)));
        // A ground: a flat box 100 × 100 m; a wall 60 m long and 8 m high, turned to run along z.
        SurfaceTiles ground = SurfaceTiles.For(cube, Matrix4x4.CreateScale(100f, 1f, 100f))!;
        Assert.Equal(25, ground.Bounds.Select(b => (b.Center.X, b.Center.Z)).Distinct().Count());
        Assert.All(ground.Bounds, b => Assert.Equal(1f, b.Size.Y, 3));
        SurfaceTiles wall = SurfaceTiles.For(cube, Matrix4x4.CreateScale(60f, 8f, 0.3f) * Matrix4x4.CreateRotationY(MathF.PI / 2f))!;
        Assert.Equal(3, wall.Bounds.Select(b => b.Center.X).Distinct().Count());
        Assert.All(wall.Bounds, b => Assert.Equal(1f, b.Size.Y, 3));
        Assert.Same(ground, SurfaceTiles.For(cube, Matrix4x4.CreateScale(100f, 1f, 100f) * Matrix4x4.CreateTranslation(5f, 0f, 5f)));
        // Past the most tiles a side takes, the tiles grow.
        Assert.Equal(SurfaceTiles.MaxTilesPerSide * SurfaceTiles.MaxTilesPerSide, SurfaceTiles.For(cube, Matrix4x4.CreateScale(1000f, 1f, 1000f))!.Bounds.Select(b => (b.Center.X, b.Center.Z)).Distinct().Count());
    }

    [Fact]
    public void EachTileOfTheArenaGroundWeighsOnlyTheLampsThatReachIt()
    {
        GameAssembly.Register();
        GameStatics.Reset();
        ServiceDatabase.UseInMemory();
        ZombieArenaScene.Register();
        SceneManager.LoadNow(ZombieArenaScene.SceneName);
        MeshRenderer ground = SceneObject.Find("Ground Surface")!.GetComponent<MeshRenderer>()!;
        Light[] lamps = [.. Light.All.Where(l => l.Type == LightType.Point)];
        Vector4[] reach = [.. lamps.Select(l => new Vector4(l.Transform.Position, l.Range))];
        Matrix4x4 world = ground.Transform.LocalToWorldMatrix;

        Assert.Equal((1UL << lamps.Length) - 1, SceneRenderer.LightsReaching(ground.Bounds, reach));
        SurfaceTiles tiles = SurfaceTiles.For(ground.Mesh!, world)!;
        ulong seen = 0;
        var weighed = new List<int>();
        foreach (Bounds local in tiles.Bounds)
        {
            Bounds box = local.Transformed(world);
            ulong mask = SceneRenderer.LightsReaching(box, reach);
            for (int i = 0; i < lamps.Length; i++)
            {
                // A lamp is in the mask exactly when some point of the tile lies within its range.
                float gap = Vector3.Distance(Vector3.Clamp(lamps[i].Transform.Position, box.Min, box.Max), lamps[i].Transform.Position);
                Assert.Equal(gap <= lamps[i].Range, (mask & (1UL << i)) != 0);
            }
            seen |= mask;
            weighed.Add(System.Numerics.BitOperations.PopCount(mask));
        }
        Assert.Equal((1UL << lamps.Length) - 1, seen);
        // The four lamps by the player stand round one tile's corners; the whole ground weighs all five everywhere.
        Assert.True(weighed.Max() < lamps.Length, $"a tile weighs all {lamps.Length} lamps");
        Assert.True(weighed.Count(n => n == 0) >= tiles.Bounds.Length / 2, $"only {weighed.Count(n => n == 0)} of {tiles.Bounds.Length} tiles are out of every lamp's reach");
    }
}
