namespace Deadwave.Game;

/// <summary>
/// Where an off-screen marker goes, in view fractions (0..1 from the bottom left): at the screen edge, on a
/// circle around the view centre or on the small compass, and the angle of its arrow.
/// </summary>
public static class OffScreenPlacement
{
    /// <summary>The edge band's lower left corner when a display sets none.</summary>
    public static readonly Vector2 DefaultEdgeMin = new(0.1f, 0.15f);

    /// <summary>The edge band's upper right corner when a display sets none.</summary>
    public static readonly Vector2 DefaultEdgeMax = new(0.9f, 0.85f);

    /// <summary>Where the compass sits when a display sets no place: the arrow's circle moved to the lower left.</summary>
    public static readonly Vector2 DefaultCompassOffset = new(-0.4f, -0.35f);

    /// <summary>
    /// The screen-edge position for a projected point: clamped into the frame (0.1..0.9 across, 0.15..0.85 up),
    /// snapped to the nearer side, and mirrored through the centre when the point lies behind the camera
    /// (its projection is then flipped).
    /// </summary>
    public static Vector3 Edge(Vector3 p, bool behind) => Edge(p, behind, DefaultEdgeMin, DefaultEdgeMax);

    /// <summary>
    /// The screen-edge position inside the band from <paramref name="min"/> to <paramref name="max"/>; a point
    /// behind the camera is mirrored through the band's centre, so it stays inside the band.
    /// </summary>
    public static Vector3 Edge(Vector3 p, bool behind, Vector2 min, Vector2 max)
    {
        float ex = MathF.Abs(p.X - 0.5f), ey = MathF.Abs(p.Y - 0.5f);
        float x = Math.Clamp(p.X, min.X, max.X), y = Math.Clamp(p.Y, min.Y, max.Y);
        if (ex > ey) x = x > 0.5f ? max.X : min.X;
        else y = y > 0.5f ? max.Y : min.Y;
        if (behind)
        {
            x = min.X + max.X - x;
            y = min.Y + max.Y - y;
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
    public static Vector3 CompassIcon(Vector3 r, float z) => CompassIcon(r, z, DefaultCompassOffset);

    /// <summary>The compass icon's place: the arrow's circle moved by <paramref name="offset"/> (view fractions).</summary>
    public static Vector3 CompassIcon(Vector3 r, float z, Vector2 offset) => CompassArrow(r, z) + new Vector3(offset.X, offset.Y, 0f);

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
