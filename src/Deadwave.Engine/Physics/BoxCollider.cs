using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Deadwave.Engine;

/// <summary>A box, <see cref="Size"/> metres across (before scale), centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    internal override ShapeKey CurrentKey => new(Center, size);

    internal override RigidBodyShape CreateLocalShape()
    {
        Vector3 s = Vector3.Max(Vector3.Abs(size), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
