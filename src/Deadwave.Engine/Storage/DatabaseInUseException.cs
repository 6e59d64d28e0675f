namespace Deadwave.Engine;

/// <summary>
/// Another program holds the database file locked, so it can be neither read nor written now. The file is
/// sound as far as anyone knows and is left as it is.
/// </summary>
public sealed class DatabaseInUseException(string message, string path, Exception? inner = null) : IOException(message, inner)
{
    /// <summary>The database file that is in use.</summary>
    public string Path { get; } = path;
}
