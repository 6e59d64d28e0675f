namespace Deadwave.Engine;

/// <summary>
/// The data folder cannot hold a database: the folder is missing and cannot be made, a part of its path
/// is not a folder, or the file system refuses to let the run read or write there. The file itself may be
/// sound, so it is left as it is; a run that meets this at start stops with the data-folder error.
/// </summary>
public sealed class DataFolderException(string message, string path, string problem, Exception? inner = null) : IOException(message, inner)
{
    /// <summary>The database file that could not be opened.</summary>
    public string Path { get; } = path;

    /// <summary>The reason the file system or SQLite gave.</summary>
    public string Problem { get; } = problem;
}
