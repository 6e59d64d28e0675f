namespace Deadwave.Game;

/// <summary>
/// Mouse look for the own character controller: "Mouse X" turns the body about the vertical axis and
/// "Mouse Y" pitches the <see cref="view"/>. While <see cref="climbing"/> the body is kept within
/// <see cref="ladderYawRange"/> degrees of <see cref="ladderForward"/>, turning there at
/// <see cref="ladderTurnSpeed"/>, so the player faces the ladder but can still look about. Nothing turns
/// while the game is paused.
/// </summary>
public sealed class ControllerLook : Behaviour
{
    /// <summary>Degrees per unit of the mouse axes.</summary>
    public float sensitivityX = 2f;

    public float sensitivityY = 2f;

    /// <summary>Pitch limits in degrees (negative looks up).</summary>
    public float minimumPitch = -80f;

    public float maximumPitch = 80f;

    /// <summary>The camera that pitches. When it carries a <see cref="RecoilCameraLook"/>, that component applies the pitch together with its kick.</summary>
    public Transform? view;

    /// <summary>How far (degrees) the body may turn away from the ladder while climbing.</summary>
    public float ladderYawRange = 60f;

    /// <summary>Degrees per second the body turns back toward the ladder.</summary>
    public float ladderTurnSpeed = 360f;

    /// <summary>Set by the controller while it climbs.</summary>
    [Transient] public bool climbing;

    /// <summary>The direction that faces the ladder (set by the controller while it climbs).</summary>
    [Transient] public Vector3 ladderForward = Vector3.Forward;

    [Transient] public float yaw;
    [Transient] public float pitch;

    protected override void Start()
    {
        yaw = Transform.EulerAngles.Y;
        if (view.Exists())
            pitch = Math.Clamp(Mathf.DeltaAngle(0f, view.LocalEulerAngles.X), minimumPitch, maximumPitch);
    }

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        yaw += Input.GetAxis(InputNames.MouseX) * sensitivityX;
        pitch = Math.Clamp(pitch - Input.GetAxis(InputNames.MouseY) * sensitivityY, minimumPitch, maximumPitch);

        if (climbing) KeepFacingLadder();
        yaw = Mathf.DeltaAngle(0f, yaw);
        Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);

        if (!view.Exists()) return;
        if (view.GetComponent<RecoilCameraLook>() is { } recoil) recoil.pitch = pitch;
        else view.LocalRotation = Quaternion.Euler(pitch, 0f, 0f);
    }

    private void KeepFacingLadder()
    {
        var flat = new Vector3(ladderForward.X, 0f, ladderForward.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        float ladderYaw = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        float offset = Mathf.DeltaAngle(ladderYaw, yaw);
        float allowed = Math.Clamp(offset, -ladderYawRange, ladderYawRange);
        yaw = ladderYaw + Mathf.MoveTowards(offset, allowed, ladderTurnSpeed * Time.DeltaTime);
    }
}
