namespace Deadwave.Engine;

/// <summary>What went wrong while a database file was opened, for the line the log gets.</summary>
public enum DatabaseTroubleKind
{
    /// <summary>The file could not be read; it was moved aside (<see cref="DatabaseTrouble.Detail"/>: the new path) and a fresh database started.</summary>
    MovedAside,

    /// <summary>The file could not be read nor moved aside (<see cref="DatabaseTrouble.Detail"/>: why not); the data is kept in memory.</summary>
    NotMovedAside,

    /// <summary>The file could not be opened (locked, a disk fault) and is left as it is; the data is kept in memory.</summary>
    NotOpened,

    /// <summary>The unreadable file was moved aside but a fresh database could not be started; the data is kept in memory.</summary>
    NotStartedFresh,

    /// <summary>The write-ahead journal cannot be used (<see cref="DatabaseTrouble.Detail"/>: the journal mode in use instead).</summary>
    NoWriteAheadLog,

    /// <summary>The file can be read but not written (a read-only file or folder); its data is shown and no change is kept.</summary>
    ReadOnly,
}
