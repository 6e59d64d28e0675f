namespace Deadwave.Desktop;

/// <summary>Whether edges in the world are smoothed (see <see cref="EdgeSmoothing"/>).</summary>
public enum Antialiasing
{
    /// <summary>Smoothed on a graphics card; not under software rendering, where the pass costs a large share of each frame.</summary>
    Auto,
    On,
    Off,
}
