using Deadwave.Engine;

namespace Deadwave;

/// <summary>Runs the game without a window: load a scene, step a fixed frame time N times, print the log.</summary>
public static class HeadlessRun
{
    public static int Run(HostOptions options)
    {
        using var services = GameServices.Start(options, new ConsoleLogSink());
        string scene = options.Scene ?? FirstScene();
        try
        {
            SceneManager.LoadNow(scene);
        }
        catch (SceneLoadException e)
        {
            Console.Error.WriteLine("deadwave: " + e.Message);
            return 3;
        }
        for (int i = 0; i < options.Frames && !App.QuitRequested; i++) Runtime.RunFrame(options.FrameTime);
        return 0;
    }

    public static string FirstScene() => SceneManager.BuildList.Count > 0 ? SceneManager.BuildList[0] : "Splash";
}
