namespace Deadwave.Engine;

/// <summary>
/// One thing that went wrong while a database file was opened: what, for which file, the reason SQLite
/// or the file system gave, and the one further fact the kind of trouble has (see <see cref="DatabaseTroubleKind"/>).
/// </summary>
public readonly record struct DatabaseTrouble(DatabaseTroubleKind Kind, string Path, string Problem, string Detail = "");
