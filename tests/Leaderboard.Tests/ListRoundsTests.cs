/*
 * Exercises ListRounds, which answers list requests for one board from shared queries: requests
 * made while a query runs wait for the next round, which asks for the longest count and cuts each
 * answer to size. HeldQueries takes the database's place. Its Run method records each query in a
 * channel and returns a task that stays open until the test calls Answer or Fail. A test therefore
 * asks, takes the started query with NextAsync, sets up further requests while it is held, and
 * only then answers.
 */
using System.Threading.Channels;
using KelvoChase.Leaderboard.Storage;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>
/// Lists sharing queries, with queries the test holds and answers itself, so each interleaving
/// is set up step by step rather than hoped for.
/// </summary>
public sealed class ListRoundsTests
{
    /// <summary>
    /// Twelve entries, best first, from p0 with 1000 down to p11 with 989. Each differs, so a slice
    /// from another position cannot pass for the expected one.
    /// </summary>
    private static readonly ScoreEntry[] s_board = Enumerable.Range(0, 12)
        .Select(i => new ScoreEntry($"p{i}", 1000 - i, i, "", DateTimeOffset.UnixEpoch))
        .ToArray();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no held query carries over from
    /// one test to another.
    /// </summary>
    private readonly HeldQueries _queries = new();

    [Fact]
    public async Task One_round_gives_each_waiter_the_length_it_asked_for()
    {
        var rounds = new ListRounds(_queries.Run);
        Task<IReadOnlyList<ScoreEntry>> first = Ask(rounds, 2);
        // Taking the query here makes sure it has started and is unanswered when the next asks
        // arrive.
        HeldQuery running = await _queries.NextAsync();

        // Out of order on purpose, with 0, the exact board length of 12, and 25, which is more
        // than the board holds.
        int[] counts = [3, 10, 1, 25, 0, 12];
        Task<IReadOnlyList<ScoreEntry>>[] waiting = counts.Select(n => Ask(rounds, n)).ToArray();
        running.Answer(s_board.Take(running.Count));
        Assert.Equal(s_board.Take(2), await first);

        HeldQuery shared = await _queries.NextAsync();
        // One query for them all, long enough for the longest ask; the board is shorter than that.
        Assert.Equal(("", 25), (shared.Board, shared.Count));
        // Take(25) yields all 12 entries. The ask for 25 then gets 12, the ask for 3 gets p0 to
        // p2, and the ask for 0 gets an empty list.
        shared.Answer(s_board.Take(shared.Count));
        for (int i = 0; i < counts.Length; i++)
            Assert.Equal(s_board.Take(counts[i]), await waiting[i]);
        Assert.False(_queries.Started, "a round ran that nobody was waiting for");
    }

    [Fact]
    public async Task A_list_asked_while_a_query_runs_waits_for_the_next_and_no_longer()
    {
        var rounds = new ListRounds(_queries.Run);
        Task<IReadOnlyList<ScoreEntry>> early = Ask(rounds, 5);
        HeldQuery first = await _queries.NextAsync();
        Task<IReadOnlyList<ScoreEntry>> during = Ask(rounds, 5);

        // The running query may have read the board before "during" was asked: its answer is not "during"'s.
        first.Answer(s_board.Skip(6).Take(5));
        // Each round in this test is answered with a different slice, so a result handed to the
        // wrong waiter would show.
        Assert.Equal(s_board.Skip(6).Take(5), await early);
        HeldQuery second = await _queries.NextAsync();
        // The second query has started but has no answer yet, so a finished task here would mean
        // it was served from the first.
        Assert.False(during.IsCompleted);

        // Asked while the second runs: the third round, and not one after it.
        Task<IReadOnlyList<ScoreEntry>> later = Ask(rounds, 5);
        second.Answer(s_board.Skip(3).Take(5));
        Assert.Equal(s_board.Skip(3).Take(5), await during);
        Assert.False(later.IsCompleted);
        (await _queries.NextAsync()).Answer(s_board.Take(5));
        Assert.Equal(s_board.Take(5), await later);
    }

    [Fact]
    public async Task Boards_do_not_wait_for_each_other()
    {
        var rounds = new ListRounds(_queries.Run);
        Task<IReadOnlyList<ScoreEntry>> allTime = Ask(rounds, 3);
        HeldQuery held = await _queries.NextAsync();
        Task<IReadOnlyList<ScoreEntry>> weekly = Ask(rounds, 3, "week-2026-W10");
        // Returns while the all-time query is still held; if boards shared one round, this wait
        // would run out.
        HeldQuery other = await _queries.NextAsync();
        Assert.Equal(("week-2026-W10", 3), (other.Board, other.Count));

        // Skip(9) leaves p9 to p11, the three entries asked for. The later query is answered
        // first, so neither board can depend on the other finishing.
        other.Answer(s_board.Skip(9));
        Assert.Equal(s_board.Skip(9), await weekly);
        held.Answer(s_board.Take(3));
        Assert.Equal(s_board.Take(3), await allTime);
    }

    [Fact]
    public async Task A_failed_query_fails_only_its_own_round_and_the_next_one_answers()
    {
        var rounds = new ListRounds(_queries.Run);
        Task<IReadOnlyList<ScoreEntry>> failing = Ask(rounds, 4);
        HeldQuery first = await _queries.NextAsync();
        // Both join the round after the one about to fail, so they must be untouched by its
        // exception.
        Task<IReadOnlyList<ScoreEntry>>[] next = [Ask(rounds, 4), Ask(rounds, 2)];

        var broken = new InvalidOperationException("the database went away");
        first.Fail(broken);
        // The same exception object must reach the caller, neither wrapped nor replaced.
        Assert.Same(broken, await Assert.ThrowsAsync<InvalidOperationException>(() => failing));
        (await _queries.NextAsync()).Answer(s_board.Take(4));
        Assert.Equal(s_board.Take(4), await next[0]);
        Assert.Equal(s_board.Take(2), await next[1]);

        // And the board is not left thinking a query still runs.
        Task<IReadOnlyList<ScoreEntry>> after = Ask(rounds, 1);
        (await _queries.NextAsync()).Answer(s_board.Take(1));
        Assert.Equal(s_board.Take(1), await after);
    }

    [Fact]
    public async Task A_query_that_throws_before_it_starts_fails_its_round_the_same_way()
    {
        var broken = new InvalidOperationException("no connection");
        // Throws straight from the call, so there is no task to await, unlike a query that fails
        // after it has started.
        var rounds = new ListRounds((_, _) => throw broken);
        Assert.Same(broken, await Assert.ThrowsAsync<InvalidOperationException>(() => Ask(rounds, 3)));
        // The second ask shows that the first throw did not leave the board marked as busy, which
        // would keep this one waiting.
        Assert.Same(broken, await Assert.ThrowsAsync<InvalidOperationException>(() => Ask(rounds, 3)));
    }

    [Fact]
    public async Task Waiters_that_give_up_leave_their_rounds_to_the_others()
    {
        var rounds = new ListRounds(_queries.Run);
        using var starterLeaves = new CancellationTokenSource();
        using var waiterLeaves = new CancellationTokenSource();
        // Calls TopAsync directly because this test needs a separate token for each waiter.
        Task<IReadOnlyList<ScoreEntry>> starter = rounds.TopAsync("", 3, starterLeaves.Token);
        HeldQuery first = await _queries.NextAsync();
        Task<IReadOnlyList<ScoreEntry>> leaving = rounds.TopAsync("", 8, waiterLeaves.Token);
        Task<IReadOnlyList<ScoreEntry>> staying = Ask(rounds, 2);

        await starterLeaves.CancelAsync();
        await waiterLeaves.CancelAsync();
        // Both must end while the first query is still held, so giving up does not wait for an
        // answer. ThrowsAny also accepts derived types such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => starter);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => leaving);

        // The query outlives the caller that started it, and its end still has to set off the
        // round for the one who stayed.
        first.Answer(s_board.Take(3));
        HeldQuery second = await _queries.NextAsync();
        // Answers whatever length was asked for; the test leaves open whether the departed
        // waiter's 8 still counts.
        second.Answer(s_board.Take(second.Count));
        Assert.Equal(s_board.Take(2), await staying);
    }

    private static Task<IReadOnlyList<ScoreEntry>> Ask(ListRounds rounds, int count, string board = "") =>
        rounds.TopAsync(board, count, CancellationToken.None);

    /// <summary>A list query that runs until the test answers it.</summary>
    private sealed record HeldQuery(string Board, int Count, TaskCompletionSource<ScoreEntry[]> Result)
    {
        /// <summary>
        /// SetResult and SetException throw on a task that is already complete, so a held query can
        /// be settled only once.
        /// </summary>
        public void Answer(IEnumerable<ScoreEntry> lines) => Result.SetResult(lines.ToArray());

        public void Fail(Exception e) => Result.SetException(e);
    }

    /// <summary>The queries the rounds start, in the order they start.</summary>
    private sealed class HeldQueries
    {
        private readonly Channel<HeldQuery> _started = Channel.CreateUnbounded<HeldQuery>();

        /// <summary>
        /// Peeks without removing, so a query seen here can still be taken by NextAsync.
        /// </summary>
        public bool Started => _started.Reader.TryPeek(out _);

        public Task<ScoreEntry[]> Run(string board, int count)
        {
            // Without this option, Answer could run the waiting code inside SetResult, on the
            // test's own call, and the steps would no longer be separate.
            var query = new HeldQuery(board, count, new TaskCompletionSource<ScoreEntry[]>(TaskCreationOptions.RunContinuationsAsynchronously));
            // Writing to an unbounded channel that is never completed succeeds at once, so Run
            // does not block its caller.
            _started.Writer.TryWrite(query);
            return query.Result.Task;
        }

        /// <summary>The next query to start; a round that never starts fails the test instead of hanging it.</summary>
        public async Task<HeldQuery> NextAsync()
        {
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
            patience.CancelAfter(TimeSpan.FromMinutes(1));
            try
            {
                return await _started.Reader.ReadAsync(patience.Token);
            }
            catch (OperationCanceledException) when (!TestContext.Current.CancellationToken.IsCancellationRequested)
            {
                // Reached only when the minute has run out. If the test run itself was cancelled,
                // the filter lets that cancellation through unchanged.
                throw new Xunit.Sdk.XunitException("No list query started: the waiters were answered by an earlier query, or by none.");
            }
        }
    }
}
