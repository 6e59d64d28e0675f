namespace Deadwave.Engine.Tests;

/// <summary>A component with a setting of each plain value kind a scene file can hold.</summary>
public sealed class ValueProbe : Component
{
    public float speed = 1f;
    public double precise;
    public int ammo;
    public long big;
    public byte small;
    public string? label = "default";
    public bool armed;
    public FireMode mode;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 plane;
    public Quaternion aim = Quaternion.Identity;
    public Color tint = Color.White;
    public Rect area;
    public LayerMask mask;
    public int? limit;
    public object? payload;
    public List<int> levels = [];
    public float[] weights = [];
    public Dictionary<string, int> prices = [];
    public Waypoint? spot;
}
