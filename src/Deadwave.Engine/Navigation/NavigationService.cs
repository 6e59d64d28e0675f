namespace Deadwave.Engine;

/// <summary>
/// The navigation of one scene: its baked grid, its enabled agents and their spatial hash. The grid is baked
/// at the start of the scene's first frame (after its objects woke), or on demand; agents enabled before
/// that are placed when the bake finishes.
/// </summary>
internal sealed class NavigationService
{
    private readonly List<NavMeshAgent> agents = [];

    public NavGrid? Grid { get; private set; }

    public AgentHash Hash { get; } = new();

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    public static NavigationService For(Scene scene) => scene.GetService(static () => new NavigationService());

    public static NavigationService Active => For(Runtime.ActiveScene);

    internal static void Hook()
    {
        Runtime.FrameStarted += static () =>
        {
            NavigationService service = Active;
            if (service.Grid == null) service.Bake(NavMesh.Settings);
            service.Hash.Rebuild(service.agents);
        };
    }

    public NavGrid EnsureGrid()
    {
        if (Grid == null) Bake(NavMesh.Settings);
        return Grid!;
    }

    public void Bake(NavMeshSettings settings)
    {
        Grid = NavGridCache.Bake(Runtime.ActiveScene.FindService<PhysicsWorld>(), settings, NavMesh.DiskCache, Runtime.ActiveScene.Name);
        foreach (NavMeshAgent agent in agents.ToArray()) agent.PlaceAfterBake();
        Hash.Rebuild(agents);
    }

    public void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
        // Before the scene's bake the agent waits; the bake places it.
        if (Grid != null) agent.PlaceAfterBake();
    }

    public void Unregister(NavMeshAgent agent)
    {
        agents.Remove(agent);
    }
}
