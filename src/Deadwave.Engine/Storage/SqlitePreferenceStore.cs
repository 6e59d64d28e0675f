using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Deadwave.Engine;

/// <summary>
/// The preference store on disk: one SQLite database (<c>progress.db</c> in the data folder) with one
/// row per key holding an integer or a text. Every change is durable before the call returns: it is appended to the
/// store's journal (<see cref="PreferenceJournal"/>, <c>progress.db-pending</c>), and a thread of the store's own writes
/// it on to the database (changes that came together in one SQLite transaction), so the game's thread never waits for
/// an SQLite commit. A process that is killed loses nothing it wrote: the next open reads the journal back. Changes
/// made inside <see cref="Transaction"/> are one journal record and one SQLite transaction. Reads come from an
/// in-memory copy, and a write that would not change the stored value does not touch the disk. Where the journal
/// cannot be written, each change is committed to the database before the call returns, as SQLite gives it.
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

    private const int WriteBehindMilliseconds = 10;

    private static readonly DatabaseLabel Label = new("progress store", Describe);

    private readonly Dictionary<string, PreferenceValue> values;
    private readonly SqliteDatabase database;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;

    // Written changes the database may not hold yet, oldest first, each with its journal record's number; the writer
    // thread (or a fold at a scene load, or the close) takes them under the database's gate, by swapping the list for an
    // empty one: the lock between the two threads is held for a step only (a game thread waiting while the writer copied
    // a long list out was measured at over a millisecond).
    private readonly object waitingLock = new();
    private List<Pending> waiting = new(1024);
    private List<Pending> spare = new(1024);
    private readonly List<Pending> taken = [];
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread? writer;
    private PreferenceJournal? journal;
    private long applied;
    private volatile bool stopping;
    private volatile string? applyTrouble;
    private bool applyTroubleLogged;
    private List<PreferenceChange>? transactionChanges;
    private bool disposed;

    /// <summary>A journal record's changes on their way to the database (a class: lists of it share the runtime's compiled code, where a list of a struct is compiled on its first growth, in the middle of a write).</summary>
    private sealed class Pending(long number, PreferenceChange[] changes)
    {
        public long Number { get; } = number;

        public PreferenceChange[] Changes { get; } = changes;
    }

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
        deleteAll = database.Connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM preferences;";
        if (!database.IsFile) return;
        // Changes a killed run wrote to the journal but not yet to the database count as written: they are the newest.
        string journalPath = PreferenceJournal.PathFor(path);
        List<PreferenceChange[]> pending = PreferenceJournal.ReadBack(journalPath, out long next, out long whole);
        foreach (PreferenceChange[] changes in pending)
            foreach (PreferenceChange change in changes) change.ApplyTo(values);
        if (database.IsReadOnly) return;
        try
        {
            journal = PreferenceJournal.Open(journalPath, next, whole);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The progress store {path}: its journal {journalPath} cannot be written ({e.Message}); each change is written to the database as it is made.");
            for (int i = 0; i < pending.Count; i++) waiting.Add(new Pending(next - pending.Count + i, pending[i]));
            lock (database.Gate)
            {
                // As when the journal fails later: it must not be read back over what is written straight to the database.
                if (ApplyWaiting() && pending.Count > 0) TryDelete(journalPath);
            }
            return;
        }
        for (int i = 0; i < pending.Count; i++) waiting.Add(new Pending(next - pending.Count + i, pending[i]));
        applied = next - pending.Count - 1;
        database.BeforeFold = () => ApplyWaiting();
        writer = new Thread(WriteBehind) { IsBackground = true, Name = "Progress store writer" };
        writer.Start();
        if (pending.Count > 0) wake.Set();
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>False when the store could not open a database file and keeps its values in memory only.</summary>
    public bool IsPersistent => database.IsFile && !database.IsReadOnly;

    /// <summary>True when the file could be read but not written: the stored progress shows, changes are not saved.</summary>
    public bool IsReadOnly => database.IsReadOnly;

    /// <summary>The thread folding the write-ahead log back into the file, or null when there is none.</summary>
    internal WalCheckpointer? Checkpointer => database.Checkpointer;

    /// <summary>Changes written (skipped unchanged writes are not counted).</summary>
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
        Record(PreferenceChange.Set(key, value));
    }

    public bool Delete(string key)
    {
        if (!values.Remove(key)) return false;
        Record(PreferenceChange.Delete(key));
        return true;
    }

    public void DeleteAll()
    {
        values.Clear();
        Record(PreferenceChange.DeleteAll);
    }

    /// <summary>Whether a transaction is running now.</summary>
    public bool InTransaction => transactionChanges != null;

    /// <summary>
    /// One step around the changes: they reach the journal as one record when they return (and the database in one SQLite
    /// transaction), so a kill keeps all of them or none. A change SQLite refuses undoes the whole transaction on disk; the
    /// values stay for the run and the log says so, as for a single write.
    /// </summary>
    public void Transaction(Action changes)
    {
        if (transactionChanges != null || database.IsReadOnly)
        {
            changes();
            return;
        }
        var before = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        int writes = WriteCount;
        List<PreferenceChange> made = transactionChanges = [];
        try
        {
            changes();
        }
        catch
        {
            values.Clear();
            foreach ((string key, PreferenceValue value) in before) values[key] = value;
            WriteCount = writes;
            throw;
        }
        finally
        {
            transactionChanges = null;
        }
        if (made.Count > 0) Submit([.. made], "a transaction");
    }

    /// <summary>
    /// Waits until the database itself holds every change made so far (the writer thread otherwise gets to them within a
    /// moment); for tools and tests that read the file.
    /// </summary>
    internal void Flush()
    {
        lock (database.Gate) ApplyWaiting();
    }

    private void Record(PreferenceChange change)
    {
        if (database.IsReadOnly) return; // said once, when the store was opened
        WriteCount++;
        if (transactionChanges != null)
        {
            transactionChanges.Add(change);
            return;
        }
        Submit([change], change.Kind == PreferenceChange.DeleteAllKind ? "every key" : $"\"{change.Key}\"");
    }

    /// <summary>
    /// Makes a group of changes durable before it returns: appended to the journal (the writer thread takes it on to the
    /// database), or, without a journal, written to the database at once.
    /// </summary>
    private void Submit(PreferenceChange[] changes, string what)
    {
        if (applyTrouble is { } trouble && !applyTroubleLogged)
        {
            applyTroubleLogged = true;
            Log.Error($"The progress store {Path}: writing to the database failed ({trouble}); the changes wait in {journal?.Path} and are tried again, here and at the next start.");
        }
        if (journal != null)
        {
            try
            {
                // The journal starts over once the database holds all of it (no record of it is waiting then).
                if (journal.Length > PreferenceJournal.StartOverBytes && Volatile.Read(ref applied) == journal.NextNumber - 1) journal.StartOver();
                long number = journal.Append(changes);
                lock (waitingLock) waiting.Add(new Pending(number, changes));
                return;
            }
            catch (IOException e)
            {
                Log.Error($"The progress store {Path}: its journal {journal.Path} cannot be written ({e.Message}); each change is written to the database as it is made from now on.");
                // Once the database holds what the journal does, the journal goes: read back at the next start, it would
                // undo the changes written straight to the database from now on.
                lock (database.Gate)
                {
                    journal.Dispose();
                    if (ApplyWaiting()) TryDelete(journal.Path);
                }
                journal = null;
            }
        }
        lock (database.Gate)
        {
            ApplyWaiting();
            try
            {
                Apply([new Pending(0, changes)]);
            }
            catch (SqliteException e)
            {
                Log.Error($"The progress store {Path}: writing {what} failed ({e.Message}); the value is kept for this run only.");
            }
        }
    }

    /// <summary>Writes every waiting change to the database; under the database's gate. False when SQLite refused them (they wait on).</summary>
    private bool ApplyWaiting()
    {
        // What SQLite refused last time stays at the head of the taken list, before anything newer.
        List<Pending> came;
        lock (waitingLock)
        {
            came = waiting;
            waiting = spare;
        }
        taken.AddRange(came);
        came.Clear();
        spare = came;
        if (taken.Count == 0) return true;
        try
        {
            Apply(taken);
            Volatile.Write(ref applied, taken[^1].Number);
            applyTrouble = null;
            taken.Clear();
            return true;
        }
        catch (SqliteException e)
        {
            applyTrouble = e.Message;
            return false;
        }
    }

    /// <summary>Writes groups of changes in one SQLite transaction; under the database's gate. Throws when SQLite refuses them (nothing of them is kept).</summary>
    private void Apply(List<Pending> groups)
    {
        int count = 0;
        using SqliteTransaction transaction = database.Connection.BeginTransaction();
        upsert.Transaction = delete.Transaction = deleteAll.Transaction = transaction;
        try
        {
            foreach (Pending group in groups)
            {
                foreach (PreferenceChange change in group.Changes)
                {
                    SqliteCommand command = change.Kind switch
                    {
                        PreferenceChange.SetKind => upsert,
                        PreferenceChange.DeleteKind => delete,
                        _ => deleteAll,
                    };
                    if (change.Kind != PreferenceChange.DeleteAllKind) command.Parameters[0].Value = change.Key;
                    if (change.Kind == PreferenceChange.SetKind)
                    {
                        upsert.Parameters[1].SqliteType = change.Value.IsText ? SqliteType.Text : SqliteType.Integer;
                        upsert.Parameters[1].Value = change.Value.IsText ? change.Value.Text ?? "" : change.Value.Integer;
                    }
                    command.ExecuteNonQuery();
                    count++;
                }
            }
            transaction.Commit();
        }
        catch (SqliteException)
        {
            try
            {
                transaction.Rollback();
            }
            catch (SqliteException)
            {
                // SQLite has rolled it back already.
            }
            throw;
        }
        finally
        {
            upsert.Transaction = delete.Transaction = deleteAll.Transaction = null;
        }
        database.Wrote(count);
    }

    /// <summary>The writer thread: takes what waits on to the database as soon as it comes, and again each second while SQLite refuses it.</summary>
    private void WriteBehind()
    {
        bool refused = false;
        while (!stopping)
        {
            wake.WaitOne(refused ? 1000 : WriteBehindMilliseconds);
            if (stopping) break;
            lock (database.Gate) refused = !ApplyWaiting();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (writer != null)
        {
            stopping = true;
            wake.Set();
            writer.Join();
        }
        bool allApplied;
        lock (database.Gate) allApplied = ApplyWaiting();
        database.BeforeFold = null;
        if (journal != null)
        {
            journal.Dispose();
            // Everything is in the database: the next start has nothing to read back.
            if (allApplied) TryDelete(journal.Path);
        }
        wake.Dispose();
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        database.Dispose();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It is read back and applied again at the next start, which does no harm.
        }
    }
}
