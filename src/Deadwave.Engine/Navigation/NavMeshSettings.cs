namespace Deadwave.Engine;

/// <summary>How the walkable grid is baked.</summary>
public sealed record NavMeshSettings
{
    /// <summary>Edge of one grid cell (m).</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Highest ledge an agent walks up or down (m); taller obstacles block.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Head room an agent needs above the ground (m).</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable surface (degrees).</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Radius used by <see cref="NavMesh.SamplePosition"/> and <see cref="NavMesh.CalculatePath"/> (m).</summary>
    public float AgentRadius { get; init; } = 0.5f;
}
