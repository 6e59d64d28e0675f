using Deadwave.Desktop;
using Deadwave.Game;

namespace Deadwave.Desktop.Tests;

/// <summary>Far bodies of the crowd drawn as their stand-ins: when, and how much of the body they keep.</summary>
public sealed class StandInTests : EngineTest
{
    /// <summary>Pixels tall on screen, whether it was a stand-in last pass, whether it is now.</summary>
    [Theory]
    [InlineData(300f, false, false)]
    [InlineData(101f, false, false)]
    [InlineData(99f, false, true)]
    [InlineData(20f, false, true)]
    // Once a stand-in, a body stays one until it looks clearly larger than where it turned.
    [InlineData(110f, true, true)]
    [InlineData(124f, true, true)]
    [InlineData(126f, true, false)]
    [InlineData(110f, false, false)]
    public void ABodyTurnsToItsStandInWhenSmallAndBackOnlyWhenClearlyLarger(float pixels, bool was, bool expected) =>
        Assert.Equal(expected, StandIn.Chosen(pixels, was));

    /// <summary>A body's size on screen follows its distance, and one lying on the ground counts its length, not its height.</summary>
    [Fact]
    public void ABodysSizeOnScreenFollowsItsDistanceStandingOrLying()
    {
        var standing = new Vector3(0.5f, 1.8f, 0.4f);
        Assert.Equal(50f, StandIn.Pixels(standing, 18f, 500f), 3);
        Assert.Equal(25f, StandIn.Pixels(standing, 36f, 500f), 3);
        Assert.Equal(50f, StandIn.Pixels(new Vector3(0.5f, 0.3f, 1.8f), 18f, 500f), 3);
        Assert.Equal(50f, StandIn.Pixels(new Vector3(1.8f, 0.3f, 0.5f), 18f, 500f), 3);
    }

    public static TheoryData<ZombieLook> Looks => new(Enum.GetValues<ZombieLook>());

    /// <summary>
    /// Every body's stand-in keeps one whole box of each part (nothing of it lost to a corner that failed to join), sheds
    /// a good share of the triangles, and still covers nearly all of the body's outline from the front and from the side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void AStandInKeepsEachPartsLargestPieceAndTheBodysOutline(ZombieLook look)
    {
        var root = new SceneObject("Zombie");
        HumanoidBuilder.Build(root.Transform, look);
        SkinnedMeshRenderer body = root.GetComponent<SkinnedMeshRenderer>()!;
        var whole = new List<(Mesh, Matrix4x4)>();
        var standIn = new List<(Mesh, Matrix4x4)>();
        foreach (SkinPart part in body.Parts)
        {
            if (part.Mesh == null || !part.Bone.Exists()) continue;
            Mesh piece = StandIn.PieceOf(part.Mesh);
            Assert.Same(piece, StandIn.LargestPiece(piece));
            Assert.InRange(piece.Indices.Length / 3, 12, part.Mesh.Indices.Length / 3);
            whole.Add((part.Mesh, part.WorldMatrix));
            standIn.Add((piece, part.WorldMatrix));
        }
        int wholeTriangles = whole.Sum(p => p.Item1.Indices.Length / 3), kept = standIn.Sum(p => p.Item1.Indices.Length / 3);
        Assert.True(kept <= wholeTriangles * 4 / 5, $"the stand-in keeps {kept} of {wholeTriangles} triangles");
        foreach (bool side in new[] { false, true })
        {
            HashSet<(int, int)> outline = Outline(whole, side), covered = Outline(standIn, side);
            Assert.Subset(outline, covered);
            Assert.True(covered.Count >= outline.Count * 0.85, $"{look}'s stand-in covers {covered.Count} of {outline.Count} cells of its outline seen from the {(side ? "side" : "front")}");
        }
    }

    /// <summary>The 1 cm cells whose centres the triangles cover, seen straight from the front (x, y) or the side (z, y).</summary>
    private static HashSet<(int, int)> Outline(List<(Mesh Mesh, Matrix4x4 World)> parts, bool side)
    {
        const float cell = 0.01f;
        var cells = new HashSet<(int, int)>();
        foreach ((Mesh mesh, Matrix4x4 world) in parts)
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                Vector2 Flat(int k)
                {
                    Vector3 w = Vector3.Transform(mesh.Vertices[mesh.Indices[i + k]], world);
                    return new Vector2(side ? w.Z : w.X, w.Y) / cell;
                }
                Vector2 a = Flat(0), b = Flat(1), c = Flat(2);
                float area = Cross(b - a, c - a);
                if (MathF.Abs(area) < 1e-6f) continue;
                Vector2 min = Vector2.Min(a, Vector2.Min(b, c)), max = Vector2.Max(a, Vector2.Max(b, c));
                for (int y = (int)MathF.Floor(min.Y); y <= max.Y; y++)
                for (int x = (int)MathF.Floor(min.X); x <= max.X; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float u = Cross(b - p, c - p) / area, v = Cross(c - p, a - p) / area;
                    if (u >= 0f && v >= 0f && u + v <= 1f) cells.Add((x, y));
                }
            }
        return cells;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
