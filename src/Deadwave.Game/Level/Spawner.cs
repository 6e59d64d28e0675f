namespace Deadwave.Game;

/// <summary>
/// Creates a copy of a template every <see cref="spawnFrequency"/> seconds of game time while it moves along
/// its own forward axis and turns about its own vertical axis by fixed amounts every frame.
/// </summary>
public sealed class Spawner : Behaviour
{
    public SceneObject? templateToSpawn;

    /// <summary>Seconds of game time between two spawns.</summary>
    public float spawnFrequency = 6f;

    public bool spawnOnStart;

    /// <summary>Distance moved forward per frame.</summary>
    public float moveAmount = 5f;

    /// <summary>Degrees turned per frame.</summary>
    public float turnAmount = 5f;

    [Transient] public float spawnTimer;

    protected override void Start()
    {
        if (spawnOnStart) Spawn();
    }

    protected override void Update()
    {
        spawnTimer += Time.DeltaTime;
        if (spawnTimer >= spawnFrequency)
        {
            spawnTimer = 0f;
            Spawn();
        }
        Transform.Translate(Vector3.Forward * moveAmount, Space.Self);
        Transform.Rotate(new Vector3(0f, turnAmount, 0f), Space.Self);
    }

    /// <summary>Creates one copy of the template at the spawner's position, unrotated and without a parent.</summary>
    public void Spawn()
    {
        if (templateToSpawn == null) return;
        SceneObject.Instantiate(templateToSpawn, Transform.Position, Quaternion.Identity);
    }
}
