using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Deadwave.Engine;

/// <summary>
/// The preference store on disk: one SQLite database (<c>progress.db</c> in the data folder) with one
/// row per key holding an integer or a text. The journal is a write-ahead log and every write is its
/// own transaction, committed before the call returns, so a process that is killed loses nothing it
/// wrote before; writes made inside <see cref="Transaction"/> are committed together instead. Reads come from an in-memory copy, and a write that would not change the stored value
/// does not touch the disk.
/// <para>
/// The file is opened by <see cref="SqliteDatabase"/>: one that cannot be read is moved aside as
/// <c>progress.db.corrupt-&lt;time&gt;</c> (with its -wal and -shm files), the problem is logged as an error
/// and a fresh store is started. A database that another program holds locked throws
/// <see cref="DatabaseInUseException"/> after a short wait and is left as it is. A database that may be read
/// but not written (a read-only file or folder) is read: the progress shows, the log says once that it
/// cannot be saved, and changes are kept in memory for the run. When a fresh store cannot be made, the store
/// keeps the values in memory for the run and says so in the log. A data folder that cannot hold the file
/// throws <see cref="DataFolderException"/>; nothing else throws at the game.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "progress.db";

    // With a write-ahead log, NORMAL makes each commit durable against a crash of the process (the log is
    // written before the call returns); only losing power may drop the last commits.
    private const string Schema = """
        PRAGMA synchronous=NORMAL;
        CREATE TABLE IF NOT EXISTS preferences (key TEXT PRIMARY KEY NOT NULL, value NOT NULL) WITHOUT ROWID;
        """;

    private static readonly DatabaseLabel Label = new("progress store", Describe);

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly SqliteDatabase database;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private SqliteTransaction? transaction;

    private SqlitePreferenceStore(string path, SqliteDatabase database, Dictionary<string, PreferenceValue> values)
    {
        Path = path;
        this.database = database;
        this.values = values;
        upsert = database.Connection.CreateCommand();
        upsert.CommandText = "INSERT INTO preferences (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();
        delete = database.Connection.CreateCommand();
        delete.CommandText = "DELETE FROM preferences WHERE key = $key;";
        delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>False when the store could not open a database file and keeps its values in memory only.</summary>
    public bool IsPersistent => database.IsFile && !database.IsReadOnly;

    /// <summary>True when the file could be read but not written: the stored progress shows, changes are not saved.</summary>
    public bool IsReadOnly => database.IsReadOnly;

    /// <summary>The thread folding the write-ahead log back into the file, or null when there is none.</summary>
    internal WalCheckpointer? Checkpointer => database.Checkpointer;

    /// <summary>Writes that reached the database (skipped unchanged writes are not counted).</summary>
    public int WriteCount { get; private set; }

    /// <summary>Opens the store of a data folder (<c>progress.db</c> in it), creating the folder and the database when needed.</summary>
    public static SqlitePreferenceStore OpenInFolder(string dataDirectory) => Open(System.IO.Path.Combine(dataDirectory, FileName));

    /// <summary>
    /// Opens (or creates) the store in a database file; throws <see cref="DataFolderException"/> when its folder
    /// cannot hold it and <see cref="DatabaseInUseException"/> when another program holds it locked.
    /// </summary>
    public static SqlitePreferenceStore Open(string path)
    {
        path = System.IO.Path.GetFullPath(path);
        SqliteDatabase database = SqliteDatabase.Open(path, Schema, Label, readOnly: true);
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            Load(database, path, values);
        }
        catch (SqliteException e)
        {
            // A sound database whose table is not the store's: it stays as it is.
            database.Dispose();
            values.Clear();
            Log.Error(Describe(new DatabaseTrouble(DatabaseTroubleKind.NotOpened, path, e.Message)));
            database = SqliteDatabase.InMemory(Schema);
        }
        return new SqlitePreferenceStore(path, database, values);
    }

    private static void Load(SqliteDatabase database, string path, Dictionary<string, PreferenceValue> values)
    {
        foreach ((string key, object value) in database.Query("SELECT key, value FROM preferences;", row => (row.GetString(0), row.GetValue(1))))
        {
            switch (value)
            {
                case long number when number is >= int.MinValue and <= int.MaxValue:
                    values[key] = PreferenceValue.Of((int)number);
                    break;
                case string text:
                    values[key] = PreferenceValue.Of(text);
                    break;
                default:
                    Log.Warning($"The progress store {path}: key \"{key}\" holds neither a whole number nor a text; it is ignored.");
                    break;
            }
        }
    }

    private static string Describe(DatabaseTrouble trouble) => trouble.Kind switch
    {
        DatabaseTroubleKind.MovedAside =>
            $"The progress store {trouble.Path} cannot be read ({trouble.Problem}); moved it aside as {System.IO.Path.GetFileName(trouble.Detail)} and started a fresh store.",
        DatabaseTroubleKind.NotMovedAside =>
            $"The progress store {trouble.Path} cannot be read ({trouble.Problem}) nor moved aside ({trouble.Detail}); progress is kept in memory for this run only.",
        DatabaseTroubleKind.NotStartedFresh =>
            $"A fresh progress store {trouble.Path} cannot be started ({trouble.Problem}); progress is kept in memory for this run only.",
        DatabaseTroubleKind.ReadOnly =>
            $"The progress store {trouble.Path} can be read but not written ({trouble.Problem}); your progress is shown, but nothing of this run can be saved.",
        DatabaseTroubleKind.NoWriteAheadLog =>
            $"The progress store {trouble.Path}: the write-ahead journal cannot be used here; using journal mode {trouble.Detail}.",
        _ => $"The progress store {trouble.Path} cannot be opened ({trouble.Problem}); progress is kept in memory for this run only.",
    };

    // ---------------------------------------------------------------- the store

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool TryGet(string key, out PreferenceValue value) => values.TryGetValue(key, out value);

    public void Set(string key, PreferenceValue value)
    {
        if (values.TryGetValue(key, out PreferenceValue old) && old == value) return;
        values[key] = value;
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].SqliteType = value.IsText ? SqliteType.Text : SqliteType.Integer;
        upsert.Parameters[1].Value = value.IsText ? value.Text ?? "" : value.Integer;
        Write(upsert, $"\"{key}\"");
    }

    public bool Delete(string key)
    {
        if (!values.Remove(key)) return false;
        delete.Parameters[0].Value = key;
        Write(delete, $"\"{key}\"");
        return true;
    }

    public void DeleteAll()
    {
        values.Clear();
        using SqliteCommand all = database.Connection.CreateCommand();
        all.CommandText = "DELETE FROM preferences;";
        Write(all, "every key");
    }

    /// <summary>Whether a transaction is running now.</summary>
    public bool InTransaction => transaction != null;

    /// <summary>
    /// One SQLite transaction around the changes: committed when they return, so the write-ahead log holds all
    /// of them or none. A change SQLite refuses undoes the whole transaction on disk; the values stay for the run
    /// and the log says so, as for a single write.
    /// </summary>
    public void Transaction(Action changes)
    {
        if (transaction != null || database.IsReadOnly)
        {
            changes();
            return;
        }
        var before = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        int writes = WriteCount;
        try
        {
            transaction = database.Connection.BeginTransaction();
        }
        catch (SqliteException e)
        {
            Log.Error($"The progress store {Path}: a transaction cannot begin ({e.Message}); its values are kept for this run only.");
            changes();
            return;
        }
        upsert.Transaction = delete.Transaction = transaction;
        try
        {
            changes();
            transaction.Commit();
            database.Wrote();
        }
        catch (SqliteException e)
        {
            Rollback();
            Log.Error($"The progress store {Path}: writing a transaction failed ({e.Message}); its values are kept for this run only.");
        }
        catch
        {
            Rollback();
            values.Clear();
            foreach ((string key, PreferenceValue value) in before) values[key] = value;
            WriteCount = writes;
            throw;
        }
        finally
        {
            upsert.Transaction = delete.Transaction = null;
            transaction.Dispose();
            transaction = null;
        }
    }

    private void Rollback()
    {
        try
        {
            transaction?.Rollback();
        }
        catch (SqliteException)
        {
            // SQLite has rolled it back already.
        }
    }

    private void Write(SqliteCommand command, string what)
    {
        if (database.IsReadOnly) return; // said once, when the store was opened
        command.Transaction = transaction;
        try
        {
            command.ExecuteNonQuery();
            WriteCount++;
            database.Wrote();
        }
        catch (SqliteException e) when (transaction == null)
        {
            Log.Error($"The progress store {Path}: writing {what} failed ({e.Message}); the value is kept for this run only.");
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        database.Dispose();
    }
}
