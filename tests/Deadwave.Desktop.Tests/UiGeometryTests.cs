/*
 * Checks the shapes and positions the UI renderer computes for images and widgets, without drawing
 * anything. Fill polygons and image areas are fractions of the widget's box, from 0 to 1 with y
 * pointing up. Window points are in pixels with y pointing down, so converting a point flips it by
 * the window's height.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

public sealed class UiGeometryTests : EngineTest
{
    private static Image Filled(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        Image image = Create<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = amount;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        return image;
    }

    private static (float MinX, float MinY, float MaxX, float MaxY) Extent(List<Vector2> points) =>
        (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.7f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 1f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 0.7f, 1f, 1f)]
    public void LinearFillsGrowFromTheirOrigin(FillMethod method, int origin, float minX, float minY, float maxX, float maxY)
    {
        (float x0, float y0, float x1, float y1) = Extent(UiRenderer.FillPolygon(Filled(method, 0.3f, origin)));
        // Rounding to four places lets the tuples be compared exactly despite float error in sums
        // such as 1 - 0.3.
        Assert.Equal((minX, minY, maxX, maxY), (MathF.Round(x0, 4), MathF.Round(y0, 4), MathF.Round(x1, 4), MathF.Round(y1, 4)));
    }

    /// <summary>
    /// Origins 0 to 3 start at the middle of the top, right, bottom and left edges. A clockwise
    /// quarter from the top therefore ends at the right edge, (1, 0.5), and a counter-clockwise one
    /// at the left, (0, 0.5).
    /// </summary>
    [Theory]
    [InlineData(0, true, 1f, 0.5f)]
    [InlineData(0, false, 0f, 0.5f)]
    [InlineData(1, true, 0.5f, 0f)]
    [InlineData(2, true, 0f, 0.5f)]
    public void ARadialQuarterStartsAtItsOriginAndEndsAQuarterTurnOn(int origin, bool clockwise, float endX, float endY)
    {
        List<Vector2> fan = UiRenderer.FillPolygon(Filled(FillMethod.Radial360, 0.25f, origin, clockwise));
        // The fan lists its centre first, then the outline from the start of the sweep to its end.
        Assert.Equal(new Vector2(0.5f, 0.5f), fan[0]);
        Vector2 start = fan[1], end = fan[^1];
        Vector2[] starts = [new(0.5f, 1f), new(1f, 0.5f), new(0.5f, 0f), new(0f, 0.5f)];
        Assert.Equal(starts[origin].X, start.X, 3);
        Assert.Equal(starts[origin].Y, start.Y, 3);
        Assert.Equal(endX, end.X, 3);
        Assert.Equal(endY, end.Y, 3);
        Assert.Empty(UiRenderer.FillPolygon(Filled(FillMethod.Radial360, 0f)));
    }

    [Fact]
    public void AWidgetBoxTurnsCounterClockwiseAboutItsPivotAndMapsToWindowPixels()
    {
        var box = new UiRenderer.WidgetBox(new Rect(100f, 100f, 200f, 100f), new Vector2(0.5f, 0.5f), 90f);
        // Unturned the right middle lies at (300, 150) from the bottom left; a quarter turn brings it above the pivot.
        Vector2 p = box.Point(1f, 0.5f, windowHeight: 720);
        // The pivot is at (200, 150), so the point 100 to its right turns to (200, 250), which is
        // 470 down from the window's top.
        Assert.Equal(200f, p.X, 3);
        Assert.Equal(720f - 250f, p.Y, 3);
        var straight = box with { RotationDegrees = 0f };
        Assert.Equal(new Vector2(100f, 720f - 200f), straight.Point(0f, 1f, 720));
    }

    [Fact]
    public void PreservingTheAspectCentresTheSpriteInItsBox()
    {
        Image image = Create<Image>();
        image.Sprite = new Sprite(new Texture(100, 50));
        image.PreserveAspect = true;
        Rect area = UiRenderer.ImageArea(image, new Rect(0f, 0f, 100f, 100f));
        // The 100 by 50 sprite fills the square's width but half its height, leaving a quarter
        // free below and above.
        Assert.Equal(new Rect(0f, 0.25f, 1f, 0.5f), area);
        image.PreserveAspect = false;
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), UiRenderer.ImageArea(image, new Rect(0f, 0f, 100f, 100f)));
    }
}
