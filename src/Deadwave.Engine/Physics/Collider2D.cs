using System.Numerics;

namespace Deadwave.Engine;

/// <summary>
/// A shape of the small planar simulation (x and y of the transform). Enabling it adds it to the scene's
/// planar world; disabling or destroying it removes it.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports entering colliders (OnTriggerEnter2D) instead of blocking.</summary>
    public bool IsTrigger;

    internal Physics2DWorld? World;

    /// <summary>The planar rigid body this collider moves with, or null for a static collider.</summary>
    [Transient] public Rigidbody2D? AttachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space box (x, y) around the shape: min and max corners.</summary>
    internal abstract (Vector2 Min, Vector2 Max) WorldBox();

    protected override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) Physics2DWorld.For(scene).Add(this);
    }

    protected override void OnDisable() => World?.Remove(this);
}
