using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// What the physics world's sync reads of a moved collider whose shape the query index holds, kept in the index's entry
/// beside the shape's pose: the collider, the transform it follows, the squared lengths of its placement's axes (the
/// scale check), the last sync a dynamic body came within reach and its trigger flag. With these the sync of a crowd of
/// hit boxes walks the index's own array and reads neither the collider objects nor their shapes.
/// </summary>
internal struct MovedCollider
{
    public Collider Collider;

    /// <summary>The collider's transform, whose pose the shape is placed on.</summary>
    public Transform Frame;

    /// <summary>The transform's parent and grandparent as the last sync found them: asked for from memory ahead of use (a hint only).</summary>
    public Transform? Parent, Grandparent;

    /// <summary>The squared lengths of the placement's three axes when the shape was built (see <see cref="PhysicsMath.AxisLengths"/>).</summary>
    public Vector3 PlacedAxes;

    /// <summary>The collider's <see cref="Collider.DynamicNearSync"/>, kept here too.</summary>
    public int NearSync;

    /// <summary>The collider's <see cref="Collider.IsTrigger"/>, kept here too (a trigger needs a body of its own).</summary>
    public bool IsTrigger;
}
