namespace Deadwave.Game.Tests;

/// <summary>Where off-screen markers go: the screen edge, the circle around the centre and the compass.</summary>
public sealed class TrackingPlacementTests
{
    public static TheoryData<float, float, bool, float, float> EdgeCases => new()
    {
        // projected x, y, behind the camera → x, y on screen
        { 1.8f, 0.6f, false, 0.9f, 0.6f },     // far right, a little up
        { 3.0f, 1.2f, false, 0.9f, 0.85f },    // far right and up: y clamped into the frame
        { -1.0f, 0.5f, false, 0.1f, 0.5f },    // far left
        { 0.5f, 2.0f, false, 0.5f, 0.85f },    // straight above
        { 0.52f, -3.0f, false, 0.52f, 0.15f }, // straight below
        { 0.95f, 0.5f, false, 0.9f, 0.5f },    // just past the right edge
        { 1.0f, 1.0f, false, 0.9f, 0.85f },    // the four corners: equal distance snaps up or down
        { 0.0f, 0.0f, false, 0.1f, 0.15f },
        { 1.0f, 0.0f, false, 0.9f, 0.15f },
        { 0.0f, 1.0f, false, 0.1f, 0.85f },
        { 2.5f, 0.55f, true, 0.1f, 0.45f },    // behind, projected far right: shown on the left
        { 1.0f, 1.0f, true, 0.1f, 0.15f },     // behind, a corner: the opposite corner
        { 0.5f, 0.5f, true, 0.5f, 0.85f },     // straight behind: the centre snaps down, mirrored up
        { -4.0f, -0.2f, true, 0.9f, 0.85f },   // behind, projected far left and low
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void EdgeMarkersSnapToTheNearerSideAndMirrorWhenBehind(float px, float py, bool behind, float x, float y)
    {
        Vector3 at = OffScreenPlacement.Edge(new Vector3(px, py, 7f), behind);
        Assert.Equal(x, at.X, 4);
        Assert.Equal(y, at.Y, 4);
        Assert.Equal(7f, at.Z);
    }

    public static TheoryData<float, float, bool, float, float> BandedEdgeCases => new()
    {
        // with the band 0.1..0.9 across and 0.25..0.85 up: projected x, y, behind → x, y on screen
        { 0.52f, -3.0f, false, 0.52f, 0.25f }, // straight below: the raised lower side
        { -1.0f, 0.1f, false, 0.1f, 0.25f },   // far left and low: held above the band's floor
        { 0.5f, 0.5f, true, 0.5f, 0.85f },     // straight behind: mirrored onto the top side
        { 0.5f, 2.0f, true, 0.5f, 0.25f },     // behind, projected above: the lower side, not below it
        { 1.0f, 1.0f, true, 0.1f, 0.25f },     // behind, a corner: the band's opposite corner
    };

    [Theory]
    [MemberData(nameof(BandedEdgeCases))]
    public void EdgeMarkersStayInsideTheirDisplaysBandAlsoWhenMirrored(float px, float py, bool behind, float x, float y)
    {
        Vector3 at = OffScreenPlacement.Edge(new Vector3(px, py, 7f), behind, new Vector2(0.1f, 0.25f), new Vector2(0.9f, 0.85f));
        Assert.Equal(x, at.X, 4);
        Assert.Equal(y, at.Y, 4);
    }

    public static TheoryData<Vector3, float, float, float> CircularCases => new()
    {
        // offset in the camera's axes → x, y on screen, arrow degrees clockwise from up
        { new Vector3(5, 0, 3), 0.875f, 0.5f, 90f },
        { new Vector3(-5, 0, 3), 0.125f, 0.5f, -90f },
        { new Vector3(0, 3, -4), 0.5f, 0.875f, 0f },           // above and behind
        { new Vector3(0, -2, 1), 0.5f, 0.125f, 180f },
        { new Vector3(3, 3, -9), 0.765165f, 0.765165f, 45f },  // up right, behind
        { new Vector3(-2, -2, 0), 0.234835f, 0.234835f, -135f },
        { new Vector3(0, 0, 10), 0.5f, 0.5f, 0f },             // dead ahead: the centre, arrow up
        { new Vector3(0, 0, -10), 0.5f, 0.5f, 0f },            // dead behind
    };

    [Theory]
    [MemberData(nameof(CircularCases))]
    public void CircularMarkersRideACircleAroundTheCentreWithTheArrowPointingOut(Vector3 r, float x, float y, float degrees)
    {
        Vector3 at = OffScreenPlacement.Circular(r, 2f);
        Assert.Equal(x, at.X, 4);
        Assert.Equal(y, at.Y, 4);
        Assert.Equal(degrees, OffScreenPlacement.ArrowAngle(at.X, at.Y), 3);
    }

    public static TheoryData<Vector3, float, float, float, float> CompassCases => new()
    {
        // offset → arrow x, y (small circle at the centre), icon x, y (the same circle at the lower left)
        { new Vector3(5, 0, 3), 0.5425f, 0.5f, 0.1425f, 0.15f },
        { new Vector3(-5, 0, -3), 0.4575f, 0.5f, 0.0575f, 0.15f },
        { new Vector3(0, -1, -1), 0.5f, 0.4575f, 0.1f, 0.1075f },
        { new Vector3(0, 0, 4), 0.5f, 0.5f, 0.1f, 0.15f },
    };

    [Theory]
    [MemberData(nameof(CompassCases))]
    public void TheCompassArrowCirclesTheCentreWhileItsIconSitsLowerLeft(Vector3 r, float ax, float ay, float ix, float iy)
    {
        Vector3 arrow = OffScreenPlacement.CompassArrow(r, 0f), icon = OffScreenPlacement.CompassIcon(r, 0f);
        Assert.Equal((ax, ay), (MathF.Round(arrow.X, 4), MathF.Round(arrow.Y, 4)));
        Assert.Equal((ix, iy), (MathF.Round(icon.X, 4), MathF.Round(icon.Y, 4)));
    }

    [Theory]
    [InlineData(12.4f, "m", "12 m")]
    [InlineData(12.6f, "m", "13 m")]
    [InlineData(0.2f, "yd", "0 yd")]
    public void DistanceTextsAreWholeNumbersWithTheirUnits(float distance, string units, string text) =>
        Assert.Equal(text, LocationTrackingDisplay.DistanceText(distance, units));

    [Theory]
    [InlineData(10f, 1f, 1f)]
    [InlineData(50f, 1f, 1f)]   // not past the second key yet
    [InlineData(50.5f, 1f, 0f)]
    [InlineData(400f, 1f, 0f)]
    [InlineData(0f, 0.3f, 0.3f)] // no key passed: the alpha stays as it was
    public void TheFadeCurveTakesTheLastKeyPassed(float distance, float before, float alpha)
    {
        Vector2[] keys = [new(0.5f, 0f), new(0f, 1f)]; // out of order on purpose: keys are taken by distance
        Assert.Equal(alpha, LocationTrackingDisplay.FadeAlpha(keys, 100f, distance, before));
    }
}
