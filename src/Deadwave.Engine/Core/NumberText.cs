using System.Globalization;

namespace Deadwave.Engine;

/// <summary>
/// The invariant text of a whole number, made once for 0 to 9,999 and kept: read-outs that show a count every frame
/// (ammunition, magazines) then make no new string per frame. Other numbers are formatted each time.
/// </summary>
public static class NumberText
{
    private const int Kept = 10_000;
    private static readonly string?[] Texts = new string?[Kept];

    public static string Of(int number)
    {
        if ((uint)number >= Kept) return number.ToString(CultureInfo.InvariantCulture);
        return Texts[number] ??= number.ToString(CultureInfo.InvariantCulture);
    }
}
