using Deadwave.Engine;

namespace Deadwave;

/// <summary>
/// Sets up the engine's services for a run of the game and releases them at the end: the content and
/// data folders, the log (the host's sinks plus deadwave.log in the data folder), the progress store
/// (progress.db) and the service database (service.db), the mode and level chosen on the command line,
/// the network probe or its override, the language and the random seed.
/// </summary>
public sealed class GameServices : IDisposable
{
    public const string LogFileName = "deadwave.log";

    private GameServices(DataFolders.Folders folders) => Folders = folders;

    public DataFolders.Folders Folders { get; }

    /// <summary>
    /// Starts the services. Throws <see cref="GameStartException"/> with a one-line reason when the data
    /// folder cannot be found or made, or cannot hold the progress store or the service database.
    /// </summary>
    public static GameServices Start(HostOptions options, params ILogSink[] extraSinks)
    {
        App.ContentDirectory = options.ContentDir != null ? Path.GetFullPath(options.ContentDir) : App.DefaultContentDirectory();
        DataFolders.Folders folders;
        try
        {
            folders = DataFolders.Apply(options.DataDir);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            throw new GameStartException($"the data folder cannot be used: {e.Message}", e);
        }

        string? logProblem = null;
        var sinks = new List<ILogSink>(extraSinks);
        try
        {
            sinks.Add(new FileLogSink(Path.Combine(folders.Data, LogFileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logProblem = $"The log file cannot be written ({e.Message}); logging to the console only.";
        }
        Log.Configure([.. sinks]);
        if (logProblem != null) Log.Error(logProblem);

        Runtime.Reset();
        OpenStores(folders.Data);
        // The menu normally stores these; the command line can choose them for a direct start.
        if (options.Mode != null) Preferences.SetString("Mode", options.Mode);
        if (options.Level is int level) Preferences.SetInt("level", level);

        App.InternetReachable = options.Online ?? App.ProbeNetwork();
        // Offline, the game service cannot be reached either: signed out, nothing reported, sign-in fails.
        Deadwave.Game.GameService.Reachable = App.InternetReachable;
        App.SystemLanguage = options.Language ?? SystemLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);
        Rng.Seed(options.Seed ?? (int)(App.Clock.Now.Ticks & 0x7FFFFFFF));
        Deadwave.Game.GameAssembly.Register();
        return new GameServices(folders);
    }

    /// <summary>Opens the progress store and the service database, or stops the start when the data folder cannot hold them.</summary>
    private static void OpenStores(string dataFolder)
    {
        try
        {
            Preferences.Store = SqlitePreferenceStore.OpenInFolder(dataFolder);
            Deadwave.Game.ServiceDatabase.Open();
        }
        catch (DataFolderException e)
        {
            Preferences.Store.Dispose();
            Preferences.Store = new MemoryPreferenceStore();
            Log.Configure();
            throw new GameStartException($"the data folder cannot be used: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        Runtime.Reset();
        Preferences.Store.Dispose();
        Preferences.Store = new MemoryPreferenceStore();
        Log.Configure();
    }
}
