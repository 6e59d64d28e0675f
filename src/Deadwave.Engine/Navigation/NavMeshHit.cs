using System.Numerics;

namespace Deadwave.Engine;

/// <summary>The result of a navigation-mesh sample: the nearest walkable point.</summary>
public readonly record struct NavMeshHit
{
    public Vector3 Position { get; init; }

    /// <summary>Distance from the sampled point to <see cref="Position"/>.</summary>
    public float Distance { get; init; }

    public bool Hit { get; init; }

    public Vector3 Normal => Vector3.UnitY;
}
