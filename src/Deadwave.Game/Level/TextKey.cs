namespace Deadwave.Game;

/// <summary>A text key of the progress store; it reads as "" while absent.</summary>
public readonly record struct TextKey(string Name)
{
    public string Get() => Preferences.GetString(Name);

    public void Set(string value) => Preferences.SetString(Name, value);

    /// <summary>Whether the stored text is exactly <paramref name="value"/> (letter for letter, case-sensitive).</summary>
    public bool Is(string value) => Preferences.HasKey(Name) && string.Equals(Get(), value, StringComparison.Ordinal);

    public bool IsPresent => Preferences.HasKey(Name);

    public void Delete() => Preferences.DeleteKey(Name);

    public override string ToString() => Name;
}
