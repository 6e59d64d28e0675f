using Deadwave.Desktop;
using Deadwave.Engine;

namespace Deadwave;

/// <summary>
/// Runs the game in a window: start the services, open the window, load the first scene, play.
/// Exit codes as for headless runs: 0 the run went through, 3 the scene could not be loaded, 5 the run
/// could not start (no data folder, no window) or the screenshot could not be written.
/// </summary>
public static class DesktopRun
{
    public static int Run(HostOptions options)
    {
        GameServices services;
        try
        {
            services = GameServices.Start(options, new ConsoleLogSink());
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine("deadwave: " + e.Message.ReplaceLineEndings(" "));
            return HeadlessRun.StartFailed;
        }
        using (services)
        {
            // A screenshot shows the same frame on every run: randomness starts from a fixed seed unless one is given.
            if (options.Screenshot != null && options.Seed == null) Rng.Seed(1);
            RenderSample.Register();
            DesktopHost host;
            try
            {
                host = DesktopHost.Open(Settings(options));
            }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine("deadwave: " + e.Message);
                return HeadlessRun.StartFailed;
            }
            using (host)
            {
                string scene = options.Scene ?? HeadlessRun.FirstScene();
                try
                {
                    SceneManager.LoadNow(scene);
                }
                catch (SceneLoadException e)
                {
                    Console.Error.WriteLine("deadwave: " + e.Message.ReplaceLineEndings(" "));
                    return HeadlessRun.SceneFailed;
                }
                // The level's sounds and textures are made while the splash and the menu show (once the first is on screen).
                host.FirstFrameShown = () => Deadwave.Game.Visuals.PrepareInBackground();
                return host.Run();
            }
        }
    }

    /// <summary>The window of this run: the player's settings (with the command line's overrides in them) and the run's own options.</summary>
    public static DesktopSettings Settings(HostOptions options) => new DesktopSettings
    {
        ReportScenes = options.ReportScenes,
        Fps = options.Fps,
        Screenshot = options.Screenshot,
        Frames = options.Frames,
        FixedFrameTime = options.FrameTime,
        FontPath = options.Font,
    }.Take(PlayerSettings.Current);
}
