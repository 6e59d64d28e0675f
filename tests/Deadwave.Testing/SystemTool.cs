namespace Deadwave.Testing;

/// <summary>A program from the system's packages that some tests drive (see <see cref="SystemTools"/>).</summary>
public enum SystemTool
{
    /// <summary>A virtual X display for the window tests: <c>xvfb-run</c>, which needs <c>xauth</c>.</summary>
    Xvfb,

    /// <summary>A sound server of the test's own for the audio test: <c>pulseaudio</c>.</summary>
    PulseAudio,

    /// <summary>Keys and the pointer driven in a window as a player would: <c>xdotool</c>; pictures of the display: <c>import</c>.</summary>
    Xdotool,
}
