namespace Deadwave.Game;

/// <summary>An integer key of the progress store, with the value it reads as while absent.</summary>
public readonly record struct IntKey(string Name, int Default = 0)
{
    /// <summary>The stored value, or <see cref="Default"/> while the key is absent.</summary>
    public int Get() => Preferences.GetInt(Name, Default);

    /// <summary>The stored value, or <paramref name="whenAbsent"/> (for readers that expect another default).</summary>
    public int Get(int whenAbsent) => Preferences.GetInt(Name, whenAbsent);

    public void Set(int value) => Preferences.SetInt(Name, value);

    public bool IsPresent => Preferences.HasKey(Name);

    public void Delete() => Preferences.DeleteKey(Name);

    public override string ToString() => Name;
}
