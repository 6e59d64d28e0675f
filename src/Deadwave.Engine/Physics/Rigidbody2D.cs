using System.Numerics;

namespace Deadwave.Engine;

/// <summary>A body of the planar simulation: it moves the x and y of its transform every physics step.</summary>
public sealed class Rigidbody2D : Behaviour
{
    /// <summary>Velocity in units per second (x, y).</summary>
    [Transient] public Vector2 Velocity;

    /// <summary>Multiplier of <see cref="Physics2D.Gravity"/>.</summary>
    public float GravityScale = 1f;

    public RigidbodyType2D BodyType = RigidbodyType2D.Dynamic;

    protected override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) Physics2DWorld.For(scene).AddBody(this);
    }

    protected override void OnDisable() => Physics2DWorld.For(SceneObject.Scene ?? Runtime.ActiveScene).RemoveBody(this);
}
