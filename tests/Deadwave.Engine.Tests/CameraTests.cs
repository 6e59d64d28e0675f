/*
 * Checks the camera's projection and the renderer's materials. The projection tests use a 1280 by
 * 720 screen and a camera that starts at the origin looking along +Z. They compare screen points,
 * view rectangles, frustum planes and rays with values worked out by hand. The last test needs no
 * camera and covers when a renderer gets its own material.
 */
namespace Deadwave.Engine.Tests;

public sealed class CameraTests : EngineTest
{
    private static Camera NewCamera(float fov = 60f)
    {
        var camera = Create<Camera>("Camera");
        camera.FieldOfView = fov;
        camera.SceneObject.Tag = "MainCamera";
        return camera;
    }

    [Fact]
    public void WorldToScreenPointMapsTheViewToPixelsFromTheBottomLeft()
    {
        Camera camera = NewCamera(90f);
        Vector3 center = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        // X and Y are pixels, and Z is the depth in front of the camera.
        Assert.Equal(new Vector3(640f, 360f, 10f), center);

        // At 90 degrees vertical, a point 10 m ahead and 10 m up lies on the top edge.
        Vector3 top = camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f));
        Assert.Equal(720f, top.Y, 2);
        // Half the view's width at this depth is its half height of 10 times 1280 / 720, about
        // 17.8, which lands on the right edge.
        Vector3 right = camera.WorldToScreenPoint(new Vector3(10f * 1280f / 720f, 0f, 10f));
        Assert.Equal(1280f, right.X, 1);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);

        // A quarter turn about Y makes the camera look along +X, so a point there must land in the
        // centre.
        camera.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        Assert.True(Vector3.Distance(new Vector3(640f, 360f, 10f), camera.WorldToScreenPoint(new Vector3(10f, 0f, 0f))) < 1e-3f);
    }

    [Fact]
    public void PixelRectFollowsTheViewRectAndScreen()
    {
        Camera camera = NewCamera();
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(640f, 0f, 640f, 360f), camera.PixelRect);
        // The centre of the view, not of the screen: 640 + 640 / 2 = 960 across and 360 / 2 = 180
        // up.
        Assert.Equal(new Vector3(960f, 180f, 5f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f)));
        // The screen changes after Rect was set, so PixelRect must be worked out from the current
        // size: half of 800 and half of 600.
        Screen.Width = 800;
        Screen.Height = 600;
        Assert.Equal(new Rect(400f, 0f, 400f, 300f), camera.PixelRect);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far to the right
    [InlineData(0f, 30f, 10f, false)]   // far above
    [InlineData(0f, 0f, 600f, false)]   // beyond the far plane
    [InlineData(9f, 0f, 10f, true)]     // box straddles the right plane
    public void FrustumTestFindsBoxesPartlyInView(float x, float y, float z, bool visible)
    {
        // At 60 degrees and depth 10 the view reaches 10 * tan 30 = 5.8 up and, at 16:9, about
        // 10.3 sideways. That puts 30 and 40 well outside and 9 close to the slanting side plane.
        Camera camera = NewCamera();
        var box = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        Assert.Equal(visible, GeometryUtility.TestPlanesAABB(GeometryUtility.CalculateFrustumPlanes(camera), box));
    }

    [Fact]
    public void ScreenPointToRayPassesBackThroughTheProjectedPoint()
    {
        Camera camera = NewCamera();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        camera.Transform.Rotation = Quaternion.Euler(10f, 30f, 0f);
        var world = new Vector3(4f, 1f, 12f);
        Vector3 screen = camera.WorldToScreenPoint(world);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Measured from the ray's own origin, so the check holds wherever along the line of sight
        // the ray begins.
        Vector3 toPoint = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Distance(toPoint, ray.Direction) < 1e-3f);
    }

    [Fact]
    public void OwnMaterialIsACopyAndSharedStaysUntouched()
    {
        var shared = new Material("Skin") { Color = Color.Green };
        var a = Create<MeshRenderer>("A");
        var b = Create<MeshRenderer>("B");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        a.Material.SetFloat("_Progress", 0.5f);
        // Reading Material again must give the same copy; a new one for each read would lose the
        // value just set.
        Assert.Equal(0.5f, a.Material.GetFloat("_Progress"));
        Assert.False(shared.HasProperty("_Progress"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Green, a.Material.Color);
    }
}
