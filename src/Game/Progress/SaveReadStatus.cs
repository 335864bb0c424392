namespace KelvoChase.Game.Progress;

/// <summary>How reading a save file went.</summary>
public enum SaveReadStatus
{
    /// <summary>Every field of the file's version was read.</summary>
    OK = 0,

    /// <summary>Version 1 to 5: a real old file, too old to read; the game keeps it aside and starts a new save.</summary>
    TOO_OLD = 1,

    /// <summary>The file cannot be trusted (ends early, impossible values or version, unreadable).</summary>
    DAMAGED = 2,

    /// <summary>Written by a later version of the game: it may hold what this one cannot keep, so it is kept aside, never read or written over.</summary>
    TOO_NEW = 3,
}
