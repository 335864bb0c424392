namespace KelvoChase.Leaderboard.Verification;

public enum RunCheckOutcome
{
    /// <summary>The re-played run ended exactly as the replay says.</summary>
    Reproduced,

    /// <summary>A well-formed replay whose run does not give what it says (or took too long to tell).</summary>
    NotReproduced,

    /// <summary>Not a replay this service can read: damaged, cut, of another game version, or something else.</summary>
    Unreadable,
}
