namespace Deadwave.Game;

/// <summary>
/// Water that nobody stands in: a level player (the kit's <see cref="PlayerMotor"/>) whose feet sink more than
/// <see cref="sinkDepth"/> below <see cref="surfaceHeight"/> — a jump over a railing, a fall off a pier — is put
/// back where they stood on dry ground half a second or more before (clear of the edge they went over), at rest.
/// The water itself is only drawn; it has no collider.
/// </summary>
public sealed class WaterSurface : Behaviour
{
    /// <summary>World height of the water's surface (m).</summary>
    public float surfaceHeight = -1.4f;

    public float sinkDepth = 0.5f;

    /// <summary>Where the player is put back: a place on dry ground from at least half a second before the fall.</summary>
    [Transient] public Vector3 lastDry;

    /// <summary>Times the player has been pulled out.</summary>
    [Transient] public int rescues;

    /// <summary>Seconds between the dry places remembered.</summary>
    private const float SampleTime = 0.5f;

    private bool knowsDry;
    private Vector3 newestDry;
    private float nextSample;
    private PlayerMotor? motor;

    protected override void Update()
    {
        if (!motor.Exists()) motor = SceneObject.FindObjectOfType<PlayerMotor>();
        if (!motor.Exists() || !motor.capsule.Exists()) return;
        Vector3 feet = motor.Transform.Position;
        if (motor.capsule.IsGrounded && feet.Y > surfaceHeight + sinkDepth)
        {
            // Two places in hand: the newest, and the one before it, which is the one used.
            if (!knowsDry) lastDry = newestDry = feet;
            else if (Time.time >= nextSample)
            {
                lastDry = newestDry;
                newestDry = feet;
            }
            else return;
            nextSample = Time.time + SampleTime;
            knowsDry = true;
            return;
        }
        if (feet.Y >= surfaceHeight - sinkDepth || !knowsDry) return;
        motor.Transform.Position = lastDry + Vector3.Up * 0.05f;
        motor.velocity = Vector3.Zero;
        rescues++;
    }
}
