namespace Deadwave.Game;

/// <summary>A key of the progress store whose readers only ask whether it exists; nothing in the game writes one.</summary>
public readonly record struct PresenceKey(string Name)
{
    public bool IsPresent => Preferences.HasKey(Name);

    public void Delete() => Preferences.DeleteKey(Name);

    public override string ToString() => Name;
}
