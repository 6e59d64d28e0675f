using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadwave.Engine;

/// <summary>
/// A vertical capsule (along the object's up axis): <see cref="Height"/> from tip to tip, <see cref="Radius"/>
/// round, centred at <see cref="Center"/>. A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    internal override ShapeKey CurrentKey => new(Center, new Vector3(radius, height, 0));

    internal override RigidBodyShape CreateLocalShape()
    {
        float r = MathF.Max(MathF.Abs(radius), 1e-3f);
        return new CapsuleShape(r, MathF.Max(0f, height - 2f * r));
    }
}
