namespace Deadwave.Game;

/// <summary>
/// The look of the recoil camera: it owns its object's local pitch, which is the look's
/// <see cref="pitch"/> raised by a kick. "dorecoil" adds a kick (degrees, up); the view reaches it quickly
/// and then settles back. The object's local yaw and roll from the scene are kept.
/// </summary>
public sealed class RecoilCameraLook : Behaviour
{
    /// <summary>How quickly the view reaches the kick (per second).</summary>
    public float kickSpeed = 25f;

    /// <summary>How quickly the kick settles (per second).</summary>
    public float settleSpeed = 5f;

    /// <summary>The largest kick, in degrees.</summary>
    public float maxKick = 20f;

    /// <summary>The pitch without the kick (degrees; the controller's look writes it every frame).</summary>
    [Transient] public float pitch;

    /// <summary>The kick the view shows now (degrees up).</summary>
    [Transient] public float kick;

    /// <summary>The kick the view is heading for; it decays toward 0.</summary>
    [Transient] public float targetKick;

    private float baseYaw, baseRoll;

    protected override void Start()
    {
        Vector3 euler = Transform.LocalEulerAngles;
        pitch = Mathf.DeltaAngle(0f, euler.X);
        baseYaw = euler.Y;
        baseRoll = euler.Z;
    }

    /// <summary>Kicks the view up by <paramref name="amount"/> degrees (within <see cref="maxKick"/>), scaled by the player's camera shake setting.</summary>
    public void dorecoil(float amount)
    {
        if (!float.IsFinite(amount)) return;
        amount *= PlayerSettings.Current.Number(SettingKeys.CameraShake) / 100f;
        targetKick = Math.Clamp(targetKick + amount, -maxKick, maxKick);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        targetKick *= MathF.Exp(-settleSpeed * dt);
        kick += (targetKick - kick) * (1f - MathF.Exp(-kickSpeed * dt));
        Transform.LocalRotation = Quaternion.Euler(pitch - kick, baseYaw, baseRoll);
    }
}
