namespace Deadwave.Game;

/// <summary>
/// An object that falls over when damaged enough: its rigid body, held kinematic until then, is released to
/// the simulation (a push from the same hit or blast then tips it).
/// </summary>
public sealed class FallingObjectReceiver : PropDamageReceiver
{
    /// <summary>The body to release; the one on this object or a parent when not set.</summary>
    public Rigidbody? body;

    public AudioClip? fallSound;

    protected override void Awake() => body ??= GetComponentInParent<Rigidbody>();

    protected override void OnSpent()
    {
        if (!body.Exists())
        {
            Log.Warning($"FallingObjectReceiver on {SceneObject.Path} has no rigid body to release.", this);
            return;
        }
        body.IsKinematic = false;
        body.WakeUp();
        PositionalSound.Play(fallSound, Transform.Position);
    }
}
