namespace KelvoChase.Leaderboard.Boards;

/// <summary>
/// How long weekly boards are kept: the current week and <see cref="KeepWeeks"/> before it.
/// The stores ask <see cref="Due"/> before each batch of writes, so old weeks go once a week
/// (and at start), in the writer's own transaction, never on a reader's time.
/// </summary>
public sealed class BoardRetention
{
    private readonly TimeProvider _clock;
    private string? _prunedFor;

    public BoardRetention(int keepWeeks, TimeProvider clock)
    {
        KeepWeeks = keepWeeks;
        _clock = clock;
    }

    public int KeepWeeks { get; }

    /// <summary>The weekly board now open for writes.</summary>
    public string CurrentWeek => BoardName.Week(_clock.GetUtcNow());

    /// <summary>
    /// The first weekly board to keep when old weeks have not been deleted yet this week (every
    /// weekly board that sorts before it goes); null when that was done already.
    /// </summary>
    public string? Due()
    {
        string week = CurrentWeek;
        if (Volatile.Read(ref _prunedFor) == week)
            return null;
        return BoardName.OldestKeptWeek(_clock.GetUtcNow(), KeepWeeks);
    }

    /// <summary>Says that the deletion <see cref="Due"/> asked for has been committed.</summary>
    public void Done(string oldestKept)
    {
        // The week whose cut this was: the one KeepWeeks after the oldest kept.
        if (BoardName.OldestKeptWeek(_clock.GetUtcNow(), KeepWeeks) == oldestKept)
            Volatile.Write(ref _prunedFor, CurrentWeek);
    }
}
