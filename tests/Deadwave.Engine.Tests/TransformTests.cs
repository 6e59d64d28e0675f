/*
 * Pins down the engine's rotation conventions and the way transforms pass position, rotation and
 * scale from parent to child. The rotation tests turn unit axes, or compare quaternions by the
 * angle between them, so that rounding does not matter. The hierarchy tests build short chains of
 * scene objects, change one link and read world values further down, which makes the order of
 * writes and reads part of what is tested.
 */
namespace Deadwave.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance because trigonometry leaves small rounding errors in the components;
    /// the tolerance is in world units.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right turns forward to +X
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // positive pitch looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]    // roll leaves forward alone
    public void EulerAnglesTurnTheForwardAxisTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Quaternion.Euler(x, y, z).Rotate(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(80f, 10f, 5f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 back = q.EulerAngles;
        // The angles may come back as a different triple for the same turn, so the two rotations
        // are compared instead of the numbers.
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(back)) < 0.01f, $"{back}");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // The rightmost factor acts first, so this product turns 10 degrees about Z, then 20 about
        // X, then 30 about Y.
        Quaternion composed = Quaternion.AngleAxis(30f, Vector3.UnitY) * Quaternion.AngleAxis(20f, Vector3.UnitX) * Quaternion.AngleAxis(10f, Vector3.UnitZ);
        Assert.True(Quaternion.Angle(composed, Quaternion.Euler(20f, 30f, 10f)) < 0.01f);
    }

    [Fact]
    public void LookRotationFacesTheDirectionWithUpKeptUp()
    {
        Vector3 dir = Vector3.Normalize(new Vector3(1f, 0.5f, -2f));
        Quaternion q = Quaternion.LookRotation(dir);
        Near(dir, q.Rotate(Vector3.UnitZ));
        // An upward Y rules out the upside-down solution and a level right axis rules out roll;
        // either could still face the direction.
        Assert.True(q.Rotate(Vector3.UnitY).Y > 0f);
        Assert.True(MathF.Abs(q.Rotate(Vector3.UnitX).Y) < 1e-4f);
    }

    [Fact]
    public void ChildWorldValuesFollowTheParentChain()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0f, 0f, 1f);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0), then moved
        // by the parent's 10.
        Near(new Vector3(12f, 0f, 0f), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0f, 0f, 1f), parent.InverseTransformPoint(child.Position));

        parent.Position = Vector3.Zero;
        Near(new Vector3(2f, 0f, 0f), child.Position);

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(2f, 0f, 0f), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // Without a parent to supply it, the inherited scale of 2 has to move into the child's own
        // LocalScale.
        Near(new Vector3(2f, 2f, 2f), child.LocalScale);
    }

    [Fact]
    public void CachedWorldValuesFollowChangesAnywhereUpTheChainInAnyReadingOrder()
    {
        var root = new SceneObject("Root").Transform;
        var middle = new SceneObject("Middle").Transform;
        var leaf = new SceneObject("Leaf").Transform;
        middle.SetParent(root, worldPositionStays: false);
        leaf.SetParent(middle, worldPositionStays: false);
        middle.LocalPosition = new Vector3(0f, 1f, 0f);
        leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        Near(new Vector3(0f, 1f, 1f), leaf.Position);

        // The root moves and only the leaf is read.
        root.Position = new Vector3(5f, 0f, 0f);
        Near(new Vector3(5f, 1f, 1f), leaf.Position);

        // The root turns, the middle is read first (rebuilding its cache), then the leaf.
        root.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Near(new Vector3(5f, 1f, 0f), middle.Position);
        // The leaf sits at (0, 1, 1) in the root's space; the yaw makes that (1, 1, 0), and the
        // root's 5 on X gives 6.
        Near(new Vector3(6f, 1f, 0f), leaf.Position);
        Near(Vector3.UnitX, leaf.Forward);

        // Several changes between reads, at two levels.
        root.Rotation = Quaternion.Identity;
        middle.LocalPosition = new Vector3(0f, 2f, 0f);
        root.Position = Vector3.Zero;
        Near(new Vector3(0f, 2f, 1f), leaf.Position);

        // A new parent that has rebuilt its cache as often as the old one: the leaf still follows the new one.
        var other = new SceneObject("Other").Transform;
        other.Position = new Vector3(-3f, 0f, 0f);
        // The value is thrown away: the read is there to make the new parent rebuild its cache
        // before the leaf joins it.
        _ = other.Position;
        leaf.SetParent(other, worldPositionStays: false);
        Near(new Vector3(-3f, 0f, 1f), leaf.Position);
        other.LocalScale = new Vector3(2f, 2f, 2f);
        Near(new Vector3(-3f, 0f, 2f), leaf.Position);
        // The point is 1 unit ahead of the leaf in the world, which is 0.5 in its own space under
        // the parent's scale of 2.
        Near(new Vector3(0f, 0f, 0.5f), leaf.InverseTransformPoint(new Vector3(-3f, 0f, 3f)));
    }

    [Fact]
    public void SignedAngleAboutUpIsPositiveTurningRight()
    {
        Assert.Equal(90f, Vector3.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }
}
