namespace Deadwave.Game;

/// <summary>Trigger mode of a <see cref="Weapon"/>: fire while held, or once per press.</summary>
public enum Auto
{
    Full = 0,
    Semi = 1,
}
