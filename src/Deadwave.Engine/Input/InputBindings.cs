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

    /// <summary>The first button other than <paramref name="except"/> that <paramref name="key"/> already triggers, or null.</summary>
    public string? ButtonUsing(KeyCode key, string except)
    {
        foreach (KeyValuePair<string, List<KeyCode>> b in Buttons)
            if (b.Key != except && b.Value.Contains(key)) return b.Key;
        return null;
    }

    /// <summary>Reads overrides from a JSON file: <c>{ "buttons": { "Jump": ["Space"] }, "axes": { ... } }</c>.</summary>
    public void Apply(string json, string fileName)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using JsonDocument doc = JsonDocument.Parse(json, options);
        if (doc.RootElement.TryGetProperty("buttons", out JsonElement buttons))
            foreach (JsonProperty p in buttons.EnumerateObject())
                Buttons[p.Name] = Keys(p.Value, fileName, "buttons." + p.Name);
        if (doc.RootElement.TryGetProperty("axes", out JsonElement axes))
        {
            foreach (JsonProperty p in axes.EnumerateObject())
            {
                AxisBinding axis = Axes.TryGetValue(p.Name, out AxisBinding? existing) ? existing : new AxisBinding();
                foreach (JsonProperty f in p.Value.EnumerateObject())
                {
                    string where = $"axes.{p.Name}.{f.Name}";
                    switch (f.Name)
                    {
                        case "positive": axis.Positive = Keys(f.Value, fileName, where); break;
                        case "negative": axis.Negative = Keys(f.Value, fileName, where); break;
                        case "mouse": axis.Mouse = f.Value.GetString() ?? ""; break;
                        case "gamepad": axis.Gamepad = Enum.Parse<GamepadAxis>(f.Value.GetString() ?? "", ignoreCase: false); break;
                        case "sensitivity": axis.Sensitivity = f.Value.GetSingle(); break;
                        case "speed": axis.Speed = f.Value.GetSingle(); break;
                        case "invert": axis.Invert = f.Value.GetBoolean(); break;
                        default: throw new FormatException($"{fileName}: unknown axis setting '{where}'.");
                    }
                }
                Axes[p.Name] = axis;
            }
        }
    }

    private static List<KeyCode> Keys(JsonElement value, string fileName, string where)
    {
        var keys = new List<KeyCode>();
        foreach (JsonElement item in value.EnumerateArray())
        {
            string name = item.GetString() ?? "";
            if (!Enum.TryParse(name, ignoreCase: false, out KeyCode key))
                throw new FormatException($"{fileName}: '{where}' names an unknown key \"{name}\".");
            keys.Add(key);
        }
        return keys;
    }
}
