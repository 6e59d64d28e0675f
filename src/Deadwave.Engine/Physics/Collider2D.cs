namespace Deadwave.Engine;

/// <summary>A shape of the small planar simulation.</summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger;
}
