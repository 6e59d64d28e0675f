using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>A collider's shape placed inside a Jitter body; it carries the collider so queries can map hits back.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, JVector translation, JMatrix transform, Collider owner)
    : TransformedShape(shape, translation, transform)
{
    public Collider Owner { get; } = owner;
}
