namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// Lists of one board asked at the same time share one query. A list asked while that board's
/// query is running waits for the next round, which starts as soon as the running one returns
/// and is answered by one query for the longest list its waiters asked, cut to each waiter's
/// own length. So every answer comes from a query that started after the request arrived: a
/// score whose "OK" came from any instance before the request is in it, as it would be with a
/// query of its own; no request waits longer than the query running when it came plus its own;
/// and each instance has at most one list query per board running, however many players ask.
/// A failed query fails only its own round's waiters; a waiter that gives up leaves the round
/// running for the others.
/// </summary>
public sealed class ListRounds
{
    private readonly Func<string, int, Task<ScoreEntry[]>> _query;
    private readonly Lock _gate = new();
    // A board is here while its round runs, with the round gathering behind it (if any); only
    // those, so asking for many boards leaves nothing behind.
    private readonly Dictionary<string, Round?> _boards = new(StringComparer.Ordinal);

    /// <param name="query">The board's best entries, at most the given count, in board order.</param>
    public ListRounds(Func<string, int, Task<ScoreEntry[]>> query)
    {
        _query = query;
    }

    /// <summary>The best <paramref name="count"/> entries of the board, from a query that starts after this call.</summary>
    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken)
    {
        Round round;
        bool starts = false;
        lock (_gate)
        {
            if (!_boards.TryGetValue(board, out Round? next))
            {
                round = new Round(count);
                _boards.Add(board, null);
                starts = true;
            }
            else if (next is null)
            {
                round = new Round(count);
                _boards[board] = round;
            }
            else
            {
                round = next;
                round.Count = Math.Max(round.Count, count);
            }
        }

        if (starts)
            _ = RunAsync(board, round);
        ScoreEntry[] lines = await round.Lines.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
        return lines.Length <= count ? lines : new ArraySegment<ScoreEntry>(lines, 0, count);
    }

    private async Task RunAsync(string board, Round round)
    {
        for (Round? next = round; next is not null;)
        {
            try
            {
                next.Lines.TrySetResult(await _query(board, next.Count).ConfigureAwait(false));
            }
            catch (Exception e)
            {
                next.Lines.TrySetException(e);
            }

            lock (_gate)
            {
                // From here on the next round's count holds still: later arrivals wait for the round after it.
                next = _boards[board];
                if (next is null)
                    _boards.Remove(board);
                else
                    _boards[board] = null;
            }
        }
    }

    private sealed class Round(int count)
    {
        public int Count { get; set; } = count;

        // Waiters go on on their own threads, so the next round does not wait for their answers to be written.
        public TaskCompletionSource<ScoreEntry[]> Lines { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
