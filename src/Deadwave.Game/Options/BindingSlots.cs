namespace Deadwave.Game;

/// <summary>
/// A button's keys come in two slots: the keyboard and mouse, and the gamepad. Rebinding replaces the first
/// key of one slot and leaves the other slot alone.
/// </summary>
public static class BindingSlots
{
    /// <summary>The buttons the menus answer to; they conflict only with each other, the rest only with the rest.</summary>
    public static readonly IReadOnlySet<string> MenuButtons = new HashSet<string>(StringComparer.Ordinal) { InputNames.Back, InputNames.Submit };

    public static bool IsPad(KeyCode key) => key.ToString().StartsWith("Gamepad", StringComparison.Ordinal);

    /// <summary>The keys of one slot.</summary>
    public static IEnumerable<KeyCode> Slot(IEnumerable<KeyCode> keys, bool pad) => keys.Where(k => IsPad(k) == pad);

    /// <summary>The first key of a slot, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode First(IEnumerable<KeyCode> keys, bool pad) => Slot(keys, pad).DefaultIfEmpty(KeyCode.None).First();

    /// <summary>
    /// The keys with the first key of <paramref name="key"/>'s slot replaced by it (added when the slot is empty),
    /// or with that slot's first key removed when <paramref name="key"/> is <see cref="KeyCode.None"/>.
    /// </summary>
    public static List<KeyCode> Replace(IReadOnlyList<KeyCode> keys, KeyCode key, bool pad)
    {
        var result = new List<KeyCode>();
        bool replaced = false;
        foreach (KeyCode k in keys)
        {
            if (k == key) continue;
            if (!replaced && IsPad(k) == pad)
            {
                replaced = true;
                if (key != KeyCode.None) result.Add(key);
                continue;
            }
            result.Add(k);
        }
        if (!replaced && key != KeyCode.None) result.Add(key);
        return result;
    }

    /// <summary>The other button of the same group that already answers to <paramref name="key"/>, or null.</summary>
    public static string? Conflict(InputBindings bindings, string button, KeyCode key)
    {
        bool menu = MenuButtons.Contains(button);
        foreach (KeyValuePair<string, List<KeyCode>> b in bindings.Buttons)
            if (b.Key != button && MenuButtons.Contains(b.Key) == menu && b.Value.Contains(key)) return b.Key;
        return null;
    }

    /// <summary>A slot's keys as the Options screen shows them.</summary>
    public static string Shown(IEnumerable<KeyCode> keys, bool pad)
    {
        string[] names = [.. Slot(keys, pad).Select(Name)];
        return names.Length == 0 ? "—" : string.Join(", ", names);
    }

    public static string Name(KeyCode key)
    {
        string name = key.ToString();
        if (name.StartsWith("Gamepad", StringComparison.Ordinal)) return "Pad " + name["Gamepad".Length..];
        if (name.StartsWith("Alpha", StringComparison.Ordinal)) return name["Alpha".Length..];
        // Keys go by the names printed on them; the mouse buttons are named in the player's language.
        return name switch
        {
            "Mouse0" => Localisation.GetString("KeyMouse0"),
            "Mouse1" => Localisation.GetString("KeyMouse1"),
            "Mouse2" => Localisation.GetString("KeyMouse2"),
            _ => name,
        };
    }
}
