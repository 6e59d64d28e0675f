using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>A named axis: keys for each side, an optional mouse or gamepad axis, and its smoothing.</summary>
public sealed class AxisBinding
{
    public List<KeyCode> Positive = [];
    public List<KeyCode> Negative = [];

    /// <summary>"X", "Y" or "Scroll" for mouse-driven axes, else empty.</summary>
    public string Mouse = "";

    public GamepadAxis? Gamepad;

    /// <summary>The values a bindings file may give <see cref="Sensitivity"/>.</summary>
    public static readonly SettingRange SensitivityRange = new(0.001, 10);

    /// <summary>The values a bindings file may give <see cref="Speed"/>.</summary>
    public static readonly SettingRange SpeedRange = new(0.1, 100);

    /// <summary>Mouse and gamepad values are multiplied by this.</summary>
    public float Sensitivity = 1f;

    /// <summary>How fast the smoothed key value moves toward its target, per second.</summary>
    public float Speed = 3f;

    public bool Invert;

    /// <summary>The gamepad's share of a mouse axis is scaled by this too (the player's pad sensitivity, negative to invert the pad alone).</summary>
    public float GamepadScale = 1f;
}

/// <summary>
/// The names the game asks for (buttons and axes) and the devices behind them. Defaults live here;
/// <c>content/settings/input.json</c> (or a player's own copy) overrides them name by name.
/// </summary>
public sealed class InputBindings
{
    public Dictionary<string, List<KeyCode>> Buttons { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, AxisBinding> Axes { get; } = new(StringComparer.Ordinal);

    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.Axes[InputNames.Horizontal] = new AxisBinding
        {
            Positive = [KeyCode.D, KeyCode.RightArrow], Negative = [KeyCode.A, KeyCode.LeftArrow], Gamepad = GamepadAxis.LeftX,
        };
        b.Axes[InputNames.Vertical] = new AxisBinding
        {
            Positive = [KeyCode.W, KeyCode.UpArrow], Negative = [KeyCode.S, KeyCode.DownArrow], Gamepad = GamepadAxis.LeftY, Invert = false,
        };
        b.Axes[InputNames.MouseX] = new AxisBinding { Mouse = "X", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightX };
        b.Axes[InputNames.MouseY] = new AxisBinding { Mouse = "Y", Sensitivity = 0.1f, Gamepad = GamepadAxis.RightY };
        b.Axes[InputNames.MouseScrollWheel] = new AxisBinding { Mouse = "Scroll", Sensitivity = 0.1f };
        b.Buttons[InputNames.Fire1] = [KeyCode.Mouse0, KeyCode.GamepadRightTrigger];
        b.Buttons[InputNames.Fire2] = [KeyCode.LeftShift, KeyCode.GamepadLeftStick];
        b.Buttons[InputNames.Cancel] = [KeyCode.Mouse1, KeyCode.GamepadLeftTrigger];
        b.Buttons[InputNames.Reload] = [KeyCode.R, KeyCode.GamepadWest];
        b.Buttons[InputNames.Jump] = [KeyCode.Space, KeyCode.GamepadSouth];
        b.Buttons[InputNames.Crouch] = [KeyCode.C, KeyCode.GamepadEast];
        b.Buttons[InputNames.Prone] = [KeyCode.Z];
        b.Buttons[InputNames.Lean] = [KeyCode.LeftAlt, KeyCode.RightAlt];
        b.Buttons[InputNames.Use] = [KeyCode.E, KeyCode.GamepadNorth];
        b.Buttons[InputNames.Grenade] = [KeyCode.G, KeyCode.GamepadRightShoulder];
        b.Buttons[InputNames.SlowMotion] = [KeyCode.Q, KeyCode.GamepadLeftShoulder];
        b.Buttons[InputNames.Back] = [KeyCode.Escape, KeyCode.GamepadStart];
        b.Buttons[InputNames.Submit] = [KeyCode.Return, KeyCode.GamepadSouth];
        for (int i = 1; i <= InputNames.WeaponSlots; i++) b.Buttons[InputNames.Weapon(i)] = [KeyCode.Alpha0 + i];
        return b;
    }

    /// <summary>A deep copy, so changing it leaves this one as it was.</summary>
    public InputBindings Copy()
    {
        var c = new InputBindings();
        foreach (KeyValuePair<string, List<KeyCode>> b in Buttons) c.Buttons[b.Key] = [.. b.Value];
        foreach (KeyValuePair<string, AxisBinding> a in Axes)
        {
            AxisBinding s = a.Value;
            c.Axes[a.Key] = new AxisBinding
            {
                Positive = [.. s.Positive], Negative = [.. s.Negative], Mouse = s.Mouse, Gamepad = s.Gamepad,
                Sensitivity = s.Sensitivity, Speed = s.Speed, Invert = s.Invert, GamepadScale = s.GamepadScale,
            };
        }
        return c;
    }

    /// <summary>
    /// Reads overrides from a JSON file: <c>{ "buttons": { "Jump": ["Space"] }, "axes": { ... } }</c>. Text that is
    /// no JSON object throws (<see cref="JsonException"/>, <see cref="FormatException"/>) and changes nothing.
    /// Otherwise each entry is taken on its own: one that cannot be used (an unknown name, a key that does not
    /// exist, a value of the wrong kind, a number outside its range) is left out with one warning naming the
    /// file and the entry, and the binding in force before stays. <paramref name="definesNames"/> lets the file
    /// bring names of its own (the game's bindings file); a player's file may only rebind the names there are.
    /// </summary>
    public void Apply(string json, string fileName, bool definesNames = false)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using JsonDocument doc = JsonDocument.Parse(json, options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{fileName}: expected an object with \"buttons\" and \"axes\", got {doc.RootElement.ValueKind}.");
        foreach (JsonProperty section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not ("buttons" or "axes"))
                Skip(fileName, section.Name, "is not a section of a bindings file (\"buttons\", \"axes\")");
            else if (section.Value.ValueKind != JsonValueKind.Object)
                Skip(fileName, section.Name, $"should be an object of names, not {section.Value.ValueKind}");
            else if (section.Name == "buttons")
                foreach (JsonProperty p in section.Value.EnumerateObject()) ApplyButton(p, fileName, definesNames);
            else
                foreach (JsonProperty p in section.Value.EnumerateObject()) ApplyAxis(p, fileName, definesNames);
        }
    }

    private void ApplyButton(JsonProperty p, string fileName, bool definesNames)
    {
        string where = "buttons." + p.Name;
        if (!definesNames && !Buttons.ContainsKey(p.Name))
            Skip(fileName, where, $"is not a button of the game ({string.Join(", ", Buttons.Keys)})");
        else if (Keys(p.Value, fileName, where) is { } keys)
            Buttons[p.Name] = keys;
    }

    private void ApplyAxis(JsonProperty p, string fileName, bool definesNames)
    {
        string name = "axes." + p.Name;
        if (!definesNames && !Axes.ContainsKey(p.Name))
        {
            Skip(fileName, name, $"is not an axis of the game ({string.Join(", ", Axes.Keys)})");
            return;
        }
        if (p.Value.ValueKind != JsonValueKind.Object)
        {
            Skip(fileName, name, $"should be an object of axis settings, not {p.Value.ValueKind}");
            return;
        }
        AxisBinding axis = Axes.TryGetValue(p.Name, out AxisBinding? existing) ? existing : new AxisBinding();
        foreach (JsonProperty f in p.Value.EnumerateObject())
        {
            string where = $"{name}.{f.Name}";
            JsonElement v = f.Value;
            switch (f.Name)
            {
                case "positive": axis.Positive = Keys(v, fileName, where) ?? axis.Positive; break;
                case "negative": axis.Negative = Keys(v, fileName, where) ?? axis.Negative; break;
                case "mouse":
                    if (v.ValueKind == JsonValueKind.String && v.GetString() is "" or "X" or "Y" or "Scroll") axis.Mouse = v.GetString()!;
                    else Skip(fileName, where, "should be \"X\", \"Y\", \"Scroll\" or \"\"");
                    break;
                case "gamepad":
                    if (v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), ignoreCase: false, out GamepadAxis pad) && !int.TryParse(v.GetString(), out _)) axis.Gamepad = pad;
                    else Skip(fileName, where, $"should name a gamepad axis ({string.Join(", ", Enum.GetNames<GamepadAxis>())})");
                    break;
                case "sensitivity": axis.Sensitivity = Number(v, AxisBinding.SensitivityRange, axis.Sensitivity, fileName, where); break;
                case "speed": axis.Speed = Number(v, AxisBinding.SpeedRange, axis.Speed, fileName, where); break;
                case "invert":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) axis.Invert = v.GetBoolean();
                    else Skip(fileName, where, "should be true or false");
                    break;
                default: Skip(fileName, where, "is not an axis setting (positive, negative, mouse, gamepad, sensitivity, speed, invert)"); break;
            }
        }
        Axes[p.Name] = axis;
    }

    private static float Number(JsonElement v, SettingRange range, float current, string fileName, string where)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d)) return range.Checked(d, current, "Input: " + fileName, where);
        Skip(fileName, where, $"should be a number from {range}");
        return current;
    }

    /// <summary>The keys of a list, or null (after a warning) when the list is not one or names a key that does not exist.</summary>
    private static List<KeyCode>? Keys(JsonElement value, string fileName, string where)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Skip(fileName, where, "should be a list of key names");
            return null;
        }
        var keys = new List<KeyCode>();
        foreach (JsonElement item in value.EnumerateArray())
        {
            string name = item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText();
            if (item.ValueKind != JsonValueKind.String || !Enum.TryParse(name, ignoreCase: false, out KeyCode key) || int.TryParse(name, out _))
            {
                Skip(fileName, where, $"names an unknown key {(item.ValueKind == JsonValueKind.String ? $"\"{name}\"" : name)}");
                return null;
            }
            keys.Add(key);
        }
        return keys;
    }

    private static void Skip(string fileName, string where, string problem) =>
        Log.Warning($"Input: {fileName}: \"{where}\" {problem}; it is left out and the binding in force stays.");
}
