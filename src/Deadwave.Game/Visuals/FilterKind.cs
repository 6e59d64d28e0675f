namespace Deadwave.Game;

/// <summary>Which output of the state-variable filter a layer uses.</summary>
internal enum FilterKind
{
    Low,
    Band,
    High,
}
