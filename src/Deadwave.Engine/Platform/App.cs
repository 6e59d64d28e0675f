using System.Net.NetworkInformation;

namespace Deadwave.Engine;

/// <summary>Application services: quitting, network reachability, language, screen sleep, cursor lock, folders.</summary>
public static class App
{
    /// <summary>Screen sleep time-out value meaning "never sleep".</summary>
    public const int NeverSleep = -1;

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Whether a network is reachable (probed at start, overridable).</summary>
    public static bool InternetReachable { get; set; }

    /// <summary>The language the game is shown in: the machine's, or the one the player or the command line chose.</summary>
    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>The machine's own language (the user's locale), which the "System" language choice follows.</summary>
    public static SystemLanguage MachineLanguage { get; set; } = SystemLanguage.English;

    /// <summary>Screen sleep time-out in seconds, or <see cref="NeverSleep"/>.</summary>
    public static int SleepTimeout { get; set; } = -2;

    /// <summary>Whether the cursor should be locked to the window (first-person look) or free (menus).</summary>
    public static bool CursorLocked { get; set; }

    public static IWallClock Clock { get; set; } = new SystemWallClock();

    /// <summary>The folder of scenes, templates, settings and string tables.</summary>
    public static string ContentDirectory { get; set; } = DefaultContentDirectory();

    /// <summary>Saves, service data and the log file.</summary>
    public static string DataDirectory { get; set; } = "";

    /// <summary>Player settings (controls, video, audio), kept apart from saves.</summary>
    public static string ConfigDirectory { get; set; } = "";

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        QuitRequested = false;
        SleepTimeout = -2;
        CursorLocked = false;
    }

    public static string DefaultContentDirectory() => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Whether any network interface other than the loopback is up.</summary>
    public static bool ProbeNetwork()
    {
        try
        {
            foreach (NetworkInterface nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (nic.GetIPProperties().GatewayAddresses.Count > 0) return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
