using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Deadwave.Engine;

/// <summary>
/// The preference store on disk: one SQLite database (<c>progress.db</c> in the data folder) with one
/// row per key holding an integer or a text. The journal is a write-ahead log and every write is its
/// own transaction, committed before the call returns, so a process that is killed loses nothing it
/// wrote before. Reads come from an in-memory copy, and a write that would not change the stored value
/// does not touch the disk.
/// <para>
/// A database that cannot be read is moved aside as <c>progress.db.corrupt-&lt;time&gt;</c> (with its
/// -wal and -shm files), the problem is logged as an error and a fresh store is started. A database that
/// is locked or out of reach (another run, no permission) is left where it is; then, as when a fresh
/// store cannot be made, the store keeps the values in memory for the run and says so in the log. It
/// never throws at the game.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "progress.db";

    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? delete;

    private SqlitePreferenceStore(string path) => Path = path;

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>False when the store could not open a database and keeps its values in memory only.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>Writes that reached the database (skipped unchanged writes are not counted).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Opens the store of a data folder (<c>progress.db</c> in it), creating the folder and the database when needed.</summary>
    public static SqlitePreferenceStore OpenInFolder(string dataDirectory) => Open(System.IO.Path.Combine(dataDirectory, FileName));

    /// <summary>Opens (or creates) the store in a database file.</summary>
    public static SqlitePreferenceStore Open(string path)
    {
        var store = new SqlitePreferenceStore(System.IO.Path.GetFullPath(path));
        store.Start();
        return store;
    }

    private void Start()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            Connect();
            return;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            try
            {
                string aside = MoveAside();
                Log.Error($"The progress store {Path} cannot be read ({e.Message}); moved it aside as {System.IO.Path.GetFileName(aside)} and started a fresh store.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Disconnect();
                Log.Error($"The progress store {Path} cannot be read ({e.Message}) nor moved aside ({move.Message}); progress is kept in memory for this run only.");
                return;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked by another run, no permission, a full disk: the file may be fine, so it stays where it is.
            Disconnect();
            Log.Error($"The progress store {Path} cannot be opened ({e.Message}); progress is kept in memory for this run only.");
            return;
        }

        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Disconnect();
            Log.Error($"A fresh progress store {Path} cannot be started ({e.Message}); progress is kept in memory for this run only.");
        }
    }

    /// <summary>The file is not a database, or a damaged one (as opposed to locked or out of reach).</summary>
    private static bool IsUnreadable(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteNotADatabase or SqliteCorrupt };

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Opens the database, checks it and reads every value; throws when the file is not a sound database.</summary>
    private void Connect()
    {
        values.Clear();
        var settings = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        connection = new SqliteConnection(settings.ToString());
        connection.Open();

        string mode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"The progress store {Path}: the write-ahead journal cannot be used here; using journal mode {mode}.");
        // With a write-ahead log, NORMAL makes each commit durable against a crash of the process (the
        // log is written before the call returns); only losing power may drop the last commits.
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID;");
        string check = Scalar("PRAGMA quick_check;");
        if (check != "ok") throw new InvalidDataException($"the integrity check failed: {check}");

        using (SqliteCommand read = connection.CreateCommand())
        {
            read.CommandText = "SELECT key, value, typeof(value) FROM preferences;";
            using SqliteDataReader row = read.ExecuteReader();
            while (row.Read())
            {
                string key = row.GetString(0);
                switch (row.GetString(2))
                {
                    case "integer" when row.GetInt64(1) is >= int.MinValue and <= int.MaxValue:
                        values[key] = PreferenceValue.Of((int)row.GetInt64(1));
                        break;
                    case "text":
                        values[key] = PreferenceValue.Of(row.GetString(1));
                        break;
                    default:
                        Log.Warning($"The progress store {Path}: key \"{key}\" holds neither a whole number nor a text; it is ignored.");
                        break;
                }
            }
        }

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO preferences (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM preferences WHERE key = $key;";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    private void Execute(string sql)
    {
        using SqliteCommand command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private string Scalar(string sql)
    {
        using SqliteCommand command = connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    private void Disconnect()
    {
        upsert?.Dispose();
        delete?.Dispose();
        connection?.Dispose();
        upsert = null;
        delete = null;
        connection = null;
    }

    /// <summary>
    /// Moves the database aside as progress.db.corrupt-&lt;time&gt;, with copies of its -wal and -shm files
    /// (taken while the connection is still open: closing it removes them), and returns the new name.
    /// </summary>
    private string MoveAside()
    {
        string stamp = App.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{Path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{Path}.corrupt-{stamp}-{n}";
        string[] companions = ["-wal", "-shm"];
        foreach (string suffix in companions)
            if (File.Exists(Path + suffix)) File.Copy(Path + suffix, aside + suffix);
        Disconnect();
        if (File.Exists(Path)) File.Move(Path, aside);
        // Whatever the closed connection left behind must not be read into the fresh database.
        foreach (string suffix in companions)
            if (File.Exists(Path + suffix)) File.Delete(Path + suffix);
        return aside;
    }

    // ---------------------------------------------------------------- the store

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool TryGet(string key, out PreferenceValue value) => values.TryGetValue(key, out value);

    public void Set(string key, PreferenceValue value)
    {
        if (values.TryGetValue(key, out PreferenceValue old) && old == value) return;
        values[key] = value;
        if (upsert == null) return;
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].SqliteType = value.IsText ? SqliteType.Text : SqliteType.Integer;
        upsert.Parameters[1].Value = value.IsText ? value.Text ?? "" : value.Integer;
        Write(upsert, $"\"{key}\"");
    }

    public bool Delete(string key)
    {
        if (!values.Remove(key)) return false;
        if (delete == null) return true;
        delete.Parameters[0].Value = key;
        Write(delete, $"\"{key}\"");
        return true;
    }

    public void DeleteAll()
    {
        values.Clear();
        if (connection == null) return;
        using SqliteCommand all = connection.CreateCommand();
        all.CommandText = "DELETE FROM preferences;";
        Write(all, "every key");
    }

    private void Write(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            WriteCount++;
        }
        catch (SqliteException e)
        {
            Log.Error($"The progress store {Path}: writing {what} failed ({e.Message}); the value is kept for this run only.");
        }
    }

    public void Dispose() => Disconnect();
}
