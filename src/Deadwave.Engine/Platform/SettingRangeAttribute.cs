namespace Deadwave.Engine;

/// <summary>
/// The values a number of a settings resource may take. A settings file that gives one outside them (or a number
/// too large for the field) has that entry left out with one warning naming the file, the key and the range,
/// and the field keeps its default; the rest of the file is read as usual.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SettingRangeAttribute(double min, double max) : Attribute
{
    public SettingRange Range { get; } = new(min, max);
}
