namespace Deadwave.Game;

/// <summary>The scene's impact-effects service: shows the effect of a hit on a surface. No effects yet.</summary>
public sealed class ImpactFx : Behaviour
{
    /// <summary>Shows the effect of a hit at a point of a collider.</summary>
    public void Impact(Collider hit, Vector3 point, bool fromNpc, bool melee, Vector3 normal)
    {
    }
}
