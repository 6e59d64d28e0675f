using System.Globalization;

namespace Deadwave.Engine;

/// <summary>
/// The names of the buttons and axes that code asks <see cref="Input"/> for, written once. Each is bound in the
/// built-in defaults (<see cref="InputBindings.CreateDefault"/>) and in <c>content/settings/input.json</c>.
/// </summary>
public static class InputNames
{
    // ---------------------------------------------------------------- axes

    /// <summary>Strafe: A and D, the arrow keys, the left stick.</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Walk forward and back: W and S, the arrow keys, the left stick.</summary>
    public const string Vertical = "Vertical";

    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    // ---------------------------------------------------------------- buttons

    /// <summary>Fire (left mouse button).</summary>
    public const string Fire1 = "Fire1";

    /// <summary>Run (Shift).</summary>
    public const string Fire2 = "Fire2";

    /// <summary>Cancel a charge or cool a beam (right mouse button).</summary>
    public const string Cancel = "Cancel";

    public const string Reload = "Reload";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Prone = "Prone";
    public const string Lean = "Lean";
    public const string Use = "Use";
    public const string Grenade = "Grenade";
    public const string SlowMotion = "SlowMotion";
    public const string Back = "Back";
    public const string Submit = "Submit";

    /// <summary>The number keys that choose a weapon slot: "Weapon1" to "Weapon8".</summary>
    public const int WeaponSlots = 8;

    /// <summary>The button that chooses weapon slot <paramref name="slot"/> (1 to <see cref="WeaponSlots"/>).</summary>
    public static string Weapon(int slot) => slot is >= 1 and <= WeaponSlots ? WeaponNames[slot - 1] : "Weapon" + slot.ToString(CultureInfo.InvariantCulture);

    // Asked for every slot every frame: the names are made once.
    private static readonly string[] WeaponNames = [.. Enumerable.Range(1, WeaponSlots).Select(slot => "Weapon" + slot.ToString(CultureInfo.InvariantCulture))];
}
