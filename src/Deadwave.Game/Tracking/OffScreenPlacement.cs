namespace Deadwave.Game;

/// <summary>
/// Where an off-screen marker goes, in view fractions (0..1 from the bottom left): at the screen edge, on a
/// circle around the view centre or on the small compass, and the angle of its arrow.
/// </summary>
public static class OffScreenPlacement
{
    /// <summary>
    /// The screen-edge position for a projected point: clamped into the frame (0.1..0.9 across, 0.15..0.85 up),
    /// snapped to the nearer side, and mirrored through the centre when the point lies behind the camera
    /// (its projection is then flipped).
    /// </summary>
    public static Vector3 Edge(Vector3 p, bool behind)
    {
        float ex = MathF.Abs(p.X - 0.5f), ey = MathF.Abs(p.Y - 0.5f);
        float x = Math.Clamp(p.X, 0.1f, 0.9f), y = Math.Clamp(p.Y, 0.15f, 0.85f);
        if (ex > ey) x = x > 0.5f ? 0.9f : 0.1f;
        else y = y > 0.5f ? 0.85f : 0.15f;
        if (behind)
        {
            x = 1f - x;
            y = 1f - y;
        }
        return new Vector3(x, y, p.Z);
    }

    /// <summary>Whether a point lies behind the camera.</summary>
    public static bool Behind(Transform camera, Vector3 point) => Vector3.Dot(camera.Forward, camera.Position - point) > 0f;

    /// <summary>The direction to the point on the view plane, of length 0.5 (zero straight ahead or behind); r is in the camera's axes.</summary>
    public static Vector2 Heading(Vector3 r)
    {
        var flat = new Vector2(r.X, r.Y);
        float length = flat.Length();
        return length > 1e-6f ? flat / length * 0.5f : Vector2.Zero;
    }

    /// <summary>On a circle of radius 0.375 around the view centre.</summary>
    public static Vector3 Circular(Vector3 r, float z)
    {
        Vector2 v = Heading(r);
        return new Vector3(v.X * 0.75f + 0.5f, v.Y * 0.75f + 0.5f, z);
    }

    /// <summary>The compass arrow's place: a circle of radius 0.0425 around the view centre.</summary>
    public static Vector3 CompassArrow(Vector3 r, float z)
    {
        Vector2 v = Heading(r);
        return new Vector3(v.X * 0.085f + 0.5f, v.Y * 0.085f + 0.5f, z);
    }

    /// <summary>The compass icon's place: the arrow's circle moved to the lower left of the view.</summary>
    public static Vector3 CompassIcon(Vector3 r, float z) => CompassArrow(r, z) + new Vector3(-0.4f, -0.35f, 0f);

    /// <summary>Degrees clockwise from pointing up, for an arrow from the view centre toward (x, y).</summary>
    public static float ArrowAngle(float x, float y)
    {
        var d = new Vector2(x - 0.5f, y - 0.5f);
        float length = d.Length();
        if (length < 1e-6f) return 0f;
        d /= length;
        float angle = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg;
        return x - 0.5f < 0f ? -angle : angle;
    }
}
