using Microsoft.Data.Sqlite;

namespace Deadwave.Engine;

/// <summary>
/// Folds a database's write-ahead log back into the database file at moments when a frame can afford it, so that a
/// write during play only ever appends to the log. Left to itself SQLite folds the log inside whichever commit finds it
/// past a thousand pages, and that commit then copies and syncs the whole log (several milliseconds, a hitch in a
/// frame); the game's connection has that switched off (<c>wal_autocheckpoint=0</c>) while this runs.
/// <para>
/// The log is folded at every scene load (<see cref="FoldHere"/>, on the game thread, through the game's connection,
/// under the database's gate: a store writing from a thread of its own hands over what waits first, then waits). Play that writes a great deal without a scene load (a long Survival run) is
/// covered by a thread with a connection of its own: once the log holds <see cref="WritesBeforeBackgroundFold"/>
/// unfolded writes it folds at the first quiet moment, when no write came for <see cref="QuietMilliseconds"/>, with a
/// passive checkpoint, which never takes the write lock. Measured here, a write made while a fold runs beside it now
/// and then takes a millisecond or more (the two connections meet in the log's shared index), so the thread folds
/// between writes, not under them; only a log past <see cref="WritesBeforeForcedFold"/> writes is folded while writes
/// go on.
/// </para>
/// <para>
/// A fold killed halfway (the process killed) is finished by SQLite from the log when the file is next opened; every
/// commit is in the log before its call returns, so nothing committed is lost. When the thread cannot do its work (its
/// connection cannot be opened, or a checkpoint fails), the game's connection is told to fold the log itself again,
/// and the trouble is logged there, on the game thread, once.
/// </para>
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>Unfolded writes after which the thread folds at the next quiet moment (a write adds a page or so to the log).</summary>
    public const int WritesBeforeBackgroundFold = 4096;

    /// <summary>Unfolded writes after which the thread folds even while writes go on (about 256 MB of log).</summary>
    public const int WritesBeforeForcedFold = 65_536;

    /// <summary>How long no write must come for the moment to count as quiet; the thread looks this often.</summary>
    public const int QuietMilliseconds = 200;

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    private readonly string path;
    private readonly SqliteConnection game;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private int writes;
    private int foldedWrites;
    private volatile bool stopping;
    private volatile string? trouble;
    private bool handedBack;

    private WalCheckpointer(string path, SqliteConnection game)
    {
        this.path = path;
        this.game = game;
        thread = new Thread(Loop) { IsBackground = true, Name = "SQLite log folding" };
    }

    /// <summary>Writes counted so far.</summary>
    public int Writes => writes;

    /// <summary>How many of the first writes the database file is known to hold: a fold that started after them caught up with the log.</summary>
    public int FoldedWrites => Volatile.Read(ref foldedWrites);

    /// <summary>Turns off SQLite's folding inside commits on <paramref name="game"/> and starts the thread that folds instead.</summary>
    public static WalCheckpointer Start(string path, SqliteConnection game)
    {
        SqliteDatabase.Run(game, "PRAGMA wal_autocheckpoint=0;");
        var checkpointer = new WalCheckpointer(path, game);
        checkpointer.thread.Start();
        return checkpointer;
    }

    /// <summary>Called after each commit that reached the log, with the changes it made; by one thread at a time (the database's gate).</summary>
    public void Wrote(int changes)
    {
        Volatile.Write(ref writes, writes + changes);
        if (trouble != null && !handedBack) HandBack();
    }

    /// <summary>Folds the log now through the game's connection, when anything was written since the last fold; under the database's gate.</summary>
    public void FoldHere()
    {
        int seen = writes;
        if (seen == FoldedWrites || trouble != null) return;
        try
        {
            if (Fold(game)) Folded(seen);
        }
        catch (SqliteException e)
        {
            Log.Warning($"The database {path}: its write-ahead log cannot be folded back ({e.Message}); it is tried again at the next scene load.");
        }
    }

    /// <summary>Notes that the file holds the first <paramref name="seen"/> writes; either thread, never moving back.</summary>
    private void Folded(int seen)
    {
        int known;
        do
        {
            known = Volatile.Read(ref foldedWrites);
            if (known >= seen) return;
        }
        while (Interlocked.CompareExchange(ref foldedWrites, seen, known) != known);
    }

    public void Dispose()
    {
        if (stopping) return;
        stopping = true;
        wake.Set();
        if (thread.IsAlive) thread.Join();
        wake.Dispose();
    }

    private void HandBack()
    {
        handedBack = true;
        Log.Warning($"The database {path}: its write-ahead log cannot be folded back in the background ({trouble}); the writes fold it themselves.");
        try
        {
            SqliteDatabase.Run(game, "PRAGMA wal_autocheckpoint=1000;");
        }
        catch (SqliteException)
        {
            // The connection is failing as a whole; its writes say so themselves.
        }
    }

    private void Loop()
    {
        SqliteConnection? connection = null;
        try
        {
            connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            connection.Open();
            // Checkpoints in NORMAL sync the log before copying it and the file after: a fold is as safe as a commit.
            SqliteDatabase.Run(connection, "PRAGMA synchronous=NORMAL;");
            int lastLook = Volatile.Read(ref writes);
            while (!stopping)
            {
                wake.WaitOne(QuietMilliseconds);
                int seen = Volatile.Read(ref writes);
                int unfolded = seen - FoldedWrites;
                bool quiet = seen == lastLook;
                lastLook = seen;
                if (stopping || unfolded < WritesBeforeBackgroundFold || (!quiet && unfolded < WritesBeforeForcedFold)) continue;
                if (Fold(connection)) Folded(seen);
            }
        }
        catch (SqliteException e)
        {
            trouble = e.Message;
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>
    /// One passive checkpoint: it copies what no reader still needs and returns, never taking the write lock. Gives
    /// whether the whole log is now in the file.
    /// </summary>
    private static bool Fold(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        try
        {
            using SqliteDataReader reader = command.ExecuteReader();
            // The row: whether it was blocked, the log's pages, the pages now in the file.
            return !reader.Read() || reader.GetInt64(1) <= reader.GetInt64(2);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            // Another program holds the file for now: a later fold tries again.
            return false;
        }
    }
}
