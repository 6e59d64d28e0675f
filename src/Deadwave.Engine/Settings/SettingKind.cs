namespace Deadwave.Engine;

/// <summary>What a player setting holds: a number in a range, on/off, or one of a few named choices.</summary>
public enum SettingKind
{
    Number,
    Toggle,
    Choice,
}
