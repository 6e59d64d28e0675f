namespace Deadwave.Game;

/// <summary>
/// One rebinding in progress: the button, the slot (keyboard and mouse, or gamepad), then the key pressed
/// and the other button that already uses it, if any. Escape (and the pad's Start) cancel while waiting.
/// </summary>
public sealed class Rebinding
{
    private static readonly KeyCode[] Candidates = [.. Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Escape or KeyCode.GamepadStart))];

    public Rebinding(string button, bool pad, long fromFrame)
    {
        Button = button;
        Pad = pad;
        FromFrame = fromFrame;
    }

    public string Button { get; }
    public bool Pad { get; }

    /// <summary>Presses before this frame (the one that opened the prompt) do not count.</summary>
    public long FromFrame { get; }

    public KeyCode Key { get; private set; } = KeyCode.None;
    public string? ConflictsWith { get; private set; }

    public bool Waiting => Key == KeyCode.None;

    /// <summary>True when the player asked to cancel while waiting.</summary>
    public static bool CancelPressed() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadStart);

    /// <summary>Takes the first key of the slot pressed this frame; true when one was.</summary>
    public bool Listen(InputBindings bindings)
    {
        if (!Waiting || Time.FrameCount < FromFrame) return false;
        foreach (KeyCode k in Candidates)
        {
            if (BindingSlots.IsPad(k) != Pad || !Input.GetKeyDown(k)) continue;
            Choose(bindings, k);
            return true;
        }
        return false;
    }

    /// <summary>Sets the key (as pressing it does) and finds a conflict.</summary>
    public void Choose(InputBindings bindings, KeyCode key)
    {
        Key = key;
        ConflictsWith = BindingSlots.Conflict(bindings, Button, key);
    }

    /// <summary>
    /// Gives the button the key. With a conflict, <paramref name="swap"/> gives the other button this one's
    /// old key of the slot in exchange (or takes the key from it when there was none).
    /// </summary>
    public void Apply(PlayerSettings settings, InputBindings bindings, bool swap)
    {
        List<KeyCode> own = bindings.Buttons.TryGetValue(Button, out List<KeyCode>? keys) ? keys : [];
        var changes = new List<KeyValuePair<string, List<KeyCode>>> { new(Button, BindingSlots.Replace(own, Key, Pad)) };
        if (ConflictsWith != null && swap)
        {
            KeyCode old = BindingSlots.First(own, Pad);
            List<KeyCode> theirs = bindings.Buttons[ConflictsWith];
            var exchanged = new List<KeyCode>();
            foreach (KeyCode k in theirs)
            {
                if (k != Key) exchanged.Add(k);
                else if (old != KeyCode.None && !theirs.Contains(old)) exchanged.Add(old);
            }
            changes.Add(new(ConflictsWith, exchanged));
        }
        settings.SetBindings(changes);
    }
}
