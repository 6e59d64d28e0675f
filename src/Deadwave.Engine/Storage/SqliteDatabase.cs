using System.Data;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Deadwave.Engine;

/// <summary>
/// An SQLite database of the game: a file (write-ahead journal, its tables made and its pages checked as
/// it opens, the journal folded back into the file at scene loads: <see cref="WalCheckpointer"/>) or,
/// where the file cannot be used, a database in memory with the same tables. Every database
/// the game keeps is opened here, so each meets a damaged file and an unusable folder the same way:
/// <list type="bullet">
/// <item>A file that is not a database, or a damaged one, is moved aside as <c>NAME.corrupt-&lt;date&gt;-&lt;time&gt;</c>
/// (<c>-2</c>, <c>-3</c>… added while that name is taken) together with its -wal and -shm files; the move is
/// logged as an error and a fresh database is started in its place.</item>
/// <item>A folder that cannot hold the file (missing and not creatable, a part of the path not a folder, the
/// file system refusing to read or write there) throws <see cref="DataFolderException"/> and touches nothing:
/// the file may be sound.</item>
/// <item>A file that another program holds locked throws <see cref="DatabaseInUseException"/> after a short wait
/// (<see cref="BusyTimeoutSeconds"/>) and is left as it is.</item>
/// <item>Where the caller allows it, a sound file that may be read but not written (a read-only file or folder)
/// is opened for reading only (<see cref="IsReadOnly"/>); the trouble is logged once as a warning.</item>
/// <item>A file that cannot be opened for another reason (a disk fault) is left as it is; the trouble is logged
/// and the data lives in memory for the run.</item>
/// </list>
/// Statements throw a <see cref="System.Data.Common.DbException"/> when SQLite refuses them.
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    /// <summary>How long a statement waits for a lock another program holds before it gives up.</summary>
    public const int BusyTimeoutSeconds = 1;

    private const int SqlitePermission = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteCannotOpen = 14;
    private const int SqliteNotADatabase = 26;

    /// <summary>The files that travel with a database file: its write-ahead log and the log's index.</summary>
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>The open databases whose write-ahead log is folded at scene loads (locked: a database may be opened off the game thread).</summary>
    private static readonly List<SqliteDatabase> Folding = [];

    private readonly WalCheckpointer? checkpointer;

    private SqliteDatabase(SqliteConnection connection, string? path, bool readOnly = false, WalCheckpointer? checkpointer = null)
    {
        Connection = connection;
        Path = path;
        IsReadOnly = readOnly;
        this.checkpointer = checkpointer;
        if (checkpointer != null)
        {
            lock (Folding) Folding.Add(this);
        }
    }

    /// <summary>
    /// Folds the write-ahead log of every open database file back into its file, on the calling (game) thread; the scene
    /// manager calls it at each scene load, where a few milliseconds do not show, so that writes during play never do it.
    /// </summary>
    public static void FoldLogs()
    {
        SqliteDatabase[] open;
        lock (Folding) open = [.. Folding];
        foreach (SqliteDatabase database in open)
        {
            lock (database.Gate)
            {
                database.BeforeFold?.Invoke();
                database.checkpointer!.FoldHere();
            }
        }
    }

    /// <summary>
    /// Held by whoever uses <see cref="Connection"/> where another thread may use it too (a store writing from a thread of
    /// its own, and the folding at scene loads).
    /// </summary>
    internal object Gate { get; } = new();

    /// <summary>Runs under <see cref="Gate"/> before a fold at a scene load: a store writing from its own thread hands over what waits.</summary>
    internal Action? BeforeFold { get; set; }

    /// <summary>The database file, or null for a database kept in memory.</summary>
    public string? Path { get; }

    /// <summary>Whether the data reaches a file (false: it is kept in memory for the run).</summary>
    public bool IsFile => Path != null;

    /// <summary>Whether the file was opened for reading only: every write is refused.</summary>
    public bool IsReadOnly { get; }

    internal SqliteConnection Connection { get; }

    /// <summary>The thread folding the write-ahead log back into the file, or null (in memory, read-only, no log).</summary>
    internal WalCheckpointer? Checkpointer => checkpointer;

    /// <summary>
    /// Opens (or creates) the database file and its folder and runs <paramref name="schema"/>, the statements
    /// that set up a connection and make the tables when they are missing. Never fails over a damaged file
    /// (see the class summary); throws <see cref="DataFolderException"/> when the folder cannot hold it and
    /// <see cref="DatabaseInUseException"/> when another program holds it locked. With <paramref name="readOnly"/>
    /// a readable file that cannot be written is opened for reading only instead of being the folder error.
    /// </summary>
    public static SqliteDatabase Open(string path, string schema, DatabaseLabel label, bool readOnly = false)
    {
        path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw FolderProblem(path, label, e);
        }
        try
        {
            return OpenFile(path, schema, label, fresh: false);
        }
        catch (DataFolderException e) when (readOnly && File.Exists(path))
        {
            SqliteDatabase? database = OpenReadOnly(path);
            if (database == null) throw;
            Log.Warning(label.Describe(new DatabaseTrouble(DatabaseTroubleKind.ReadOnly, path, e.Problem)));
            return database;
        }
    }

    /// <summary>A database in memory with the tables of <paramref name="schema"/>, gone when it is disposed.</summary>
    public static SqliteDatabase InMemory(string schema)
    {
        SqliteConnection connection = NewConnection(":memory:");
        try
        {
            connection.Open();
            Run(connection, schema);
            return new SqliteDatabase(connection, null);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs statements with named parameters (<c>$name</c>) and gives the number of rows changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using SqliteCommand command = Command(sql, parameters);
        int changed = command.ExecuteNonQuery();
        Wrote();
        return changed;
    }

    /// <summary>Tells the log folding that writes reached the log; callers writing through <see cref="Connection"/> call it after each commit.</summary>
    internal void Wrote(int changes = 1) => checkpointer?.Wrote(changes);

    /// <summary>Reads the rows of a query, each turned into a value by <paramref name="row"/>.</summary>
    public List<T> Query<T>(string sql, Func<IDataRecord, T> row, params (string Name, object? Value)[] parameters)
    {
        var rows = new List<T>();
        using SqliteCommand command = Command(sql, parameters);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read()) rows.Add(row(reader));
        return rows;
    }

    public void Dispose()
    {
        // The folding thread stops first; closing the game's connection then folds what is left, as SQLite does on a close.
        if (checkpointer != null)
        {
            lock (Folding) Folding.Remove(this);
            checkpointer.Dispose();
        }
        Connection.Dispose();
    }

    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = Connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object? value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Opens the file; <paramref name="fresh"/> is set once an unreadable file was moved aside, so it happens once.</summary>
    private static SqliteDatabase OpenFile(string path, string schema, DatabaseLabel label, bool fresh)
    {
        SqliteConnection connection = NewConnection(path);
        try
        {
            bool writeAheadLog = Prepare(connection, path, schema, label);
            return new SqliteDatabase(connection, path, checkpointer: writeAheadLog ? WalCheckpointer.Start(path, connection) : null);
        }
        catch (Exception e) when (!fresh && IsUnreadable(e))
        {
            string aside;
            try
            {
                aside = MoveAside(path, connection);
            }
            catch (UnauthorizedAccessException move)
            {
                throw FolderProblem(path, label, move, "cannot be moved aside");
            }
            catch (IOException move)
            {
                Log.Error(label.Describe(new DatabaseTrouble(DatabaseTroubleKind.NotMovedAside, path, e.Message, move.Message)));
                return InMemory(schema);
            }
            Log.Error(label.Describe(new DatabaseTrouble(DatabaseTroubleKind.MovedAside, path, e.Message, aside)));
            return OpenFile(path, schema, label, fresh: true);
        }
        catch (Exception e) when (IsFolderProblem(e))
        {
            connection.Dispose();
            throw FolderProblem(path, label, e);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            connection.Dispose();
            throw new DatabaseInUseException($"the {label.Name} {path} is in use by another program ({e.Message})", path, e);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            connection.Dispose();
            DatabaseTroubleKind kind = fresh ? DatabaseTroubleKind.NotStartedFresh : DatabaseTroubleKind.NotOpened;
            Log.Error(label.Describe(new DatabaseTrouble(kind, path, e.Message)));
            return InMemory(schema);
        }
    }

    private static SqliteConnection NewConnection(string dataSource, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) => new(new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // Without pooling, disposing a connection closes the file, so it can be moved aside at once.
        Pooling = false,
        // A lock held by another program is waited for this long, not the driver's 30 s: a start or a frame
        // must not freeze behind it.
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString());

    /// <summary>
    /// Opens a file that cannot be written for reading only, or gives null when even that fails. A folder that
    /// cannot take the write-ahead log's index is read with the file taken as complete, which it is when no
    /// log is waiting beside it.
    /// </summary>
    private static SqliteDatabase? OpenReadOnly(string path)
    {
        var sources = new List<string> { path };
        if (!File.Exists(path + "-wal") || new FileInfo(path + "-wal").Length == 0) sources.Add($"{new Uri(path).AbsoluteUri}?immutable=1");
        foreach (string source in sources)
        {
            SqliteConnection connection = NewConnection(source, SqliteOpenMode.ReadOnly);
            try
            {
                connection.Open();
                if (Scalar(connection, "PRAGMA quick_check;") == "ok") return new SqliteDatabase(connection, path, readOnly: true);
            }
            catch (SqliteException)
            {
                // The next way of reading it, if any.
            }
            connection.Dispose();
        }
        return null;
    }

    /// <summary>
    /// Opens the connection, turns on the write-ahead journal, makes the tables and checks the pages; throws when the file
    /// is no sound database. Gives whether the journal is the write-ahead log.
    /// </summary>
    private static bool Prepare(SqliteConnection connection, string path, string schema, DatabaseLabel label)
    {
        connection.Open();
        // SQLite quietly opens a file it may not write for reading only; the run could then keep nothing.
        if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            throw new UnauthorizedAccessException("the file may be read but not written");
        string mode = Scalar(connection, "PRAGMA journal_mode=WAL;");
        bool writeAheadLog = string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase);
        if (!writeAheadLog)
            Log.Warning(label.Describe(new DatabaseTrouble(DatabaseTroubleKind.NoWriteAheadLog, path, "", mode)));
        Run(connection, schema);
        string check = Scalar(connection, "PRAGMA quick_check;");
        if (check != "ok") throw new InvalidDataException($"the integrity check failed: {check}");
        return writeAheadLog;
    }

    /// <summary>The file is not a database, or a damaged one.</summary>
    private static bool IsUnreadable(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteNotADatabase or SqliteCorrupt };

    /// <summary>The folder or the file system refuses the file: nothing about the file's content is known.</summary>
    private static bool IsFolderProblem(Exception e) =>
        e is UnauthorizedAccessException || e is SqliteException { SqliteErrorCode: SqliteCannotOpen or SqlitePermission or SqliteReadOnly };

    private static DataFolderException FolderProblem(string path, DatabaseLabel label, Exception e, string what = "cannot be opened") =>
        new($"the {label.Name} {path} {what} ({e.Message})", path, e.Message, e);

    /// <summary>Runs statements to their end (pragmas that answer with a row included).</summary>
    internal static void Run(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    // ---------------------------------------------------------------- moving aside

    /// <summary>
    /// Moves the file aside with copies of its -wal and -shm files (taken while the connection is still
    /// open: closing it removes them), closes the connection and returns the new path. Whatever the closed
    /// connection leaves behind is deleted, so it cannot be read into the fresh database.
    /// </summary>
    private static string MoveAside(string path, SqliteConnection connection)
    {
        string aside;
        try
        {
            aside = ClaimAsideName(path);
            try
            {
                foreach (string suffix in Companions)
                    if (File.Exists(path + suffix)) File.Copy(path + suffix, aside + suffix);
            }
            catch
            {
                Discard(aside);
                throw;
            }
        }
        finally
        {
            connection.Dispose();
        }
        try
        {
            File.Move(path, aside, overwrite: true); // over the empty file that claimed the name
        }
        catch
        {
            Discard(aside);
            throw;
        }
        foreach (string suffix in Companions)
            if (File.Exists(path + suffix)) File.Delete(path + suffix);
        return aside;
    }

    /// <summary>
    /// The first free name of <c>NAME.corrupt-&lt;date&gt;-&lt;time&gt;</c>, <c>…-2</c>, <c>…-3</c>…, claimed by creating
    /// it empty: an earlier file moved aside in the same second is never overwritten, even by another run.
    /// </summary>
    private static string ClaimAsideName(string path)
    {
        string stamp = App.Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (System.IO.Path.Exists(aside) || Companions.Any(suffix => System.IO.Path.Exists(aside + suffix))) continue;
            try
            {
                using (new FileStream(aside, FileMode.CreateNew, FileAccess.Write)) { }
                return aside;
            }
            catch (IOException) when (System.IO.Path.Exists(aside))
            {
                // Another run claimed it between the look and the claim; the next number is free.
            }
        }
    }

    /// <summary>Removes a claimed name and its copies after a move aside that did not go through.</summary>
    private static void Discard(string aside)
    {
        foreach (string file in (string[])[aside, .. Companions.Select(suffix => aside + suffix)])
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind as an empty or copied file; the error that stopped the move is the one reported.
            }
        }
    }
}
