namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// A request to a verb once its code and board are checked: the board (the all-time board's
/// empty name when the address has none) and the segments after the verb, each decoded once
/// (null for one that is not UTF-8 text).
/// </summary>
public sealed record BoardRequest(HttpContext Context, string Board, IReadOnlyList<string?> Arguments, ILogger Logger)
{
    public CancellationToken Aborted => Context.RequestAborted;
}
