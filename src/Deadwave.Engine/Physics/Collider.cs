namespace Deadwave.Engine;

/// <summary>A physics shape on an object; static unless the object has a rigid body.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger;
}
