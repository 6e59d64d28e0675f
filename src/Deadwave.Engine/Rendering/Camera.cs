using System.Numerics;

namespace Deadwave.Engine;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A perspective view of the world. Cameras draw in order of <see cref="Depth"/> into their part of the
/// window (<see cref="Rect"/>, fractions of the window; <see cref="PixelRect"/> in pixels), showing only
/// objects whose layer is in <see cref="CullingMask"/>.
/// Screen points are in pixels with the origin at the bottom left and y up (the GUI uses y down);
/// a screen point's z is the distance in front of the camera (negative behind it).
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Registry = [];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.1f;
    public float FarClipPlane = 500f;
    public float Depth;

    /// <summary>The part of the window the camera draws to, as fractions (0..1) from the bottom left.</summary>
    public Rect Rect = new(0f, 0f, 1f, 1f);

    public LayerMask CullingMask = LayerMask.Everything;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(0.05f, 0.06f, 0.08f);

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled), or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (Camera c in Registry)
                if (c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order it will draw (by depth, then by enabling).</summary>
    public static IReadOnlyList<Camera> AllCameras => Registry.OrderBy(c => c.Depth).ToList();

    /// <summary>Every enabled camera in the order they were enabled (for a caller that sorts into a list it keeps).</summary>
    internal static IReadOnlyList<Camera> Unordered => Registry;

    internal static void Reset() => Registry.Clear();

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);

    /// <summary>The camera's part of the window in pixels, origin bottom left.</summary>
    [Transient]
    public Rect PixelRect
    {
        get
        {
            float x0 = Mathf.Clamp01(Rect.X), y0 = Mathf.Clamp01(Rect.Y);
            float x1 = Mathf.Clamp01(Rect.X + Rect.Width), y1 = Mathf.Clamp01(Rect.Y + Rect.Height);
            return new Rect(x0 * Screen.Width, y0 * Screen.Height, (x1 - x0) * Screen.Width, (y1 - y0) * Screen.Height);
        }
    }

    [Transient] public float PixelWidth => PixelRect.Width;
    [Transient] public float PixelHeight => PixelRect.Height;
    [Transient] public float Aspect => PixelRect.Height > 0f ? PixelRect.Width / PixelRect.Height : 1f;

    /// <summary>World to camera space: camera at the origin looking along +Z, +Y up (scale ignored).</summary>
    [Transient]
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space (left-handed, depth 0..1 from near to far).</summary>
    [Transient]
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
            float n = NearClipPlane, far = FarClipPlane;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, far / (far - n), 1f,
                0f, 0f, -n * far / (far - n), 0f);
        }
    }

    /// <summary>A world point in screen pixels (origin bottom left, y up) with z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        Rect px = PixelRect;
        return new Vector3(px.X + v.X * px.Width, px.Y + v.Y * px.Height, v.Z);
    }

    /// <summary>A world point as fractions of the camera's view (0..1 from the bottom left), z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 c = Vector3.Transform(world, WorldToCameraMatrix);
        float depth = c.Z;
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float w = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = c.X / (w * tan * Aspect);
        float ndcY = c.Y / (w * tan);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Rect px = PixelRect;
        float ndcX = (screen.X - px.X) / px.Width * 2f - 1f;
        float ndcY = (screen.Y - px.Y) / px.Height * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>The six planes of the view frustum (left, right, bottom, top, near, far), normals pointing inward.</summary>
    public Plane[] FrustumPlanes()
    {
        var planes = new Plane[6];
        FrustumPlanes(planes);
        return planes;
    }

    /// <summary>The six planes of <see cref="FrustumPlanes()"/>, written into <paramref name="planes"/> (for callers that keep one array).</summary>
    public void FrustumPlanes(Span<Plane> planes)
    {
        Vector3 pos = Transform.Position, fwd = Transform.Forward, up = Transform.Up, right = Transform.Right;
        float tanV = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float tanH = tanV * Aspect;
        Plane Through(Vector3 normal) => new(Vector3.Normalize(normal), -Vector3.Dot(Vector3.Normalize(normal), pos));
        planes[0] = Through(Vector3.Cross(up, fwd - right * tanH));
        planes[1] = Through(-Vector3.Cross(up, fwd + right * tanH));
        planes[2] = Through(Vector3.Cross(fwd - up * tanV, right));
        planes[3] = Through(-Vector3.Cross(fwd + up * tanV, right));
        planes[4] = new Plane(fwd, -Vector3.Dot(fwd, pos + fwd * NearClipPlane));
        planes[5] = new Plane(-fwd, Vector3.Dot(fwd, pos + fwd * FarClipPlane));
    }
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
