namespace KelvoChase.Game.Replays;

public enum ReplayReadError
{
    NONE,

    /// <summary>Not a replay at all (no replay's mark at its start).</summary>
    NOT_A_REPLAY,

    /// <summary>Shorter than it says it is: cut off in copying or sending.</summary>
    CUT,

    /// <summary>Its check does not match, or what it holds makes no sense.</summary>
    DAMAGED,

    /// <summary>Recorded by another version of the game, whose runs this one cannot ride the same.</summary>
    OTHER_VERSION,
}
