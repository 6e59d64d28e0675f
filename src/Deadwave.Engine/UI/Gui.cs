using System.Numerics;

namespace Deadwave.Engine;

public enum GuiCommandKind
{
    Texture,
    Label,
}

/// <summary>One recorded immediate-mode draw: screen pixels, origin top left, y down.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, Texture? Texture, string? Text, Color Color, Matrix3x2 Matrix, float FontSize);

/// <summary>
/// The immediate-mode GUI. Inside <c>OnGUI</c>, components draw textures and labels in screen pixels
/// (origin top left, y down); the calls are recorded as commands that the window draws on top of
/// everything and that tests inspect. <see cref="Color"/> tints and <see cref="Matrix"/> transforms the
/// following calls; both are reset before each component's <c>OnGUI</c>.
/// </summary>
public static class Gui
{
    private static readonly List<GuiCommand> Recorded = [];

    public static Color Color { get; set; } = Color.White;
    public static Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Font height of labels, in pixels.</summary>
    public static float FontSize { get; set; } = 18f;

    /// <summary>This frame's commands, in drawing order.</summary>
    public static IReadOnlyList<GuiCommand> Commands => Recorded;

    public static void DrawTexture(Rect rect, Texture? texture)
    {
        if (texture == null) return;
        Recorded.Add(new GuiCommand(GuiCommandKind.Texture, rect, texture, null, Color, Matrix, FontSize));
    }

    public static void Label(Rect rect, string text) =>
        Recorded.Add(new GuiCommand(GuiCommandKind.Label, rect, null, text, Color, Matrix, FontSize));

    /// <summary>Rotates the following draws by <paramref name="degrees"/> about a pivot (positive is clockwise on screen).</summary>
    public static void RotateAroundPivot(float degrees, Vector2 pivot) =>
        Matrix *= Matrix3x2.CreateRotation(degrees * Mathf.Deg2Rad, pivot);

    /// <summary>Where a point of a draw ends up on screen under a matrix.</summary>
    public static Vector2 Apply(Matrix3x2 matrix, Vector2 point) => Vector2.Transform(point, matrix);

    internal static void BeginFrame()
    {
        Recorded.Clear();
        ResetState();
    }

    internal static void ResetState()
    {
        Color = Color.White;
        Matrix = Matrix3x2.Identity;
        FontSize = 18f;
    }
}
