namespace Deadwave.Engine;

/// <summary>The ears of the scene: positional sounds fade with their distance to this object.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> EnabledListeners = [];

    /// <summary>The most recently enabled listener, if any.</summary>
    public static AudioListener? Current => EnabledListeners.Count > 0 ? EnabledListeners[^1] : null;

    internal static void Reset() => EnabledListeners.Clear();

    protected override void OnEnable() => EnabledListeners.Add(this);
    protected override void OnDisable() => EnabledListeners.Remove(this);
}
