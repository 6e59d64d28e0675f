using System.Collections;

namespace Deadwave.Game;

/// <summary>
/// Creates NPCs from a template while it is active: <see cref="spawnCount"/> of them (0: no end), one every
/// <see cref="spawnInterval"/> seconds (shrinking to <see cref="finalInterval"/> over <see cref="intervalRampTime"/>),
/// never more than <see cref="maxAlive"/> alive at once. Each new NPC is marked as this spawner's before it wakes:
/// the copy is made under an inactive holder, its brain gets the spawner's route, first waypoint, hunt flag and watch
/// bound, then the copy is let go into the scene and the spawner starts its one spawn routine.
/// </summary>
public sealed class NpcSpawnPoint : Behaviour
{
    /// <summary>The NPC to copy (an object with an <see cref="AI"/>).</summary>
    public SceneObject? npcTemplate;

    /// <summary>How many NPCs to create in all; 0 creates them without end.</summary>
    public int spawnCount = 1;

    /// <summary>The most NPCs of this spawner alive at once; 0 sets no limit.</summary>
    public int maxAlive;

    /// <summary>Seconds before the first NPC.</summary>
    public float startDelay;

    /// <summary>Seconds between two NPCs at the start.</summary>
    public float spawnInterval = 5f;

    /// <summary>Seconds between two NPCs once <see cref="intervalRampTime"/> has passed since the first one.</summary>
    public float finalInterval = 5f;

    /// <summary>Seconds over which the interval moves from <see cref="spawnInterval"/> to <see cref="finalInterval"/>; 0 keeps the first.</summary>
    public float intervalRampTime;

    /// <summary>NPCs go straight for the player.</summary>
    public bool huntPlayer;

    /// <summary>
    /// Seconds after which an NPC of this spawner that still stands watch or patrols hunts the player anyway (given to
    /// the NPC's brain when above 0).
    /// </summary>
    public float huntAfter;

    /// <summary>Route given to every NPC, with the number of its first waypoint (counted from 1).</summary>
    public WaypointRoute? waypointRoute;

    public int firstWaypoint = 1;

    /// <summary>NPCs appear at a random point within this distance of the spawner (m).</summary>
    public float spawnRadius;

    /// <summary>The brains of this spawner's NPCs that are still alive.</summary>
    [Transient] public List<AI> NPCs = [];

    /// <summary>NPCs created so far.</summary>
    [Transient] public int spawnedTotal;

    private SceneObject? holder;
    private float firstSpawnTime = -1f;
    private bool warnedTemplate;
    private bool started;

    // The loop begins before the first frame, once the settings are in; enabling the spawner again restarts it.
    protected override void Start()
    {
        started = true;
        StartLoop();
    }

    protected override void OnEnable()
    {
        if (started) StartLoop();
    }

    private void StartLoop()
    {
        StopRoutine(nameof(SpawnLoop));
        StartRoutine(SpawnLoop());
    }

    protected override void OnDestroy()
    {
        if (holder.Exists()) SceneObject.Destroy(holder);
    }

    private IEnumerator SpawnLoop()
    {
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        while (spawnCount <= 0 || spawnedTotal < spawnCount)
        {
            if (maxAlive > 0 && AliveCount() >= maxAlive) yield return new WaitUntil(() => AliveCount() < maxAlive);
            if (Spawn() == null) yield break;
            yield return new WaitForSeconds(CurrentInterval());
        }
    }

    private int AliveCount()
    {
        NPCs.RemoveAll(static npc => !npc.Exists());
        return NPCs.Count;
    }

    private float CurrentInterval()
    {
        if (intervalRampTime <= 0f || firstSpawnTime < 0f) return spawnInterval;
        return Mathf.Lerp(spawnInterval, finalInterval, (Time.time - firstSpawnTime) / intervalRampTime);
    }

    /// <summary>Creates one NPC now and returns its brain (null when the template is missing or has no brain).</summary>
    public AI? Spawn()
    {
        if (npcTemplate == null || !npcTemplate.Exists())
        {
            WarnTemplate("has no npcTemplate");
            return null;
        }

        if (!holder.Exists())
        {
            holder = new SceneObject(Name + " (spawning)");
            holder.SetActive(false);
        }
        Vector3 position = Transform.Position;
        if (spawnRadius > 0f)
        {
            Vector2 offset = Rng.InsideUnitCircle * spawnRadius;
            position += new Vector3(offset.X, 0f, offset.Y);
        }
        SceneObject copy = SceneObject.Instantiate(npcTemplate, position, Transform.Rotation, holder.Transform);
        AI? brain = copy.GetComponent<AI>();
        if (brain == null)
        {
            SceneObject.Destroy(copy);
            WarnTemplate($"has a template ({npcTemplate.Name}) without an AI");
            return null;
        }

        NPCs.Add(brain);
        brain.NpcSpawnPointComponent = this;
        if (huntPlayer) brain.huntPlayer = true;
        if (huntAfter > 0f) brain.huntAfter = huntAfter;
        brain.spawned = true;
        brain.waypointRoute = waypointRoute;
        brain.firstWaypoint = firstWaypoint;
        brain.walkOnPatrol = false;
        brain.standWatch = false;

        // Marked, the copy wakes as it leaves the holder, without a spawn routine of its own.
        copy.SetActive(true);
        copy.Transform.SetParent(null, worldPositionStays: true);
        brain.StartRoutine(brain.SpawnNPC());

        spawnedTotal++;
        if (firstSpawnTime < 0f) firstSpawnTime = Time.time;
        return brain;
    }

    /// <summary>Forgets a brain of this spawner (it died).</summary>
    public void UnregisterSpawnedNPC(AI npc) => NPCs.Remove(npc);

    private void WarnTemplate(string problem)
    {
        if (warnedTemplate) return;
        warnedTemplate = true;
        Log.Error($"NpcSpawnPoint on {SceneObject.Path} {problem}; it creates no NPCs.", this);
    }
}
