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
            // The stores open on a worker thread while the window opens.
            services = GameServices.Begin(options, new ConsoleLogSink());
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
            DesktopHost host;
            try
            {
                // The text font's letters are rasterised meanwhile too; the window's thread only uploads them.
                FontSet.RasteriseAhead(options.Font);
                host = DesktopHost.Open(Settings(options));
            }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine("deadwave: " + e.Message);
                return HeadlessRun.StartFailed;
            }
            using (host)
            {
                try
                {
                    services.WaitUntilOpen();
                }
                catch (GameStartException e)
                {
                    Console.Error.WriteLine("deadwave: " + e.Message.ReplaceLineEndings(" "));
                    return HeadlessRun.StartFailed;
                }
                RenderSample.Register();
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
                host.FirstFrameShown = PrepareWhileMenuShows;
                return host.Run();
            }
        }
    }

    /// <summary>
    /// Work started once the splash is on screen, for the first level opened later: its sounds and textures made (or
    /// read back from the disk cache) on worker threads, and the game's code compiled ahead on another.
    /// </summary>
    public static void PrepareWhileMenuShows()
    {
        Deadwave.Game.Visuals.PrepareInBackground();
        CodeWarmUp.Start(typeof(Runtime).Assembly, typeof(Deadwave.Game.Visuals).Assembly, typeof(DesktopHost).Assembly);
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
