namespace Deadwave.Engine;

/// <summary>
/// The navigation of one scene: its baked grid, its enabled agents and their spatial hash. The grid is baked from the
/// scene's colliders as they stand once its objects woke: with <see cref="NavMesh.BakeOnWorker"/> on a worker, started as
/// the scene opens and taken up at the start of the first frame after it is done (so no frame waits for the bake unless
/// something asks for the grid before; then that waits for the worker); otherwise at the start of the scene's first
/// frame. Agents enabled before the grid is there are placed when it comes.
/// </summary>
internal sealed class NavigationService
{
    private readonly List<NavMeshAgent> agents = [];
    private Task<NavGrid>? baking;

    public NavGrid? Grid { get; private set; }

    public AgentHash Hash { get; } = new();

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>Whether the grid is being baked on a worker now.</summary>
    public bool Baking => baking != null;

    public static NavigationService For(Scene scene) => scene.GetService(static () => new NavigationService());

    public static NavigationService Active => For(Runtime.ActiveScene);

    internal static void Hook()
    {
        Runtime.FrameStarted += static () =>
        {
            NavigationService service = Active;
            if (service.Grid == null)
            {
                if (service.baking == null && NavMesh.BakeOnWorker) service.BeginBake(Runtime.ActiveScene);
                if (service.baking == null) service.Bake(NavMesh.Settings);
                else if (service.baking.IsCompleted) service.TakeBakedGrid();
            }
            service.Hash.Rebuild(service.agents);
        };
    }

    /// <summary>
    /// Starts baking <paramref name="scene"/>'s grid on a worker (read back from the disk cache when it is there), from its
    /// colliders as they stand now; the scene's own thread only copies where they are.
    /// </summary>
    public void BeginBake(Scene scene)
    {
        if (Grid != null || baking != null) return;
        NavBakeSources sources = NavBakeSources.Capture(scene.FindService<PhysicsWorld>());
        NavMeshSettings settings = NavMesh.Settings;
        AssetDiskCache? cache = NavMesh.DiskCache;
        string name = scene.Name;
        baking = Task.Run(() => NavGridCache.Bake(sources, settings, cache, name, out _));
    }

    public NavGrid EnsureGrid()
    {
        if (Grid == null)
        {
            if (baking != null) TakeBakedGrid();
            else Bake(NavMesh.Settings);
        }
        return Grid!;
    }

    /// <summary>Bakes the grid now from the colliders as they stand, on this thread (a bake under way on a worker is dropped).</summary>
    public void Bake(NavMeshSettings settings)
    {
        baking = null;
        Use(NavGridCache.Bake(Runtime.ActiveScene.FindService<PhysicsWorld>(), settings, NavMesh.DiskCache, Runtime.ActiveScene.Name));
    }

    /// <summary>Takes the worker's grid, waiting for it if it is not done; a bake that failed throws here, on the scene's thread.</summary>
    private void TakeBakedGrid()
    {
        Task<NavGrid> bake = baking!;
        baking = null;
        Use(bake.GetAwaiter().GetResult());
    }

    private void Use(NavGrid grid)
    {
        Grid = grid;
        foreach (NavMeshAgent agent in agents.ToArray()) agent.PlaceAfterBake();
        Hash.Rebuild(agents);
    }

    public void Register(NavMeshAgent agent)
    {
        if (!agents.Contains(agent))
        {
            agent.ServiceSlot = agents.Count;
            agents.Add(agent);
        }
        // Before the scene's bake the agent waits; the bake places it.
        if (Grid != null) agent.PlaceAfterBake();
    }

    public void Unregister(NavMeshAgent agent)
    {
        int slot = agents.IndexOf(agent);
        if (slot < 0) return;
        agents.RemoveAt(slot);
        agent.ServiceSlot = -1;
        for (int i = slot; i < agents.Count; i++) agents[i].ServiceSlot = i;
    }

    /// <summary>
    /// Asks for what the agent after <paramref name="agent"/> will read when it steps (its object, the grid's heights
    /// around it) to be loaded meanwhile: agents step in the order they were enabled, which is the order kept here, so
    /// it is most likely the next to step. A hint only.
    /// </summary>
    public void PrefetchAfter(NavMeshAgent agent)
    {
        int next = agent.ServiceSlot + 1;
        if (next <= 0 || next >= agents.Count) return;
        NavMeshAgent ahead = agents[next];
        Prefetch.Object(ahead.SceneObject);
        Grid?.PrefetchAround(ahead.CellIndex);
    }
}
