using Deadwave.Engine;

namespace Deadwave;

/// <summary>
/// Sets up the engine's services for a run of the game (folders, log, preferences, network,
/// language, randomness) and releases them at the end.
/// </summary>
public sealed class GameServices : IDisposable
{
    private GameServices()
    {
    }

    public static GameServices Start(HostOptions options, params ILogSink[] extraSinks)
    {
        App.ContentDirectory = options.ContentDir ?? App.DefaultContentDirectory();
        Log.Configure(extraSinks);
        Runtime.Reset();
        App.InternetReachable = options.Online ?? App.ProbeNetwork();
        App.SystemLanguage = options.Language ?? SystemLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);
        Rng.Seed(options.Seed ?? (int)(App.Clock.Now.Ticks & 0x7FFFFFFF));
        Deadwave.Game.GameAssembly.Register();
        return new GameServices();
    }

    public void Dispose()
    {
        Runtime.Reset();
        Preferences.Store.Dispose();
        Log.Configure();
    }
}
