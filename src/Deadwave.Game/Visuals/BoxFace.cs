namespace Deadwave.Game;

/// <summary>The six faces of a box, by their outward axis in the box's own frame.</summary>
public enum BoxFace
{
    Right,
    Left,
    Top,
    Bottom,
    Front,
    Back,
}
