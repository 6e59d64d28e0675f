using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// The active scene's navigation mesh: a walkable grid baked from the scene's static colliders on layer 0
/// at the start of its first frame. Scenes built in code after that call <see cref="Bake"/> again.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static bool hooked;

    /// <summary>How grids are baked; a change takes effect at the next bake.</summary>
    public static NavMeshSettings Settings { get; set; } = new();

    /// <summary>Where baked grids are kept between runs (null: every bake is made anew).</summary>
    public static AssetDiskCache? DiskCache { get; set; }

    /// <summary>
    /// Whether a scene's grid is baked (or read back from <see cref="DiskCache"/>) on a worker from the moment the scene
    /// opens, rather than on the game thread at the start of its first frame: the game sets it; the grid is then there a
    /// few frames later, cell for cell the same.
    /// </summary>
    public static bool BakeOnWorker { get; set; }

    internal static void Reset()
    {
        if (!hooked)
        {
            hooked = true;
            NavigationService.Hook();
        }
        Settings = new NavMeshSettings();
    }

    /// <summary>Bakes the active scene's grid now from its current static colliders; agents are placed on it anew.</summary>
    public static void Bake() => NavigationService.Active.Bake(Settings);

    /// <summary>Walkable cells of the active scene's grid (for diagnostics).</summary>
    public static int WalkableCellCount => NavigationService.Active.EnsureGrid().WalkableCount;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        NavGrid grid = NavigationService.Active.EnsureGrid();
        if (grid.Sample(sourcePosition, maxDistance, Settings.AgentRadius, out Vector3 position, out _))
        {
            hit = new NavMeshHit { Position = position, Distance = Vector3.Distance(position, sourcePosition), Hit = true };
            return true;
        }
        hit = new NavMeshHit { Position = new Vector3(float.PositiveInfinity), Distance = float.PositiveInfinity };
        return false;
    }

    /// <summary>
    /// A path between two points, each taken to the nearest walkable point within a couple of metres. Returns
    /// false (status invalid) when either point is off the mesh; a partial path ends near the unreachable target.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        NavGrid grid = NavigationService.Active.EnsureGrid();
        float radius = Settings.AgentRadius;
        if (!grid.Sample(sourcePosition, NavMeshAgent.PlacementDistance, radius, out Vector3 start, out int startCell) ||
            !grid.Sample(targetPosition, NavMeshAgent.PlacementDistance, radius, out Vector3 end, out int endCell))
            return false;
        path.Status = grid.FindPath(start, startCell, end, endCell, radius, ref path.CornerBuffer, out path.CornerCount);
        return true;
    }
}
