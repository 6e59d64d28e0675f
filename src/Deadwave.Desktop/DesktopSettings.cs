namespace Deadwave.Desktop;

/// <summary>How the desktop host opens its window and paces its frames.</summary>
public sealed class DesktopSettings
{
    public string Title = "Deadwave";
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;

    /// <summary>Frame rate cap; null paces at the display rate.</summary>
    public int? Fps;

    /// <summary>No cap and no vertical sync (benchmarks).</summary>
    public bool Uncapped;

    /// <summary>When set, the host steps <see cref="FixedFrameTime"/> per frame, saves frame <see cref="Frames"/> here and stops.</summary>
    public string? Screenshot;

    /// <summary>Stop after this many frames (null: run until closed or quit).</summary>
    public int? Frames;

    /// <summary>Frame time fed to the engine in screenshot runs, so frame N is the same on every run.</summary>
    public float FixedFrameTime = 1f / 60f;

    /// <summary>A TrueType font to use instead of the system's.</summary>
    public string? FontPath;

    /// <summary>4× multisampled edges (cheap on a graphics card, costly under software rendering).</summary>
    public bool Antialiasing = true;

    /// <summary>Print "first frame of NAME" on standard output when a scene's first frame has been shown (start-up benchmarks).</summary>
    public bool ReportScenes;

    /// <summary>Open the audio device (false: silent).</summary>
    public bool Audio = true;
}
