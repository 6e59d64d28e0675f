namespace Deadwave.Game;

/// <summary>
/// A crossbow bolt. Launched, it flies on its own (velocity and gravity, checked by a ray over each physics
/// step so that it cannot pass through anything) and sticks in the first solid thing it meets: it stays at
/// the hit point as a child of what it hit, its rigid body kinematic and its box collider a trigger, and the
/// hit is damaged like a shot. A bolt stuck in the level is tagged "Usable" (the player can pull it out
/// and take it back); one stuck in a zombie is released by the zombie when it dies (detached, its body
/// simulated, its collider solid, tagged "Usable", <see cref="falling"/> set).
/// </summary>
public sealed class ArrowProjectile : Behaviour
{
    public const string UsableTag = "Usable";

    public float damage = 80f;

    /// <summary>Impulse given to a loose rigid body the bolt hits.</summary>
    public float force = 3f;

    /// <summary>Seconds a bolt may fly without hitting anything before it is removed.</summary>
    public float maxFlightTime = 10f;

    /// <summary>Released from what it stuck in: it falls freely and can be picked up.</summary>
    [Transient] public bool falling;

    /// <summary>Under way, not yet stuck.</summary>
    [Transient] public bool flying;

    [Transient] public Vector3 velocity;

    /// <summary>The player's transform, passed to what the bolt hurts.</summary>
    [Transient] public Transform? attacker;

    private Vector3 launchPoint;
    private float launchTime;

    /// <summary>Sends the bolt off with a velocity (world, m/s).</summary>
    public void Launch(Vector3 startVelocity, Transform? shooter)
    {
        velocity = startVelocity;
        attacker = shooter;
        flying = true;
        falling = false;
        launchPoint = Transform.Position;
        launchTime = Time.time;
        if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        if (GetComponent<BoxCollider>() is { } box) box.IsTrigger = true;
        Face();
    }

    protected override void FixedUpdate()
    {
        if (!flying) return;
        float dt = Time.DeltaTime;
        Vector3 step = velocity * dt;
        float length = step.Length();
        if (length > 0f && Physics.Raycast(Transform.Position, step, out RaycastHit hit, length, GameLayers.PlayerShotMask))
        {
            Stick(hit);
            return;
        }
        Transform.Position += step;
        velocity += Physics.Gravity * dt;
        Face();
        if (Time.time - launchTime > maxFlightTime) SceneObject.Destroy(SceneObject);
    }

    private void Stick(RaycastHit hit)
    {
        flying = false;
        Vector3 direction = velocity.Normalized;
        Transform.Position = hit.Point;
        Transform.SetParent(hit.Collider.Transform, worldPositionStays: true);
        if (hit.Collider.GetComponentInParent<CharacterDamage>() == null) SceneObject.Tag = UsableTag;
        KitDamage.ApplyShot(hit, damage, direction, launchPoint, attacker, force, false);
    }

    private void Face()
    {
        if (velocity.LengthSquared() > 1e-6f) Transform.Rotation = Quaternion.LookRotation(velocity);
    }
}
