using Deadwave.Engine;

namespace Deadwave;

/// <summary>
/// Runs the game without a window: load a scene, step a fixed frame time N times, print the log.
/// Exit codes: 0 the run went through (errors during frames are in the log), 3 the scene could not be
/// loaded, 5 the run could not start.
/// </summary>
public static class HeadlessRun
{
    public const int SceneFailed = 3;
    public const int StartFailed = 5;

    public static int Run(HostOptions options)
    {
        GameServices services;
        try
        {
            services = GameServices.Start(options, new ConsoleLogSink());
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine("deadwave: " + OneLine(e.Message));
            return StartFailed;
        }
        using (services)
        {
            string scene = options.Scene ?? FirstScene();
            try
            {
                SceneManager.LoadNow(scene);
            }
            catch (SceneLoadException e)
            {
                Console.Error.WriteLine("deadwave: " + OneLine(e.Message));
                return SceneFailed;
            }
            int frames = options.Frames ?? 0;
            for (int i = 0; i < frames && !App.QuitRequested; i++) Runtime.RunFrame(options.FrameTime);
        }
        return 0;
    }

    public static string FirstScene() => SceneManager.BuildList.Count > 0 ? SceneManager.BuildList[0] : "Splash";

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
