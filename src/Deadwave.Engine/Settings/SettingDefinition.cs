namespace Deadwave.Engine;

/// <summary>
/// One player setting: where it lives in the settings file (<see cref="Section"/>.<see cref="Name"/>), the
/// label the Options screen shows, what it holds and its default. Every value is kept as a number: a toggle
/// as 0 or 1, a choice as the index into <see cref="Choices"/> (written to the file by its name).
/// </summary>
public sealed class SettingDefinition
{
    public SettingDefinition(string section, string name, string label, SettingKind kind, double defaultValue, SettingRange range, double step = 1, string unit = "", string[]? choices = null)
    {
        Section = section;
        Name = name;
        Label = label;
        Kind = kind;
        Default = defaultValue;
        Range = range;
        Step = step;
        Unit = unit;
        Choices = choices ?? [];
    }

    public string Section { get; }
    public string Name { get; }
    public string Label { get; }
    public SettingKind Kind { get; }
    public double Default { get; }
    public SettingRange Range { get; }

    /// <summary>How far one press of left or right moves a number.</summary>
    public double Step { get; }

    public string Unit { get; }
    public IReadOnlyList<string> Choices { get; }

    /// <summary>"section.name", the key the game asks for.</summary>
    public string Key => Section + "." + Name;

    public static SettingDefinition Number(string section, string name, string label, double defaultValue, double min, double max, double step, string unit = "") =>
        new(section, name, label, SettingKind.Number, defaultValue, new SettingRange(min, max), step, unit);

    public static SettingDefinition Toggle(string section, string name, string label, bool defaultValue) =>
        new(section, name, label, SettingKind.Toggle, defaultValue ? 1 : 0, new SettingRange(0, 1));

    public static SettingDefinition Choice(string section, string name, string label, string defaultValue, params string[] choices) =>
        new(section, name, label, SettingKind.Choice, Array.IndexOf(choices, defaultValue), new SettingRange(0, choices.Length - 1), 1, "", choices);

    /// <summary>The value brought into the setting's range (and onto a whole choice or toggle).</summary>
    public double Clamp(double value)
    {
        if (!double.IsFinite(value)) return Default;
        value = Math.Clamp(value, Range.Min, Range.Max);
        return Kind == SettingKind.Number ? value : Math.Round(value);
    }

    /// <summary>The value as the Options screen shows it.</summary>
    public string Shown(double value) => Kind switch
    {
        SettingKind.Toggle => value >= 0.5 ? "On" : "Off",
        SettingKind.Choice => Choices[(int)Clamp(value)],
        _ => Step >= 1 ? $"{Math.Round(value).ToString(System.Globalization.CultureInfo.InvariantCulture)}{Unit}" : $"{value.ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture)}{Unit}",
    };
}
