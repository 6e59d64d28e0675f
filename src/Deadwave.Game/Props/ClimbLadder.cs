namespace Deadwave.Game;

/// <summary>
/// A ladder up a wall for the level player (the kit's <see cref="PlayerMotor"/>). The object stands at the
/// ladder's foot with its forward axis into the wall; a player whose feet are inside the ladder's box (
/// <see cref="width"/> wide, reaching <see cref="reach"/> out from the wall, from the foot up to
/// <see cref="height"/>) and who presses forward climbs at <see cref="climbSpeed"/>, held against gravity.
/// At the top the box ends a little above the roof, so the forward key walks the player off onto it.
/// Coming down is a step off the edge.
/// </summary>
public sealed class ClimbLadder : Behaviour
{
    /// <summary>Height of the top of the climb above the foot (m): the roof the ladder leads to.</summary>
    public float height = 4f;

    public float width = 1f;

    /// <summary>How far from the wall the player may stand and still climb (m).</summary>
    public float reach = 0.9f;

    public float climbSpeed = 2.5f;

    /// <summary>The player is climbing this frame.</summary>
    [Transient] public bool climbing;

    /// <summary>How far above the top the box goes, so the feet clear the roof's edge.</summary>
    private const float Overshoot = 0.35f;

    private PlayerMotor? motor;

    /// <summary>The point where the climb ends, on the roof just past the wall.</summary>
    [Transient] public Vector3 Top => Transform.TransformPoint(new Vector3(0f, height, 0.6f));

    protected override void Update()
    {
        climbing = false;
        if (!motor.Exists()) motor = SceneObject.FindObjectOfType<PlayerMotor>();
        if (!motor.Exists() || !motor.capsule.Exists() || motor.Dead || Time.TimeScale <= 0f) return;
        if (!Holds(motor.Transform.Position)) return;
        if (PlayInput.GetAxis(InputNames.Vertical) <= 0.1f) return;
        climbing = true;
        motor.velocity = new Vector3(motor.velocity.X, 0f, motor.velocity.Z);
        // Up, and a little into the wall, so the feet step onto the roof once they are past its edge.
        Vector3 step = Vector3.Up * climbSpeed + Transform.Forward * 0.5f;
        motor.capsule.Move(step * Time.DeltaTime);
    }

    /// <summary>Whether a point (the player's feet) is inside the ladder's box.</summary>
    public bool Holds(Vector3 point)
    {
        Vector3 local = Transform.InverseTransformPoint(point);
        return MathF.Abs(local.X) <= width * 0.5f && local.Z >= -reach && local.Z <= 0.3f
            && local.Y >= -0.3f && local.Y <= height + Overshoot;
    }
}
