using Deadwave.Engine;

namespace Deadwave;

/// <summary>
/// Sets up the engine's services for a run of the game and releases them at the end: the content and
/// data folders (locked for this run: one run per data folder), the log (the host's sinks plus deadwave.log in the data folder), the progress store
/// (progress.db), the service database (service.db) and the generated assets' cache (cache/), the mode and level chosen on the command line,
/// the network probe or its override, the language and the random seed.
/// </summary>
public sealed class GameServices : IDisposable
{
    public const string LogFileName = "deadwave.log";

    private readonly DataFolderLock folderLock;

    private GameServices(DataFolders.Folders folders, DataFolderLock folderLock)
    {
        Folders = folders;
        this.folderLock = folderLock;
    }

    public DataFolders.Folders Folders { get; }

    /// <summary>
    /// Starts the services. Throws <see cref="GameStartException"/> with a one-line reason when the data
    /// folder cannot be found or made, is in use by another run, or cannot hold the progress store or the
    /// service database, or when another program holds the progress store locked.
    /// </summary>
    public static GameServices Start(HostOptions options, params ILogSink[] extraSinks)
    {
        GameServices services = Begin(options, extraSinks);
        services.WaitUntilOpen();
        return services;
    }

    /// <summary>
    /// Starts the services as <see cref="Start"/> does, but opens the stores (the slow part: SQLite and its native
    /// library, the service database), probes the network and registers the game's components and assets on a worker
    /// thread, so a window can open meanwhile; <see cref="WaitUntilOpen"/> joins it before the first scene loads. The
    /// data folder, its lock, the log and the player's settings (which the window needs) are ready on return.
    /// </summary>
    public static GameServices Begin(HostOptions options, params ILogSink[] extraSinks)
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
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(folders.Data);
        }
        catch (DatabaseInUseException e)
        {
            throw new GameStartException(e.Message, e);
        }
        try
        {
            ConfigureLog(folders.Data, extraSinks);
            Runtime.Reset();
            // Garbage is collected at scene loads, not in the middle of play.
            LoadCollections.Enabled = true;
            PlayerSettings settings = LoadSettings(folders.Config, options);
            App.MachineLanguage = SystemLanguages.FromMachine();
            App.SystemLanguage = options.Language ?? Deadwave.Game.LanguageChoice.Chosen(settings) ?? App.MachineLanguage;
            Rng.Seed(options.Seed ?? (int)(App.Clock.Now.Ticks & 0x7FFFFFFF));
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        var services = new GameServices(folders, folderLock);
        services.opening = Task.Run(() => Open(options, folders));
        return services;
    }

    private Task? opening;

    /// <summary>
    /// Waits for the stores to be open and the game registered. Throws <see cref="GameStartException"/> when the data
    /// folder cannot hold the stores (the services are then released).
    /// </summary>
    public void WaitUntilOpen()
    {
        if (opening == null) return;
        Task task = opening;
        opening = null;
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static void ConfigureLog(string dataFolder, ILogSink[] extraSinks)
    {
        string? logProblem = null;
        var sinks = new List<ILogSink>(extraSinks);
        try
        {
            sinks.Add(new FileLogSink(Path.Combine(dataFolder, LogFileName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logProblem = $"The log file cannot be written ({e.Message}); logging to the console only.";
        }
        Log.Configure([.. sinks]);
        if (logProblem != null) Log.Error(logProblem);
    }

    /// <summary>The part of the start that a window does not wait for: the stores, the command line's mode and level, the network probe, the asset cache, the game's registration.</summary>
    private static void Open(HostOptions options, DataFolders.Folders folders)
    {
        OpenStores(folders.Data);
        // The menu normally stores these; the command line can choose them for a direct start.
        if (options.Mode != null) Preferences.SetString("Mode", options.Mode);
        if (options.Level is int level) Preferences.SetInt("level", level);

        App.InternetReachable = options.Online ?? App.ProbeNetwork();
        // Offline, the game service cannot be reached either: signed out, nothing reported, sign-in fails.
        Deadwave.Game.GameService.Reachable = App.InternetReachable;
        // Sounds and textures an earlier run made are read back from the data folder instead of being made again.
        var cache = AssetDiskCache.InDataFolder(folders.Data);
        cache.RemoveUnfinishedWrites();
        Deadwave.Game.GeneratedAssetCache.Disk = cache;
        NavMesh.DiskCache = cache;
        // A level's navigation grid is baked (or read back) on a worker as the level opens, not in its first frame.
        NavMesh.BakeOnWorker = true;
        Deadwave.Game.GameAssembly.Register();
    }

    /// <summary>
    /// Reads the player's settings from the config folder (an old <c>input.json</c> there is moved into a new
    /// settings file), puts the command line's window options over them for this run only, and applies them.
    /// </summary>
    public static PlayerSettings LoadSettings(string configFolder, HostOptions options)
    {
        string path = PlayerSettings.PathIn(configFolder);
        bool fresh = !File.Exists(path);
        PlayerSettings settings = PlayerSettings.Load(path);
        InputBindings game = Deadwave.Desktop.InputSettings.Load();
        if (fresh) Deadwave.Desktop.InputSettings.Migrate(settings, game);
        if (options.Width is int w) settings.OverrideForRun(SettingKeys.Width, w);
        if (options.Height is int h) settings.OverrideForRun(SettingKeys.Height, h);
        if (options.Fullscreen) settings.OverrideForRun(SettingKeys.WindowMode, Array.IndexOf(SettingKeys.WindowModes, "Borderless"));
        if (!options.Fullscreen && (options.Width != null || options.Height != null)) settings.OverrideForRun(SettingKeys.WindowMode, 0);
        Input.DefaultBindings = game;
        PlayerSettings.Current = settings;
        SettingsApplier.Attach(settings);
        return settings;
    }

    /// <summary>The language the player chose in the Options screen, or null to follow the machine.</summary>
    /// <summary>Opens the progress store and the service database, or stops the start when the data folder cannot hold them.</summary>
    private static void OpenStores(string dataFolder)
    {
        try
        {
            var progress = SqlitePreferenceStore.OpenInFolder(dataFolder);
            Preferences.Store = progress;
            // A folder that can only be read keeps the progress on show; the service data then lives in memory.
            Deadwave.Game.ServiceDatabase.Open(folderIsReadOnly: progress.IsReadOnly);
        }
        catch (Exception e) when (e is DataFolderException or DatabaseInUseException)
        {
            Preferences.Store.Dispose();
            Preferences.Store = new MemoryPreferenceStore();
            Log.Configure();
            throw new GameStartException(e is DataFolderException ? $"the data folder cannot be used: {e.Message}" : $"{e.Message}; close it and start again", e);
        }
    }

    public void Dispose()
    {
        try
        {
            WaitUntilOpen();
        }
        catch (GameStartException)
        {
            // Reported where the start was waited for.
        }
        // Entries still being written are finished (briefly) rather than cut short; a cut one is cleared at the next start.
        Deadwave.Game.GeneratedAssetCache.FinishWrites(TimeSpan.FromSeconds(2));
        Deadwave.Game.GeneratedAssetCache.Disk = null;
        NavMesh.DiskCache = null;
        NavMesh.BakeOnWorker = false;
        Runtime.Reset();
        PlayerSettings.Current = new PlayerSettings();
        SettingsApplier.Attach(PlayerSettings.Current);
        Preferences.Store.Dispose();
        Preferences.Store = new MemoryPreferenceStore();
        Log.Configure();
        folderLock.Dispose();
    }
}
