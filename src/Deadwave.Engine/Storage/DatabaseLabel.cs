namespace Deadwave.Engine;

/// <summary>
/// How a database speaks of itself: its name in the data-folder error ("progress store") and the log
/// line for each trouble met while opening it, so every database keeps its own wording.
/// </summary>
public sealed record DatabaseLabel(string Name, Func<DatabaseTrouble, string> Describe);
