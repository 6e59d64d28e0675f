namespace Deadwave.Game;

/// <summary>Slow motion while Q is held: time scale 0.25 (1 otherwise), the physics step shrinking with it.</summary>
public sealed class SlowMotion : Behaviour
{
    public const float SlowScale = 0.25f;
    public const float NormalPhysicsStep = 0.02f;

    public bool enableSloMo = true;

    protected override void Update()
    {
        if (!enableSloMo) return;
        Time.TimeScale = TouchInput.GetKey(KeyCode.Q) ? SlowScale : 1f;
        Time.FixedDeltaTime = Time.TimeScale * NormalPhysicsStep;
    }
}
