using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Deadwave.Game;

/// <summary>
/// The local database of the game service and the analytics service: service.db in the data folder,
/// kept apart from the progress store so that resetting progress keeps achievements. Every statement
/// commits at once. An unreadable file is moved aside (service.db.corrupt-&lt;time&gt;), logged, and a fresh
/// database is started; without a data folder, or in tests, the database lives in memory.
/// </summary>
public static class ServiceDatabase
{
    public const string FileName = "service.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS profile (id INTEGER PRIMARY KEY CHECK (id = 1), name TEXT NOT NULL, signed_in INTEGER NOT NULL, signed_in_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS achievements (id TEXT PRIMARY KEY, progress REAL NOT NULL, reported_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS scores (seq INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS events (seq INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, name TEXT NOT NULL);
        """;

    private static SqliteConnection? connection;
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
        connection?.Dispose();
        connection = null;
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
            using SqliteCommand command = Command(sql, parameters);
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"Service database: a write failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads rows; a failure is logged and gives no rows.</summary>
    public static List<T> Query<T>(string sql, Func<SqliteDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        var rows = new List<T>();
        try
        {
            using SqliteCommand command = Command(sql, parameters);
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read()) rows.Add(row(reader));
        }
        catch (SqliteException e)
        {
            Log.Error($"Service database: a read failed: {e.Message}");
        }
        return rows;
    }

    private static SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object? value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static SqliteConnection Connection => connection ??= Open();

    private static SqliteConnection Open()
    {
        string? path = FilePath;
        if (path == null)
        {
            if (!inMemory) Log.Warning("No data folder is set: game service data is kept in memory for this run.");
            return OpenAt(":memory:");
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return OpenAt(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            string aside = path + ".corrupt-" + App.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                SqliteConnection.ClearAllPools();
                if (File.Exists(path)) File.Move(path, aside);
                Log.Error($"Service database {path} could not be read ({e.Message}); it was moved to {aside} and a fresh one started.");
                return OpenAt(path);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Service database {path} cannot be used ({again.Message}); game service data is kept in memory for this run.");
                return OpenAt(":memory:");
            }
        }
    }

    private static SqliteConnection OpenAt(string dataSource)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = dataSource, Pooling = false };
        var opened = new SqliteConnection(builder.ToString());
        try
        {
            opened.Open();
            using SqliteCommand command = opened.CreateCommand();
            command.CommandText = dataSource == ":memory:" ? Schema : "PRAGMA journal_mode = WAL;" + Schema;
            command.ExecuteNonQuery();
            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }
}
