using System.Numerics;

namespace Deadwave.Engine;

/// <summary>An upright box of the planar simulation: <see cref="Size"/> (before scale) around <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    internal override (Vector2 Min, Vector2 Max) WorldBox()
    {
        Vector3 scale = Transform.LossyScale;
        Vector3 centre = Transform.TransformPoint(new Vector3(Offset, 0f));
        var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) * 0.5f;
        var c = new Vector2(centre.X, centre.Y);
        return (c - half, c + half);
    }
}
