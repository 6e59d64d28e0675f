using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadwave.Engine;

/// <summary>A sphere of <see cref="Radius"/> (before scale) centred at <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    internal override ShapeKey CurrentKey => new(Center, new Vector3(radius, 0, 0));

    internal override RigidBodyShape CreateLocalShape() => new SphereShape(MathF.Max(MathF.Abs(radius), 1e-3f));
}
