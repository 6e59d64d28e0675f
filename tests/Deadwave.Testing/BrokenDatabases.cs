using Deadwave.Engine;
using Microsoft.Data.Sqlite;

namespace Deadwave.Testing;

/// <summary>
/// Database files that cannot be read, and database paths that no run can use whatever its rights: tests
/// may run as a user whom file permissions do not stop (root), so a read-only folder would not do.
/// </summary>
public static class BrokenDatabases
{
    public const string PathThroughAFile = "a part of the path is a file";
    public const string DatabaseIsAFolder = "the database is a folder";

    /// <summary>Sets up <paramref name="trouble"/> in <paramref name="folder"/> and gives the database path that meets it.</summary>
    public static string MakeUnusable(string folder, string fileName, string trouble)
    {
        switch (trouble)
        {
            case PathThroughAFile:
                File.WriteAllText(Path.Combine(folder, "data"), "a file where the data folder should be");
                return Path.Combine(folder, "data", "saves", fileName);
            case DatabaseIsAFolder:
                Directory.CreateDirectory(Path.Combine(folder, fileName));
                return Path.Combine(folder, fileName);
            default:
                throw new ArgumentException($"no such trouble: {trouble}", nameof(trouble));
        }
    }

    /// <summary>Whatever was moved aside under <paramref name="folder"/>.</summary>
    public static string[] MovedAside(string folder) => Directory.GetFileSystemEntries(folder, "*.corrupt-*", SearchOption.AllDirectories);

    /// <summary>Writes a file that is no database at <paramref name="path"/>, with -wal and -shm files; <paramref name="mark"/> tells them apart.</summary>
    public static void WriteUnreadable(string path, int mark)
    {
        File.WriteAllText(path, $"shopping list {mark}");
        File.WriteAllText(path + "-wal", $"wal {mark}");
        File.WriteAllText(path + "-shm", "junk");
    }

    /// <summary>The file and -wal texts found at <paramref name="aside"/>, and whether its -shm file is there.</summary>
    public static (string File, string Wal, bool Shm) ReadMovedAside(string aside) =>
        (ReadOrNone(aside), ReadOrNone(aside + "-wal"), File.Exists(aside + "-shm"));

    /// <summary>What <see cref="ReadMovedAside"/> gives for the files written by <see cref="WriteUnreadable"/> with <paramref name="mark"/>.</summary>
    public static (string File, string Wal, bool Shm) Unreadable(int mark) => ($"shopping list {mark}", $"wal {mark}", true);

    /// <summary>
    /// Makes <paramref name="folder"/> and its files readable by everyone and writable by no one until the result
    /// is disposed. File permissions do not stop root: a test run as root runs its child as another user
    /// (see the tests' child processes).
    /// </summary>
    public static IDisposable ReadOnly(string folder)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read-only folders are made with Unix file modes");
        Permit(folder, writable: false);
        return new Restore(() =>
        {
            if (!OperatingSystem.IsWindows()) Permit(folder, writable: true);
        });
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Permit(string folder, bool writable)
    {
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode enterable = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        UnixFileMode write = writable ? UnixFileMode.UserWrite : UnixFileMode.None;
        File.SetUnixFileMode(folder, readable | enterable | write);
        foreach (string file in Directory.GetFiles(folder)) File.SetUnixFileMode(file, readable | write);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// Another program's connection to <paramref name="path"/> that holds the database locked, for reading and writing
    /// alike, until it is disposed. A plain connection: the game's own databases keep a second one for folding their log.
    /// </summary>
    public static IDisposable HoldLocked(string path)
    {
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        foreach (string sql in (string[])["PRAGMA journal_mode=WAL;", "PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE;", "CREATE TABLE IF NOT EXISTS held (x);"])
        {
            using SqliteCommand command = other.CreateCommand();
            command.CommandText = sql;
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                // The pragmas answer with a row.
            }
        }
        return other;
    }

    private static string ReadOrNone(string path) => File.Exists(path) ? File.ReadAllText(path) : "(none)";
}
