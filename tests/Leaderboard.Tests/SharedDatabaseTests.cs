using System.Globalization;
using System.Net;
using KelvoChase.Leaderboard.Boards;
using KelvoChase.Leaderboard.Storage;
using Npgsql;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>Several service instances on one PostgreSQL database, as behind a load balancer.</summary>
public sealed class SharedDatabaseTests
{
    private readonly PostgresFixture _postgres;

    public SharedDatabaseTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    [Fact]
    public async Task Two_instances_racing_for_one_name_keep_the_best_in_one_row()
    {
        string database = await _postgres.Server.CreateDatabaseAsync();
        string write = TestService.NewCode();
        string read = TestService.NewCode();
        void Codes(LeaderboardServerOptions o) => (o.WriteCode, o.ReadCode) = (write, read);

        // Started together, so both migrate the empty database at the same moment.
        TestService[] services = await Task.WhenAll(TestService.StartOnAsync(database, Codes), TestService.StartOnAsync(database, Codes));
        await using TestService first = services[0];
        await using TestService second = services[1];

        int[] scores = Enumerable.Range(1, 300).Select(i => (i * 7919) % 300 + 1).ToArray();
        HttpResponseMessage[] answers = await Task.WhenAll(scores.Select((score, i) =>
            (i % 2 == 0 ? first : second).AddAsync("Racer", score.ToString(System.Globalization.CultureInfo.InvariantCulture), i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        foreach (HttpResponseMessage answer in answers)
            answer.Dispose();

        Assert.Equal([("Racer", 300)], await first.ListAsync());
        Assert.Equal([("Racer", 300)], await second.ListAsync());
        // The seconds travelled with the winning score, not with some later loser.
        int winner = Array.IndexOf(scores, 300);
        Assert.StartsWith($"Racer|300|{winner}|", await second.PipeAsync());

        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT count(*) FROM scores", connection);
        Assert.Equal(1L, await count.ExecuteScalarAsync());
        await using var version = new NpgsqlCommand("SELECT count(*) FROM leaderboard_schema", connection);
        Assert.Equal(1L, await version.ExecuteScalarAsync());
    }

    [Fact]
    public async Task A_list_asked_after_a_score_was_stored_on_another_instance_shows_it_even_while_an_older_list_query_runs()
    {
        await using Stores stores = await Stores.StartAsync(_postgres);
        Assert.True(await stores.Writer.AddAsync(BoardName.AllTime, Entry("Early", 10), CancellationToken.None));

        // The reader's query has read the board and not yet answered when the score goes in.
        var read = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int queries = 0;
        var rounds = new ListRounds(async (board, count) =>
        {
            ScoreEntry[] lines = await stores.Reader.QueryTopAsync(board, count);
            if (Interlocked.Increment(ref queries) == 1)
            {
                read.SetResult();
                await answer.Task;
            }

            return lines;
        });
        Task<IReadOnlyList<ScoreEntry>> before = rounds.TopAsync(BoardName.AllTime, 10, CancellationToken.None);
        await read.Task;
        Assert.True(await stores.Writer.AddAsync(BoardName.AllTime, Entry("Late", 20), CancellationToken.None));
        Task<IReadOnlyList<ScoreEntry>> after = rounds.TopAsync(BoardName.AllTime, 10, CancellationToken.None);
        answer.SetResult();

        Assert.Equal(["Early"], (await before).Select(e => e.Name));
        Assert.Equal(["Late", "Early"], (await after).Select(e => e.Name));
    }

    [Fact]
    public async Task Every_score_acknowledged_on_one_instance_is_in_the_next_list_from_the_other_under_many_readers()
    {
        await using Stores stores = await Stores.StartAsync(_postgres);
        using var stop = new CancellationTokenSource();
        // Readers on both instances keep list queries running all the time, so each check joins a round behind one.
        Task[] readers = Enumerable.Range(0, 8).Select(r => Task.Run(async () =>
        {
            IScoreStore store = r % 2 == 0 ? stores.Reader : stores.Writer;
            while (!stop.IsCancellationRequested)
                await store.TopAsync(BoardName.AllTime, 1 + (r % 3) * 10, CancellationToken.None);
        })).ToArray();

        try
        {
            for (int i = 1; i <= 200; i++)
            {
                (IScoreStore write, IScoreStore list) = i % 2 == 0 ? (stores.Writer, stores.Reader) : (stores.Reader, stores.Writer);
                string name = "n" + i.ToString(CultureInfo.InvariantCulture);
                Assert.True(await write.AddAsync(BoardName.AllTime, Entry(name, i), CancellationToken.None));
                Assert.Equal(name, (await list.TopAsync(BoardName.AllTime, 1, CancellationToken.None))[0].Name);
            }
        }
        finally
        {
            await stop.CancelAsync();
            await Task.WhenAll(readers);
        }
    }

    [Fact]
    public async Task A_failed_turn_gives_the_turn_up_and_writing_goes_on_on_both_instances()
    {
        await using Stores stores = await Stores.StartAsync(_postgres);
        // The database refuses a negative score (the service never sends one): the whole turn fails.
        await Assert.ThrowsAsync<PostgresException>(() => stores.Writer.AddAsync(BoardName.AllTime, Entry("Broken", -1), CancellationToken.None));

        // Had the failed turn kept its lock, the other instance would wait for it for ever.
        Assert.True(await stores.Reader.AddAsync(BoardName.AllTime, Entry("Other", 5), CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(1)));
        foreach (int score in new[] { 6, 7, 8 })
            Assert.True(await stores.Writer.AddAsync(BoardName.AllTime, Entry("Again", score), CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal([("Again", 8), ("Other", 5)], (await stores.Reader.TopAsync(BoardName.AllTime, 10, CancellationToken.None)).Select(e => (e.Name, e.Score)));
    }

    [Fact]
    public async Task Only_scores_above_the_stored_best_change_a_board_when_many_names_and_boards_share_turns()
    {
        await using Stores stores = await Stores.StartAsync(_postgres);
        const string cup = "cup";
        // Every name holds 100 on the all-time board and 200 on the cup's, so a turn that mixes
        // up names or boards, or says "stored" of the wrong one, gives itself away.
        string[] names = Enumerable.Range(0, 60).Select(i => "n" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        // A name's two boards go through one instance, so they share its batches.
        PostgresScoreStore On(int i) => i % 2 == 0 ? stores.Writer : stores.Reader;
        await Task.WhenAll(names.SelectMany((n, i) => new[]
        {
            On(i).AddAsync(BoardName.AllTime, Entry(n, 100), CancellationToken.None),
            On(i).AddAsync(cup, Entry(n, 200), CancellationToken.None),
        }));

        // One offer a name and board, all at once on both instances: below, equal to or above the best.
        (string Board, string Name, int Score, int Instance)[] offers = names.SelectMany((n, i) => new[]
        {
            (BoardName.AllTime, n, 99 + (i % 3), i + 1),
            (cup, n, 199 + ((i + 1) % 3), i + 1),
        }).ToArray();
        bool[] stored = await Task.WhenAll(offers.Select(o => On(o.Instance).AddAsync(o.Board, Entry(o.Name, o.Score), CancellationToken.None)));

        Assert.Equal(offers.Select(o => o.Score > (o.Board == cup ? 200 : 100)), stored);
        foreach (string board in new[] { BoardName.AllTime, cup })
        {
            int best = board == cup ? 200 : 100;
            Dictionary<string, int> expected = offers.Where(o => o.Board == board).ToDictionary(o => o.Name, o => Math.Max(best, o.Score));
            IReadOnlyList<ScoreEntry> listed = await stores.Reader.TopAsync(board, 1000, CancellationToken.None);
            Assert.Equal(expected, listed.ToDictionary(e => e.Name, e => e.Score));
        }
    }

    [Fact]
    public async Task A_score_is_refused_without_a_turn_only_when_it_cannot_beat_the_best_any_instance_stored()
    {
        await using Stores stores = await Stores.StartAsync(_postgres);
        PostgresScoreStore a = stores.Writer;
        PostgresScoreStore b = stores.Reader;
        // Each step: the instance, the score offered, and whether it beats every score stored before.
        (PostgresScoreStore On, int Score, bool Stored)[] steps =
        {
            (a, 500, true),   // a learns 500
            (b, 800, true),   // b raises the best behind a's back
            (a, 400, false),  // below what a knows
            (a, 500, false),  // equal to what a knows
            (a, 600, false),  // above what a knows, below the real best: a must ask
            (a, 800, false),  // a has now learnt 800
            (a, 900, true),
            (b, 850, false),  // b knows only its own 800, and must ask
            (b, 900, false),
            (b, 901, true),
        };

        foreach ((PostgresScoreStore on, int score, bool expected) in steps)
            Assert.Equal(expected, await on.AddAsync(BoardName.AllTime, Entry("Climber", score), CancellationToken.None));

        // What one board knows says nothing of another.
        Assert.True(await a.AddAsync("cup", Entry("Climber", 10), CancellationToken.None));
        Assert.Equal([("Climber", 901)], (await a.TopAsync(BoardName.AllTime, 10, CancellationToken.None)).Select(e => (e.Name, e.Score)));
    }

    [Fact]
    public async Task Bands_and_ranks_stay_exact_while_both_instances_write_the_same_names_at_once()
    {
        // One instance folds the band changes at every turn and the other never, so folds run
        // among the other's turns, and both tables hold counts at the end.
        await using Stores stores = await Stores.StartAsync(_postgres, writerFoldsEvery: TimeSpan.Zero, readerFoldsEvery: TimeSpan.FromDays(1));
        // 40 names, each offered 30 scores spread over both instances and sent all at once, so
        // that new names arrive on both instances together and a name's turns on the two meet.
        var random = new Random(20261226);
        (string Name, int Score)[] offers = Enumerable.Range(0, 1200)
            .Select(i => ("racer" + (i % 40).ToString(CultureInfo.InvariantCulture), random.Next(0, 1_000_000)))
            .ToArray();
        await Task.WhenAll(offers.Select((o, i) => (i % 2 == 0 ? stores.Writer : stores.Reader).AddAsync(BoardName.AllTime, Entry(o.Name, o.Score), CancellationToken.None)));

        Dictionary<string, int> best = offers.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.Max(o => o.Score));
        IReadOnlyList<ScoreEntry> listed = await stores.Reader.TopAsync(BoardName.AllTime, 1000, CancellationToken.None);
        Assert.Equal(best, listed.ToDictionary(e => e.Name, e => e.Score));

        // Every band holds exactly the entries whose scores fall in it.
        await using (var connection = new NpgsqlConnection(stores.Database))
        {
            await connection.OpenAsync();
            await using var drift = new NpgsqlCommand(
                $"""
                WITH expected AS (
                    SELECT s.board, l.level, CASE WHEN l.level = 0 THEN 0 ELSE s.score >> (4 * ({ScoreBands.Levels} - l.level)) END AS prefix, count(*)::integer AS count
                    FROM scores s CROSS JOIN generate_series(0, {ScoreBands.Levels}) AS l (level) GROUP BY 1, 2, 3),
                kept AS (
                    SELECT board, level, prefix, sum(count)::integer AS count
                    FROM (SELECT board, level, prefix, count FROM bands UNION ALL SELECT board, level, prefix, change FROM {ScoreBands.Pending}) AS both_tables
                    GROUP BY 1, 2, 3 HAVING sum(count) <> 0)
                SELECT count(*) FROM ((SELECT * FROM expected EXCEPT SELECT * FROM kept) UNION ALL (SELECT * FROM kept EXCEPT SELECT * FROM expected)) AS d
                """, connection);
            Assert.Equal(0L, await drift.ExecuteScalarAsync());
        }

        foreach ((string name, int score) in best)
        {
            BoardRank? rank = await stores.Writer.RankAsync(BoardName.AllTime, name, CancellationToken.None);
            Assert.Equal(new BoardRank(1 + best.Values.Count(s => s > score), best.Count, score), rank);
        }
    }

    [Fact]
    public async Task A_turn_the_server_gives_up_to_break_a_deadlock_is_sent_again_and_its_score_stored()
    {
        await using Stores stores = await Stores.StartAsync(_postgres);
        Assert.True(await stores.Writer.AddAsync(BoardName.AllTime, Entry("Held", 5), CancellationToken.None));

        // Another session holds the name's row, then asks for the lock of the name's bucket once
        // the store's turn is waiting for the row: a deadlock. This session looks for deadlocks
        // last, so the server gives up the store's turn.
        await using var other = new NpgsqlConnection(stores.Database);
        await other.OpenAsync();
        await using (var setup = new NpgsqlCommand("SET deadlock_timeout = '30s'; BEGIN; UPDATE scores SET score = score WHERE name = 'Held'", other))
            await setup.ExecuteNonQueryAsync();

        Task<bool> add = stores.Writer.AddAsync(BoardName.AllTime, Entry("Held", 6), CancellationToken.None);
        await using (var waiting = new NpgsqlCommand(
            "SELECT count(*) FROM pg_locks WHERE locktype = 'transactionid' AND NOT granted AND pid <> pg_backend_pid()", other))
        {
            while ((long)(await waiting.ExecuteScalarAsync())! == 0)
                await Task.Delay(10);
        }

        await using (var bucket = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({NameBuckets.LockSpace}, {NameBuckets.Of(BoardName.AllTime, "Held")}); COMMIT", other))
            await bucket.ExecuteNonQueryAsync();

        Assert.True(await add.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Equal([("Held", 6)], (await stores.Reader.TopAsync(BoardName.AllTime, 10, CancellationToken.None)).Select(e => (e.Name, e.Score)));
    }

    private static ScoreEntry Entry(string name, int score) => new(name, score, 0, "", DateTimeOffset.UnixEpoch);

    /// <summary>Two stores on one fresh database, as two instances have.</summary>
    private sealed class Stores : IAsyncDisposable
    {
        private Stores(string database, PostgresScoreStore writer, PostgresScoreStore reader)
        {
            Database = database;
            Writer = writer;
            Reader = reader;
        }

        public string Database { get; }

        public PostgresScoreStore Writer { get; }

        public PostgresScoreStore Reader { get; }

        public static async Task<Stores> StartAsync(PostgresFixture postgres, TimeSpan? writerFoldsEvery = null, TimeSpan? readerFoldsEvery = null)
        {
            string database = await postgres.Server.CreateDatabaseAsync();
            var stores = new Stores(
                database,
                new PostgresScoreStore(database, new BoardRetention(52, TimeProvider.System), writerFoldsEvery),
                new PostgresScoreStore(database, new BoardRetention(52, TimeProvider.System), readerFoldsEvery));
            await stores.Writer.InitializeAsync(CancellationToken.None);
            await stores.Reader.InitializeAsync(CancellationToken.None);
            return stores;
        }

        public async ValueTask DisposeAsync()
        {
            await Writer.DisposeAsync();
            await Reader.DisposeAsync();
        }
    }
}
