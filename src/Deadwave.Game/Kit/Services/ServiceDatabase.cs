using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Deadwave.Game;

/// <summary>
/// The local database of the game service and the analytics service: service.db in the data folder,
/// kept apart from the progress store so that resetting progress keeps achievements. Every statement
/// commits at once. The file is opened by <see cref="SqliteDatabase"/>: an unreadable file is moved aside
/// (service.db.corrupt-&lt;time&gt;), logged, and a fresh database is started. A run opens it at start
/// (<see cref="Open"/>), where a data folder that cannot hold it stops the run; opened later, on first use,
/// such a folder is logged and the data kept in memory. Without a data folder, or in tests, the database
/// lives in memory.
/// </summary>
public static class ServiceDatabase
{
    public const string FileName = "service.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS profile (id INTEGER PRIMARY KEY CHECK (id = 1), name TEXT NOT NULL, signed_in INTEGER NOT NULL, signed_in_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS achievements (id TEXT PRIMARY KEY, progress REAL NOT NULL, reported_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS scores (seq INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS board_entries (board TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL, PRIMARY KEY (board, player));
        CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL);
        """;

    private static readonly DatabaseLabel Label = new("service database", Describe);

    private static SqliteDatabase? database;
    private static bool inMemory;

    /// <summary>Keeps the service data in memory from now on (tests, throw-away runs); the current data is dropped.</summary>
    public static void UseInMemory()
    {
        Close();
        inMemory = true;
    }

    /// <summary>Closes the database and returns to the file in the data folder (engine reset).</summary>
    public static void Reset()
    {
        Close();
        inMemory = false;
    }

    public static void Close()
    {
        database?.Dispose();
        database = null;
    }

    /// <summary>
    /// Opens the database now rather than on first use, so that a run learns at start whether the data
    /// folder can hold it. Throws <see cref="DataFolderException"/> when it cannot, unless the run already
    /// knows its folder is read-only (<paramref name="folderIsReadOnly"/>): then the data is kept in memory.
    /// A file that another program holds locked is left alone and the data kept in memory.
    /// </summary>
    public static void Open(bool folderIsReadOnly = false)
    {
        Close();
        try
        {
            database = OpenDatabase();
        }
        catch (DataFolderException e) when (folderIsReadOnly)
        {
            database = InMemoryAfter(e.Path, e.Problem);
        }
    }

    /// <summary>Where the database lives, or null while it is kept in memory.</summary>
    public static string? FilePath => inMemory || App.DataDirectory.Length == 0 ? null : Path.Combine(App.DataDirectory, FileName);

    /// <summary>The calendar time stamps are written with.</summary>
    public static string Now() => App.Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Runs a statement; a failure is logged and reported as false.</summary>
    public static bool Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        try
        {
            Database.Execute(sql, parameters);
            return true;
        }
        catch (DbException e)
        {
            Log.Error($"Service database: a write failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads rows; a failure is logged and gives no rows.</summary>
    public static List<T> Query<T>(string sql, Func<IDataRecord, T> row, params (string Name, object? Value)[] parameters)
    {
        try
        {
            return Database.Query(sql, row, parameters);
        }
        catch (DbException e)
        {
            Log.Error($"Service database: a read failed: {e.Message}");
            return [];
        }
    }

    private static SqliteDatabase Database
    {
        get
        {
            if (database != null) return database;
            try
            {
                database = OpenDatabase();
            }
            catch (DataFolderException e)
            {
                // Too late to stop the run: the game goes on with what it has.
                database = InMemoryAfter(e.Path, e.Problem);
            }
            return database;
        }
    }

    private static SqliteDatabase OpenDatabase()
    {
        string? path = FilePath;
        if (path == null)
        {
            if (!inMemory) Log.Warning("No data folder is set: game service data is kept in memory for this run.");
            return SqliteDatabase.InMemory(Schema);
        }
        SqliteDatabase opened;
        try
        {
            opened = SqliteDatabase.Open(path, Schema, Label, readOnly: true);
        }
        catch (DatabaseInUseException e)
        {
            return InMemoryAfter(path, e.InnerException?.Message ?? e.Message, "in use by another program: ");
        }
        if (!opened.IsReadOnly) return opened;
        // Said once by the opener; every write would fail, so the run's service data is kept in memory.
        opened.Dispose();
        return SqliteDatabase.InMemory(Schema);
    }

    private static SqliteDatabase InMemoryAfter(string path, string problem, string prefix = "")
    {
        Log.Error(Describe(new DatabaseTrouble(DatabaseTroubleKind.NotOpened, path, prefix + problem)));
        return SqliteDatabase.InMemory(Schema);
    }

    private static string Describe(DatabaseTrouble trouble) => trouble.Kind switch
    {
        DatabaseTroubleKind.MovedAside =>
            $"Service database {trouble.Path} could not be read ({trouble.Problem}); it was moved to {trouble.Detail} and a fresh one started.",
        DatabaseTroubleKind.NoWriteAheadLog =>
            $"Service database {trouble.Path}: the write-ahead journal cannot be used here; using journal mode {trouble.Detail}.",
        DatabaseTroubleKind.ReadOnly =>
            $"Service database {trouble.Path} can be read but not written ({trouble.Problem}); game service data of this run is kept in memory.",
        DatabaseTroubleKind.NotMovedAside =>
            $"Service database {trouble.Path} cannot be used ({trouble.Detail}); game service data is kept in memory for this run.",
        _ => $"Service database {trouble.Path} cannot be used ({trouble.Problem}); game service data is kept in memory for this run.",
    };
}
