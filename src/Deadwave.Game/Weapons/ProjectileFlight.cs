namespace Deadwave.Game;

/// <summary>
/// The flight of a projectile copy (rail slug, flame blob): it leaves along its forward axis (spread by a
/// random angle) at <see cref="initialSpeed"/>, falls by a share of gravity, slows by drag, and sweeps a ray
/// or a sphere along each frame's move. The first thing it meets is handed to the object's
/// <see cref="ProjectileDamage"/>; with none, the projectile just ends there. Answers "MultiplyInitialForce".
/// </summary>
public sealed class ProjectileFlight : Behaviour
{

    /// <summary>Launch speed in m/s; "MultiplyInitialForce" scales it before the projectile sets off.</summary>
    public float initialSpeed = 40f;

    /// <summary>Share of the world's gravity that pulls the projectile down (0: it flies straight).</summary>
    public float gravityFactor;

    /// <summary>Speed lost per second: velocity is divided by (1 + drag · dt) every frame.</summary>
    public float drag;

    /// <summary>Largest random deviation from the launch axis, degrees.</summary>
    public float spreadAngle;

    /// <summary>Radius of the swept sphere; 0 sweeps a ray.</summary>
    public float radius;

    /// <summary>Seconds of flight before the projectile gives out.</summary>
    public float lifetime = 3f;

    public LayerMask hitMask = GameLayers.PlayerShotMask;

    [Transient] public Vector3 velocity;

    /// <summary>Where the projectile was made: the attacker's position for the damage it deals.</summary>
    [Transient] public Vector3 launchPosition;

    [Transient] public float age;

    /// <summary>Set from launch until the projectile meets something or gives out.</summary>
    [Transient] public bool flying;

    /// <summary>Scales the launch speed (a charged shot flies harder).</summary>
    public void MultiplyInitialForce(float factor) => initialSpeed *= factor;

    protected override void Awake() => launchPosition = Transform.Position;

    protected override void Start()
    {
        Vector3 axis = Transform.Forward;
        if (spreadAngle > 0f)
        {
            Vector2 offset = Rng.InsideUnitCircle * MathF.Tan(Math.Clamp(spreadAngle, 0f, 89f) * Mathf.Deg2Rad);
            axis = Transform.TransformDirection(new Vector3(offset.X, offset.Y, 1f)).Normalized;
        }
        velocity = axis * initialSpeed;
        flying = true;
    }

    protected override void Update()
    {
        if (!flying) return;
        float dt = Time.DeltaTime;
        age += dt;
        if (age >= lifetime)
        {
            flying = false;
            if (GetComponent<ProjectileDamage>() is { } damage) damage.Expire();
            else SceneObject.Destroy(SceneObject);
            return;
        }

        velocity += Physics.Gravity * gravityFactor * dt;
        if (drag > 0f) velocity /= 1f + drag * dt;
        Vector3 step = velocity * dt;
        float distance = step.Length();
        if (distance <= 0f) return;

        Vector3 direction = step / distance;
        Vector3 from = Transform.Position;
        bool met = radius > 0f
            ? Physics.SphereCast(from, radius, direction, out RaycastHit hit, distance, hitMask)
            : Physics.Raycast(from, direction, out hit, distance, hitMask);
        if (!met)
        {
            Transform.Position = from + step;
            Transform.Rotation = Quaternion.LookRotation(direction);
            return;
        }

        flying = false;
        Transform.Position = radius > 0f ? from + direction * hit.Distance : hit.Point;
        if (GetComponent<ProjectileDamage>() is { } receiver) receiver.Hit(hit, direction, launchPosition);
        else SceneObject.Destroy(SceneObject);
    }
}
