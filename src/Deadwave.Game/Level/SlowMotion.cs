namespace Deadwave.Game;

/// <summary>
/// Slow motion while Q is held: time scale 0.25 (1 otherwise), the physics step shrinking with it. In a level
/// the game manager takes the request into the clock it owns, so a pause or the end of the level always
/// wins; in a scene without one the key sets the time scale itself.
/// </summary>
public sealed class SlowMotion : Behaviour
{
    public const float SlowScale = 0.25f;
    public const float NormalPhysicsStep = 0.02f;

    public bool enableSloMo = true;

    /// <summary>The time scale the key asks for now: 0.25 while Q is held, otherwise (or switched off) 1.</summary>
    [Transient] public float RequestedScale => enableSloMo && IsActiveAndEnabled && TouchInput.GetKey(KeyCode.Q) ? SlowScale : 1f;

    protected override void Update()
    {
        if (!enableSloMo) return;
        Time.FixedDeltaTime = RequestedScale * NormalPhysicsStep;
        if (GameManager.instance == null) Time.TimeScale = RequestedScale;
    }

    // The next scene starts with the normal physics step.
    protected override void OnDisable()
    {
        if (enableSloMo) Time.FixedDeltaTime = NormalPhysicsStep;
    }
}
