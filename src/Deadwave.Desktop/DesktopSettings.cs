using Deadwave.Engine;

namespace Deadwave.Desktop;

/// <summary>How the desktop host opens its window and paces its frames.</summary>
public sealed class DesktopSettings
{
    public string Title = "Deadwave";
    public int Width = 1280;
    public int Height = 720;
    public WindowMode Mode = WindowMode.Windowed;

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync = true;

    /// <summary>Frame rate cap chosen for this run (the command line); null takes <see cref="FrameCap"/>.</summary>
    public int? Fps;

    /// <summary>The player's frame cap; null does not cap (beyond the display rate while <see cref="VSync"/> is on).</summary>
    public int? FrameCap;

    /// <summary>No cap and no vertical sync (benchmarks).</summary>
    public bool Uncapped;

    /// <summary>When set, the host steps <see cref="FixedFrameTime"/> per frame, saves frame <see cref="Frames"/> here and stops.</summary>
    public string? Screenshot;

    /// <summary>Stop after this many frames (null: run until closed or quit).</summary>
    public int? Frames;

    /// <summary>Frame time fed to the engine in screenshot runs, so frame N is the same on every run.</summary>
    public float FixedFrameTime = 1f / 60f;

    /// <summary>Step <see cref="FixedFrameTime"/> per frame however long frames take (benchmarks: the same frames on every run).</summary>
    public bool FixedStep;

    /// <summary>A TrueType font to use instead of the system's.</summary>
    public string? FontPath;

    /// <summary>Smoothed edges in the world, by a pass over the finished picture (see <see cref="EdgeSmoothing"/>).</summary>
    public Antialiasing Antialiasing = Antialiasing.Auto;

    /// <summary>Print "first frame of NAME" on standard output when a scene's first frame has been shown (start-up benchmarks).</summary>
    public bool ReportScenes;

    /// <summary>Open the audio device (false: silent).</summary>
    public bool Audio = true;

    /// <summary>Takes the window mode, size, vertical sync and frame cap from the player's settings.</summary>
    public DesktopSettings Take(PlayerSettings player)
    {
        Mode = (WindowMode)player.Choice(SettingKeys.WindowMode);
        Width = (int)player.Get(SettingKeys.Width);
        Height = (int)player.Get(SettingKeys.Height);
        VSync = player.Toggle(SettingKeys.VSync);
        FrameCap = int.TryParse(player.ChoiceName(SettingKeys.FrameCap), out int cap) ? cap : null;
        return this;
    }

    /// <summary>The frame rate the host holds to: 0 does not wait; <paramref name="displayRate"/> when nothing else caps.</summary>
    public int TargetFps(int displayRate)
    {
        if (Screenshot != null || Uncapped) return 0;
        if ((Fps ?? FrameCap) is int fps) return fps;
        return VSync ? (displayRate > 0 ? displayRate : 60) : 0;
    }
}
