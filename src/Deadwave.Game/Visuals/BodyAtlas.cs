namespace Deadwave.Game;

/// <summary>
/// Where each piece of a zombie's body is painted on its skin texture: a 4 × 4 grid of cells. The skin
/// painter fills the cells; the humanoid builder maps each box face of a body part to its cell, so one
/// texture (and one material) dresses the whole body.
/// </summary>
internal static class BodyAtlas
{
    public const int Size = 256;
    public const int Cell = Size / 4;

    public static readonly (int X, int Y) Face = (0, 0);
    public static readonly (int X, int Y) HeadSide = (1, 0);
    public static readonly (int X, int Y) HeadTop = (2, 0);
    public static readonly (int X, int Y) Skin = (3, 0);
    public static readonly (int X, int Y) ShirtFront = (0, 1);
    public static readonly (int X, int Y) ShirtBack = (1, 1);
    public static readonly (int X, int Y) ShirtSide = (2, 1);
    public static readonly (int X, int Y) Sleeve = (3, 1);
    public static readonly (int X, int Y) TrousersFront = (0, 2);
    public static readonly (int X, int Y) TrousersSide = (1, 2);
    public static readonly (int X, int Y) Shoe = (2, 2);
    public static readonly (int X, int Y) Belly = (3, 2);
    public static readonly (int X, int Y) Hand = (0, 3);
    public static readonly (int X, int Y) Wound = (1, 3);

    /// <summary>The cell's texture coordinates (left, top, width, height), inset half a texel against bleeding.</summary>
    public static Rect Uv((int X, int Y) cell)
    {
        const float inset = 0.5f / Size;
        return new Rect(cell.X / 4f + inset, cell.Y / 4f + inset, 0.25f - 2f * inset, 0.25f - 2f * inset);
    }
}
