namespace KelvoChase.Game.Progress;

/// <summary>How reading a save file went.</summary>
public enum SaveReadStatus
{
    /// <summary>Every field of the file's version was read.</summary>
    OK = 0,

    /// <summary>Version 5 or lower: too old to read; the game replaces it with a new save.</summary>
    TOO_OLD = 1,

    /// <summary>The file cannot be trusted (ends early, impossible values, unreadable).</summary>
    DAMAGED = 2,
}
