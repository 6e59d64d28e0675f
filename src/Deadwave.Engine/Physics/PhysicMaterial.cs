namespace Deadwave.Engine;

/// <summary>Surface properties of a collider. Colliders share one instance; rules compare materials by identity.</summary>
public sealed class PhysicMaterial : Asset
{
    public float DynamicFriction = 0.6f;

    /// <summary>0 = no bounce, 1 = full bounce.</summary>
    public float Bounciness;
}
