using System.Text.RegularExpressions;
using System.Threading.Channels;
using KelvoChase.Leaderboard.Boards;
using Npgsql;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The shared store: several service instances behind a load balancer write to one PostgreSQL
/// database. Submissions queue for a writer that commits whatever has gathered as one
/// transaction: one statement upserts the whole batch and moves its score bands
/// (<see cref="ScoreBands"/>), so a commit (and its WAL flush) serves many scores; a caller
/// hears "stored" only once the commit that holds its score has returned. The bands need each
/// changed name's old score, which must hold still from the statement's snapshot to its commit:
/// a turn first takes an advisory lock for every name bucket its batch touches
/// (<see cref="NameBuckets"/>), in bucket order, so writers of any instance that share no bucket
/// run side by side, and two that do take turns. The band changes are added as rows of their own
/// and folded into the bands now and then by one writer at a time, so writers never wait for each
/// other at the band rows. A turn is one round trip (begin, the locks, the batch, commit, sent
/// together), so the server goes from one turn to the next without waiting for any instance to
/// answer; a turn the server gives up to break a deadlock is sent again. Lists asked at the same
/// time share one query a board (<see cref="ListRounds"/>): many players' lists cost the
/// database one query, not one each.
/// The migration runs under an advisory lock of its own, so instances starting together
/// migrate once.
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    // Each entry moves the schema one version on; never edit one that has shipped.
    private static readonly string[] s_migrations =
    {
        """
        CREATE TABLE scores (
            name     TEXT    NOT NULL PRIMARY KEY,
            score    INTEGER NOT NULL CHECK (score >= 0),
            seconds  INTEGER NOT NULL CHECK (seconds >= 0),
            text     TEXT    NOT NULL,
            achieved BIGINT  NOT NULL
        );
        CREATE INDEX scores_by_score ON scores (score DESC, achieved);
        """,
        // Boards: every score so far is the all-time board's (the empty name). Byte order for
        // names and boards, so that weekly boards sort by their names and every instance and
        // both stores agree on the order of a tie.
        """
        ALTER TABLE scores ADD COLUMN board TEXT COLLATE "C" NOT NULL DEFAULT '';
        ALTER TABLE scores ALTER COLUMN name TYPE TEXT COLLATE "C";
        ALTER TABLE scores DROP CONSTRAINT scores_pkey;
        ALTER TABLE scores ADD PRIMARY KEY (board, name);
        DROP INDEX scores_by_score;
        CREATE INDEX scores_by_rank ON scores (board, score DESC, achieved, name);
        CREATE TABLE bands (
            board  TEXT    COLLATE "C" NOT NULL,
            level  INTEGER NOT NULL,
            prefix INTEGER NOT NULL,
            count  INTEGER NOT NULL,
            PRIMARY KEY (board, level, prefix)
        );
        """ + ScoreBands.FillFromScores(),
        // Scores the service re-played itself.
        "ALTER TABLE scores ADD COLUMN verified BOOLEAN NOT NULL DEFAULT FALSE;",
        // Band changes waiting to be folded into the bands (see the batch statement).
        $"""
        CREATE TABLE {ScoreBands.Pending} (
            board  TEXT    COLLATE "C" NOT NULL,
            level  INTEGER NOT NULL,
            prefix INTEGER NOT NULL,
            change INTEGER NOT NULL
        );
        CREATE INDEX {ScoreBands.Pending}_by_band ON {ScoreBands.Pending} (board, level, prefix);
        """,
    };

    // Constants the instances agree on: they name the locks that serialise migrations and folds.
    private const long MigrationLockKey = 0x4b43_4c42_0001;
    private const long FoldLockKey = 0x4b43_4c42_0003;

    // Under the buckets' locks the old rows hold still, so the statement's snapshot gives each
    // stored name's score before this batch; the bands then move by the scores that left and
    // arrived, summed per band. Those changes are added as rows of their own, not to the band
    // rows: nearly every score passes through the same few bands near the top, and writers that
    // updated them would queue there for each other's commits. Readers count the two together.
    private static readonly string s_batchSql = $"""
        WITH incoming AS (
            SELECT * FROM unnest(@boards::text[], @names::text[], @scores::integer[], @seconds::integer[], @texts::text[], @achieved::bigint[], @verified::boolean[])
                AS i (board, name, score, seconds, text, achieved, verified)
        ), old AS (
            SELECT s.board, s.name, s.score FROM scores s JOIN incoming i ON s.board = i.board AND s.name = i.name
        ), stored AS (
            INSERT INTO scores AS existing (board, name, score, seconds, text, achieved, verified) SELECT * FROM incoming
            ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, text = excluded.text, achieved = excluded.achieved, verified = excluded.verified
            WHERE excluded.score > existing.score
            RETURNING existing.board, existing.name, existing.score
        ), replaced AS (
            SELECT old.board, old.score FROM old JOIN stored ON old.board = stored.board AND old.name = stored.name
        ), changes (board, level, prefix, change) AS (
            {ScoreBands.Changes("stored", +1)}
            UNION ALL
            {ScoreBands.Changes("replaced", -1)}
        ), moved AS (
            INSERT INTO {ScoreBands.Pending} (board, level, prefix, change)
            SELECT board, level, prefix, sum(change)::integer FROM changes GROUP BY board, level, prefix HAVING sum(change) <> 0
        )
        SELECT i.board, i.name, s.name IS NOT NULL AS was_stored, CASE WHEN s.name IS NULL THEN o.score ELSE i.score END AS best
        FROM incoming i
        LEFT JOIN stored s ON s.board = i.board AND s.name = i.name
        LEFT JOIN old o ON o.board = i.board AND o.name = i.name
        """;

    /// <summary>
    /// Moves the pending band changes into the bands, in one transaction so that every reader
    /// sees each change once, in one place or the other. One fold runs at a time across all
    /// instances (another finds the lock taken and folds nothing), so two folds never lock band
    /// rows against each other; a change committed after the fold's snapshot waits for the next.
    /// </summary>
    private static readonly string s_fold = $"""
        WITH go AS MATERIALIZED (SELECT pg_try_advisory_xact_lock({FoldLockKey}) AS ok),
        taken AS (DELETE FROM {ScoreBands.Pending} WHERE (SELECT ok FROM go) RETURNING board, level, prefix, change)
        INSERT INTO bands AS b (board, level, prefix, count)
        SELECT board, level, prefix, sum(change)::integer FROM taken GROUP BY board, level, prefix HAVING sum(change) <> 0 ORDER BY board, level, prefix
        ON CONFLICT (board, level, prefix) DO UPDATE SET count = b.count + excluded.count
        """;

    /// <summary>
    /// The name's line and its neighbours in one statement, so one snapshot and one round trip:
    /// the walks of <see cref="RankSql.Window"/> from the name's own row, the walks beyond the
    /// equal scores taking only what the equal ones left of the count, so the rows are exactly
    /// the window; then the ranks of its highest and lowest scores. The name's score and time
    /// are single values (not a join), so each walk starts at its place in the index.
    /// </summary>
    private static readonly string s_aroundSql = $"""
        WITH me AS (SELECT name, score, seconds, text, achieved FROM scores WHERE board = @board AND name = @name),
        mine AS (SELECT (SELECT score FROM me) AS score, (SELECT achieved FROM me) AS achieved),
        same_before AS (SELECT name, score, seconds, text, achieved FROM scores
            WHERE board = @board AND score = (SELECT score FROM mine) AND (achieved, name) < ((SELECT achieved FROM mine), @name)
            ORDER BY achieved DESC, name DESC LIMIT @either),
        higher AS (SELECT name, score, seconds, text, achieved FROM scores
            WHERE board = @board AND score > (SELECT score FROM mine)
            ORDER BY score, achieved DESC, name DESC LIMIT (@either - (SELECT count(*) FROM same_before))),
        same_after AS (SELECT name, score, seconds, text, achieved FROM scores
            WHERE board = @board AND score = (SELECT score FROM mine) AND (achieved, name) > ((SELECT achieved FROM mine), @name)
            ORDER BY achieved, name LIMIT @either),
        lower AS (SELECT name, score, seconds, text, achieved FROM scores
            WHERE board = @board AND score < (SELECT score FROM mine)
            ORDER BY score DESC, achieved, name LIMIT (@either - (SELECT count(*) FROM same_after))),
        walked AS (
            SELECT 0 AS walk, * FROM same_before UNION ALL SELECT 1, * FROM higher UNION ALL SELECT {OwnWalk}, * FROM me
            UNION ALL SELECT 2, * FROM same_after UNION ALL SELECT 3, * FROM lower),
        ranks AS MATERIALIZED (
            SELECT 1 + {ScoreBands.CountAbove("ends.top", pending: true)} AS first_rank, 1 + {ScoreBands.CountAbove("ends.bottom", pending: true)} AS last_rank
            FROM (SELECT max(score) AS top, min(score) AS bottom FROM walked) AS ends)
        SELECT walked.*, ranks.first_rank, ranks.last_rank FROM walked, ranks
        """;

    // unnest hands the buckets over in the order given, so the locks are taken in that order.
    private static readonly string s_turn = $"SELECT pg_advisory_xact_lock({NameBuckets.LockSpace}, bucket) FROM unnest($1::integer[]) AS b (bucket)";
    private static readonly string s_top = Positional(RankSql.Top, "board", "count");
    private static readonly string s_rank = Positional(RankSql.RankCounting(pending: true), "board", "name");
    private static readonly string s_around = Positional(s_aroundSql, "board", "name", "either");
    private static readonly string s_batch = Positional(s_batchSql, "boards", "names", "scores", "seconds", "texts", "achieved", "verified");

    private const int OwnWalk = 4;
    // A turn locks up to one name bucket a row; a default server's lock table holds 6,400 locks
    // in all, so this leaves room for a dozen instances' writers at their largest batches.
    private const int MaxBatch = 128;
    private const int Writers = 4;
    private const int MaxAttempts = 3;
    private const int AutoPrepared = 32;

    private readonly NpgsqlDataSource _dataSource;
    private readonly NpgsqlDataSource _dedicatedSource;
    private readonly BoardRetention _retention;
    private readonly ListRounds _lists;
    private readonly KnownBests _known = new();
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>();
    private readonly TimeSpan _foldEvery;
    private long _nextFold;
    private Task[] _writers = [];

    /// <param name="foldEvery">
    /// How often this instance folds the pending band changes into the bands (<see cref="s_fold"/>):
    /// the longer, the fewer folds, and the more rows a rank adds up between them.
    /// </param>
    public PostgresScoreStore(string connectionString, BoardRetention retention, TimeSpan? foldEvery = null)
    {
        _foldEvery = foldEvery ?? TimeSpan.FromMilliseconds(100);
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // Planning a rank's nine index lookups takes longer than running them: statements the
        // service sends again and again are prepared on each connection once, unless the
        // operator's connection string says otherwise.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
            builder.ConnectionStringBuilder.MaxAutoPrepare = AutoPrepared;
        // The planner cannot know a list's length in a prepared statement and guesses a tenth
        // of the table, so on a large board it compiles the statement to machine code (JIT),
        // which took 130 ms of a 1 ms "around" on ten million rows: off for this service's
        // connections, unless the connection string speaks of it.
        // Many short reads at once share a few connections, each sending what has gathered in
        // one write, instead of one connection (and one server process) a request.
        if (!connectionString.Contains("multiplexing", StringComparison.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.Multiplexing = true;
        string options = builder.ConnectionStringBuilder.Options ?? "";
        if (!options.Contains("jit", StringComparison.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.Options = (options + " -c jit=off").Trim();
        _dataSource = builder.Build();
        // Connections that serve one command at a time. The writers': each turn's transaction
        // is begun and committed in the statements it sends with its batch. The list rounds':
        // a round is its board's only list query, so multiplexing finds nothing to send with it
        // and only adds its own hand-offs to the wait.
        builder.ConnectionStringBuilder.Multiplexing = false;
        _dedicatedSource = builder.Build();
        _retention = retention;
        _lists = new ListRounds(QueryTopAsync);
    }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using NpgsqlConnection connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, $"SELECT pg_advisory_xact_lock({MigrationLockKey})", cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS leaderboard_schema (version INTEGER NOT NULL)", cancellationToken).ConfigureAwait(false);

        int version;
        await using (var read = new NpgsqlCommand("SELECT version FROM leaderboard_schema", connection, transaction))
            version = await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is int v ? v : 0;

        if (version > s_migrations.Length)
            throw new InvalidOperationException($"The leaderboard database has schema version {version}, newer than this service knows ({s_migrations.Length}).");
        for (int v = version; v < s_migrations.Length; v++)
            await ExecuteAsync(connection, transaction, s_migrations[v], cancellationToken).ConfigureAwait(false);

        await ExecuteAsync(connection, transaction, "DELETE FROM leaderboard_schema", cancellationToken).ConfigureAwait(false);
        await using (var write = new NpgsqlCommand("INSERT INTO leaderboard_schema (version) VALUES ($1)", connection, transaction))
        {
            write.Parameters.Add(new NpgsqlParameter<int> { TypedValue = s_migrations.Length });
            await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        _writers = Enumerable.Range(0, Writers).Select(_ => Task.Run(WriteLoopAsync, CancellationToken.None)).ToArray();
    }

    public Task<bool> AddAsync(string board, ScoreEntry entry, CancellationToken cancellationToken)
    {
        if (_known.Covers(board, entry.Name, entry.Score))
            return Task.FromResult(false);
        var pending = new PendingWrite(board, entry, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_writers.Length == 0 || !_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(PostgresScoreStore), "The score store is closed.");
        // A caller that gives up does not take the score back: it is stored all the same.
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken) =>
        _lists.TopAsync(board, count, cancellationToken);

    /// <summary>
    /// One list query of its own, as a round of <see cref="ListRounds"/> runs it. It takes no
    /// cancellation: it answers everyone in its round, not only the caller who started it.
    /// </summary>
    public async Task<ScoreEntry[]> QueryTopAsync(string board, int count)
    {
        await using NpgsqlCommand command = _dedicatedSource.CreateCommand(s_top);
        command.Parameters.Add(Value(board));
        command.Parameters.Add(Value(count));
        var entries = new List<ScoreEntry>(Math.Min(count, 64));
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
            entries.Add(Entry(reader, 0) with { Verified = reader.GetBoolean(5) });
        return [.. entries];
    }

    public async Task<BoardRank?> RankAsync(string board, string name, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = _dataSource.CreateCommand(s_rank);
        command.Parameters.Add(Value(board));
        command.Parameters.Add(Value(name));
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            return null;
        return new BoardRank(reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(0));
    }

    public async Task<IReadOnlyList<RankedEntry>?> AroundAsync(string board, string name, int either, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = _dataSource.CreateCommand(s_around);
        command.Parameters.Add(Value(board));
        command.Parameters.Add(Value(name));
        command.Parameters.Add(Value(either));
        ScoreEntry? own = null;
        var walked = new List<(int, ScoreEntry)>();
        long firstRank = 0;
        long lastRank = 0;
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            int walk = reader.GetInt32(0);
            ScoreEntry entry = Entry(reader, 1);
            if (walk == OwnWalk)
                own = entry;
            else
                walked.Add((walk, entry));
            (firstRank, lastRank) = (reader.GetInt64(6), reader.GetInt64(7));
        }

        return own is null ? null : AroundWindow.Ranked(AroundWindow.Arrange(own, walked, either), firstRank, lastRank);
    }

    public async ValueTask DisposeAsync()
    {
        // The writers finish what is queued before the connections go.
        _writes.Writer.TryComplete();
        await Task.WhenAll(_writers).ConfigureAwait(false);
        await _dataSource.DisposeAsync().ConfigureAwait(false);
        await _dedicatedSource.DisposeAsync().ConfigureAwait(false);
    }

    private async Task WriteLoopAsync()
    {
        ChannelReader<PendingWrite> queue = _writes.Reader;
        var batch = new List<PendingWrite>(MaxBatch);
        // Each writer keeps its connection from turn to turn (a new one after a failure), so no
        // turn waits for a connection to be handed out and reset.
        NpgsqlConnection? connection = null;
        try
        {
            while (await queue.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                try
                {
                    connection ??= await _dedicatedSource.OpenConnectionAsync().ConfigureAwait(false);
                    Take(queue, batch);
                    if (batch.Count == 0)
                        continue;

                    HashSet<PendingWrite> stored;
                    for (int attempt = 1; ; attempt++)
                    {
                        try
                        {
                            stored = await CommitAsync(connection, batch).ConfigureAwait(false);
                            break;
                        }
                        catch (PostgresException e) when (attempt < MaxAttempts && IsTransient(e))
                        {
                            // The server gave the turn up to let another writer on (a deadlock with
                            // a clean-up, say): nothing of it was committed, so it is sent again.
                            await connection.DisposeAsync().ConfigureAwait(false);
                            connection = null;
                            connection = await _dedicatedSource.OpenConnectionAsync().ConfigureAwait(false);
                        }
                    }

                    foreach (PendingWrite pending in batch)
                        pending.Done.TrySetResult(stored.Contains(pending));
                }
                catch (Exception e)
                {
                    // Nothing of the batch was committed; each caller hears of the failure (those
                    // still queued too, when the database could not even be reached), and the loop
                    // goes on for the next batch on a new connection.
                    if (batch.Count == 0)
                        Take(queue, batch);
                    foreach (PendingWrite pending in batch)
                        pending.Done.TrySetException(e);
                    if (connection is not null)
                        await connection.DisposeAsync().ConfigureAwait(false);
                    connection = null;
                }
            }
        }
        finally
        {
            if (connection is not null)
                await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Whether this turn should fold the pending band changes: the first turn after each fold interval.</summary>
    private bool FoldDue()
    {
        long now = Environment.TickCount64;
        long due = Interlocked.Read(ref _nextFold);
        return now >= due && Interlocked.CompareExchange(ref _nextFold, now + (long)_foldEvery.TotalMilliseconds, due) == due;
    }

    private static bool IsTransient(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure;

    private static void Take(ChannelReader<PendingWrite> queue, List<PendingWrite> batch)
    {
        while (batch.Count < MaxBatch && queue.TryRead(out PendingWrite? pending))
            batch.Add(pending);
    }

    /// <summary>The batch in a transaction of its own that waits for the turn, then its commit; the writes that were stored.</summary>
    private async Task<HashSet<PendingWrite>> CommitAsync(NpgsqlConnection connection, List<PendingWrite> batch)
    {
        // One row a name and board: the best of the batch, the earlier on a tie (as if they had
        // come one by one). The others lose to it and are not stored.
        var best = new Dictionary<(string Board, string Name), PendingWrite>();
        foreach (PendingWrite pending in batch)
        {
            var key = (pending.Board, pending.Entry.Name);
            if (!best.TryGetValue(key, out PendingWrite? kept) || pending.Entry.Score > kept.Entry.Score)
                best[key] = pending;
        }

        List<PendingWrite> rows = best.Values.OrderBy(p => p.Board, StringComparer.Ordinal).ThenBy(p => p.Entry.Name, StringComparer.Ordinal).ToList();
        string? oldestKept = _retention.Due();

        // The locks, any clean-up, the batch and the commit go in one round trip: the server
        // runs them in order and skips the rest after an error, so the commit happens only when
        // all before it succeeded, and its answer comes only once it is durable. The wait for
        // the locks happens on the server, so no turn waits for this program to answer.
        var stored = new HashSet<PendingWrite>();
        await using (var work = new NpgsqlBatch(connection))
        {
            work.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
            var turn = new NpgsqlBatchCommand(s_turn);
            turn.Parameters.Add(Value(NameBuckets.Sorted(rows.Select(r => (r.Board, r.Entry.Name)))));
            work.BatchCommands.Add(turn);

            if (oldestKept is not null)
            {
                foreach (string table in new[] { "scores", "bands", ScoreBands.Pending })
                {
                    var prune = new NpgsqlBatchCommand($"DELETE FROM {table} WHERE board >= $1 AND board < $2");
                    prune.Parameters.Add(Value(BoardName.WeekPrefix));
                    prune.Parameters.Add(Value(oldestKept));
                    work.BatchCommands.Add(prune);
                }

                work.BatchCommands.Add(new NpgsqlBatchCommand("DELETE FROM bands WHERE count = 0"));
            }

            var upsert = new NpgsqlBatchCommand(s_batch);
            upsert.Parameters.Add(Value(rows.Select(r => r.Board).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Name).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Score).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Seconds).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Text).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Date.ToUnixTimeMilliseconds()).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Verified).ToArray()));
            work.BatchCommands.Add(upsert);
            if (FoldDue())
                work.BatchCommands.Add(new NpgsqlBatchCommand(s_fold));
            work.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));

            await using NpgsqlDataReader reader = await work.ExecuteReaderAsync().ConfigureAwait(false);
            // Any clean-up's results come first, then each row's outcome and best.
            while (reader.FieldCount != 4)
            {
                if (!await reader.NextResultAsync().ConfigureAwait(false))
                    throw new InvalidOperationException("The score batch returned no result.");
            }

            var bests = new List<(string Board, string Name, int Best)>(rows.Count);
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                (string board, string name) = (reader.GetString(0), reader.GetString(1));
                if (reader.GetBoolean(2))
                    stored.Add(best[(board, name)]);
                if (!reader.IsDBNull(3))
                    bests.Add((board, name, reader.GetInt32(3)));
            }

            // Only a returned commit is durable: "stored" is said after its answer, and a failed
            // commit throws here, before anyone hears of the batch or a best is noted.
            while (await reader.NextResultAsync().ConfigureAwait(false))
            {
            }

            foreach ((string board, string name, int known) in bests)
                _known.Learn(board, name, known);
        }

        if (oldestKept is not null)
        {
            _retention.Done(oldestKept);
            _known.Clear();
        }

        return stored;
    }

    /// <summary>
    /// The statement with its named parameters as PostgreSQL's own $1, $2, ... in the order
    /// given: Npgsql would otherwise rewrite the text of every command it sends.
    /// </summary>
    private static string Positional(string sql, params string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            string number = "$" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            sql = Regex.Replace(sql, $@"@{names[i]}\b", _ => number, RegexOptions.None, TimeSpan.FromSeconds(1));
        }

        return sql;
    }

    private static NpgsqlParameter<T> Value<T>(T value) => new() { TypedValue = value };

    private static ScoreEntry Entry(NpgsqlDataReader reader, int first) =>
        new(reader.GetString(first), reader.GetInt32(first + 1), reader.GetInt32(first + 2), reader.GetString(first + 3),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(first + 4)));

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private sealed record PendingWrite(string Board, ScoreEntry Entry, TaskCompletionSource<bool> Done);
}
