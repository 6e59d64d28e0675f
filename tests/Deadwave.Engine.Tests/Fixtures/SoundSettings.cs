namespace Deadwave.Engine.Tests;

/// <summary>A settings resource class, read from content/settings.</summary>
public sealed class SoundSettings
{
    public float timeScale = 1f;
    public int framerate = 60;
    public bool showFPSCounter;
    public List<string> names = [];
}
