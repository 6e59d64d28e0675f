namespace Deadwave.Engine;

/// <summary>
/// One run per data folder: a run holds <c>deadwave.lock</c> in the folder open and locked for as long as it
/// lasts, so a second run on the same folder cannot start and overwrite the first one's progress with values
/// it read earlier. The operating system drops the lock when the run ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "deadwave.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>Whether this run holds the lock (false in a folder where nothing can be written, so nothing can be overwritten either).</summary>
    public bool IsHeld => file != null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>. Throws <see cref="DatabaseInUseException"/> when another run
    /// holds it. A folder that lets nobody write there takes no lock: the run can only read.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock on the open file, also between processes.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DatabaseInUseException($"another run of the game is using the data folder {folder}; only one run at a time can use a data folder", path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or file system; the databases say what that means for the run.
            return new DataFolderLock(null);
        }
    }

    /// <summary>The open failed because another open file holds the lock: EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => file?.Dispose();
}
