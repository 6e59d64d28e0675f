using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Deadwave.Engine;

/// <summary>What a navigation bake asks of the level's static colliders.</summary>
internal interface INavBakeGeometry
{
    /// <summary>Adds every hit of a ray straight down from <paramref name="origin"/>: its distance and the surface normal's height.</summary>
    void RayHits(in JVector origin, List<(float Lambda, float NormalY)> found);

    /// <summary>Whether any collider overlaps the upright <paramref name="column"/> centred at <paramref name="centre"/>.</summary>
    bool ColumnBlocked(BoxShape column, in JVector centre);
}
