using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>
/// A point or spot light as the lighting sums use it: where it is and how far it reaches, its colour times its
/// intensity, the cosine of half its cone (below −1.5 for a point light, which lights every way) and where it points.
/// </summary>
internal readonly record struct Lamp(Vector3 Position, float Range, Vector3 Color, float Cone, Vector3 Direction)
{
    /// <summary>A cone that stands for "no cone": a point light.</summary>
    public const float NoCone = -2f;

    public static Lamp Of(Light l) => new(
        l.Transform.Position,
        MathF.Max(0.01f, l.Range),
        LitShader.Rgb(l.Color) * l.Intensity,
        l.Type == LightType.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad) : NoCone,
        l.Transform.Forward);
}
