using Deadwave.Desktop;
using Deadwave.Engine;

namespace Deadwave;

/// <summary>Runs the game in a window: start the services, open the window, load the first scene, play.</summary>
public static class DesktopRun
{
    public static int Run(HostOptions options)
    {
        using var services = GameServices.Start(options, new ConsoleLogSink());
        if (string.IsNullOrEmpty(App.ConfigDirectory)) App.ConfigDirectory = DefaultConfigDirectory();
        // A screenshot shows the same frame on every run: randomness starts from a fixed seed unless one is given.
        if (options.Screenshot != null && options.Seed == null) Rng.Seed(1);
        RenderSample.Register();

        using DesktopHost host = DesktopHost.Open(Settings(options));
        string scene = options.Scene ?? HeadlessRun.FirstScene();
        try
        {
            SceneManager.LoadNow(scene);
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine("deadwave: " + e.Message);
            return 3;
        }
        return host.Run();
    }

    public static DesktopSettings Settings(HostOptions options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        Fps = options.Fps,
        Screenshot = options.Screenshot,
        Frames = options.Frames,
        FixedFrameTime = options.FrameTime,
        FontPath = options.Font,
    };

    /// <summary>The per-user config folder: $XDG_CONFIG_HOME or ~/.config on Linux, %APPDATA% on Windows.</summary>
    public static string DefaultConfigDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Deadwave");
}
