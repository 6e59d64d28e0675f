namespace Deadwave.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,

    /// <summary>The destination cannot be reached; the path ends at the reachable cell nearest to it.</summary>
    PathPartial,

    /// <summary>No path: the start or the destination is not on the mesh.</summary>
    PathInvalid,
}
