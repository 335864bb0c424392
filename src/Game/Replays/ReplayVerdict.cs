namespace KelvoChase.Game.Replays;

/// <summary>
/// What re-playing a replay showed: whether the file could be read (and why not), whether the
/// ride reproduced the recorded outcome exactly, and what the ride itself made.
/// </summary>
public sealed record ReplayVerdict(ReplayReadError error, string message, Replay? replay, ReplayOutcome? reproduced, bool timedOut = false)
{
    /// <summary>The file was read and the ride ended exactly as recorded.</summary>
    public bool verified => error == ReplayReadError.NONE && replay is not null && reproduced == replay.outcome;

    public static ReplayVerdict Unreadable(ReplayReadError error, string message) => new(error, message, null, null);
}
