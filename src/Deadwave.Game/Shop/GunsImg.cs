namespace Deadwave.Game;

/// <summary>Marks a weapon picture of the armoury; it has no settings and does nothing.</summary>
public sealed class GunsImg : Behaviour
{
}
