using System.Globalization;

namespace Deadwave.Engine;

/// <summary>
/// The allowed values of one number in a settings file. A value outside them (or not a finite number at all)
/// is not taken: one warning names the file (after the subject the caller gives), the key and the range, and
/// the value in force stays.
/// </summary>
public readonly record struct SettingRange(double Min, double Max)
{
    public bool Contains(double value) => double.IsFinite(value) && value >= Min && value <= Max;

    /// <summary><paramref name="value"/> when it is allowed, else <paramref name="fallback"/> after a warning.</summary>
    public float Checked(double value, float fallback, string file, string key) =>
        Contains(value) ? (float)value : Refused(value, fallback, file, key);

    public override string ToString() => $"{Shown(Min)} to {Shown(Max)}";

    private T Refused<T>(double value, T fallback, string file, string key) where T : IFormattable
    {
        Log.Warning($"{file}: \"{key}\" is {Shown(value)}, outside the allowed {this}; the default {fallback.ToString(null, CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    private static string Shown(double value) => value.ToString("G9", CultureInfo.InvariantCulture);
}
