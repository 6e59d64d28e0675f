namespace Deadwave.Game;

/// <summary>A 2D trigger that puts whatever enters it back at <see cref="RespawnNode"/> (rotation and velocity untouched).</summary>
public sealed class Respawn : Behaviour
{
    public Transform? RespawnNode;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!RespawnNode.Exists())
        {
            Log.Warning($"Respawn on {SceneObject.Path}: RespawnNode is not set; {other.SceneObject.Path} stays where it is.", this);
            return;
        }
        // A collider on a child of a body moves the body (the object the collider belongs to moves with it).
        Transform moved = other.AttachedRigidbody is { } body ? body.Transform : other.Transform;
        moved.Position = RespawnNode.Position;
    }
}
