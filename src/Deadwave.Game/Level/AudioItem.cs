namespace Deadwave.Game;

/// <summary>One named sound of the <see cref="NamedSoundPlayer"/>: its clips (one is picked at random per play), volume and repeat guard.</summary>
public sealed class AudioItem
{
    public string name = "";

    /// <summary>Multiplies the player's effect (or music) volume.</summary>
    public float volume = 1f;

    /// <summary>A request sooner than this many seconds after the last play is dropped.</summary>
    public float MinTimeBetweenCall;

    /// <summary>Plays on a looping voice of its own until stopped.</summary>
    public bool loop;

    public AudioClip[] clip = [];

    /// <summary>Real time of the last play (state).</summary>
    public float lastTimePlayed;

    /// <summary>Whether it has played at all (so that the first request is never dropped).</summary>
    [Transient] public bool HasPlayed { get; set; }
}
