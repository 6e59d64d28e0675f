namespace Deadwave;

/// <summary>Runs the game in a window.</summary>
public static class DesktopRun
{
    public static int Run(HostOptions options)
    {
        Console.Error.WriteLine("deadwave: the window is not available in this build; use --headless --frames N.");
        return 4;
    }
}
