namespace Deadwave.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light of the scene: directional (along the object's forward axis), point or spot.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> Registry = [];

    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range = 10f;

    /// <summary>Full cone angle of spot lights in degrees.</summary>
    public float SpotAngle = 30f;

    public static IReadOnlyList<Light> All => Registry;

    internal static void Reset() => Registry.Clear();

    protected override void OnEnable() => Registry.Add(this);
    protected override void OnDisable() => Registry.Remove(this);
}
