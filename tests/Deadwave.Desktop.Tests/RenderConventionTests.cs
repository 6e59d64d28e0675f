/*
 * Compares the renderer's maths with the engine's own camera and meshes without drawing: projected
 * points against WorldToScreenPoint, the uploaded triangle order against outward normals, and
 * culling against fog and frustum. Ndc is the shared step, taking a world point to normalised
 * device coordinates.
 */
using Deadwave.Desktop;

namespace Deadwave.Desktop.Tests;

/// <summary>The renderer's bridge between the engine's left-handed world and OpenGL.</summary>
public sealed class RenderConventionTests : EngineTest
{
    private static Vector3 Ndc(Vector3 world, Camera camera)
    {
        // Vectors are rows here, so the view matrix stands on the left and is applied before the
        // projection.
        Matrix4x4 viewProjection = camera.WorldToCameraMatrix * SceneRenderer.Projection(camera.FieldOfView, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // The perspective divide needs a W other than zero, so the points passed in lie in front
        // of the camera.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void TheProjectionAgreesWithTheCamerasScreenPoints()
    {
        Camera camera = Create<Camera>("Eye", position: new Vector3(1f, 2f, -5f));
        camera.Transform.Rotation = Quaternion.Euler(10f, 20f, 0f);
        foreach (Vector3 world in new[] { new Vector3(0f, 1f, 3f), new Vector3(4f, -1f, 10f), new Vector3(-2f, 3f, 1f) })
        {
            Vector3 ndc = Ndc(world, camera);
            Vector3 screen = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * Screen.Width, 1);
            Assert.Equal(screen.Y, (ndc.Y + 1f) * 0.5f * Screen.Height, 1);
        }
        // OpenGL depth runs from -1 at the near plane to 1 at the far plane, not from 0 to 1.
        Assert.Equal(-1f, Ndc(camera.Transform.Position + camera.Transform.Forward * camera.NearClipPlane, camera).Z, 3);
        Assert.Equal(1f, Ndc(camera.Transform.Position + camera.Transform.Forward * camera.FarClipPlane, camera).Z, 3);
    }

    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    [InlineData("Quad")]
    public void UploadedTrianglesFacingTheCameraWindCounterClockwiseOnScreen(string primitive)
    {
        Mesh mesh = Mesh.Primitive(primitive)!;
        Camera camera = Create<Camera>("Eye", position: new Vector3(0.3f, 0.4f, -4f));
        camera.Transform.LookAt(Vector3.Zero);
        int[] gl = GpuMeshes.FrontFacingIndices(mesh.Indices);
        int facing = 0;
        for (int i = 0; i < gl.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[gl[i]], b = mesh.Vertices[gl[i + 1]], c = mesh.Vertices[gl[i + 2]];
            // The engine's rule, on its own order (a, c, b here): cross(second - first, third - first) points outward.
            Vector3 outward = Vector3.Cross(c - a, b - a);
            if (outward.LengthSquared() < 1e-12f) continue;
            float towardCamera = Vector3.Dot(Vector3.Normalize(outward), Vector3.Normalize(camera.Transform.Position - a));
            // Seen almost edge-on, a triangle has no dependable sign, and rounding alone could
            // fail it.
            if (MathF.Abs(towardCamera) < 0.01f) continue;
            Vector3 pa = Ndc(a, camera), pb = Ndc(b, camera), pc = Ndc(c, camera);
            // Twice the signed area, positive for counter-clockwise with y up: (0,0), (1,0), (0,1)
            // gives 1 · 1 - 0 · 0 = 1.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
            if (MathF.Abs(signedArea) < 1e-7f) continue;
            Assert.True(towardCamera > 0f == signedArea > 0f, $"{primitive} triangle {i / 3} winds the wrong way for OpenGL.");
            if (towardCamera > 0f) facing++;
        }
        // Had the loop skipped each front-facing triangle, it would have proved nothing about
        // them.
        Assert.True(facing > 0);
    }

    [Fact]
    public void ObjectsBeyondTheFogOrBehindTheCameraAreNotDrawn()
    {
        Camera camera = Create<Camera>("Eye");
        Plane[] frustum = camera.FrustumPlanes();
        var ahead = new Bounds(new Vector3(0f, 0f, 30f), Vector3.One);
        // At 90 this lies past the fog's end of 80 but inside the frustum, as the last check shows
        // with fog off.
        var far = new Bounds(new Vector3(0f, 0f, 90f), Vector3.One);
        var behind = new Bounds(new Vector3(0f, 0f, -5f), Vector3.One);
        RenderSettings.Fog = true;
        RenderSettings.FogEnd = 80f;
        Assert.True(SceneRenderer.Visible(ahead, frustum, Vector3.Zero));
        Assert.False(SceneRenderer.Visible(far, frustum, Vector3.Zero));
        Assert.False(SceneRenderer.Visible(behind, frustum, Vector3.Zero));
        RenderSettings.Fog = false;
        Assert.True(SceneRenderer.Visible(far, frustum, Vector3.Zero));
    }
}
