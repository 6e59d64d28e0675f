namespace Deadwave.Game;

/// <summary>Removes a short-lived effect object (muzzle flash, sparks) a fixed time after it appears.</summary>
public sealed class EffectLifetime : Behaviour
{
    /// <summary>Seconds of game time the object lives.</summary>
    public float lifetime = 1f;

    protected override void Start() => SceneObject.Destroy(SceneObject, lifetime);
}
