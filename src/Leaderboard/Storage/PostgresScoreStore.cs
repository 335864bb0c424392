using System.Text.RegularExpressions;
using System.Threading.Channels;
using KelvoChase.Leaderboard.Boards;
using Npgsql;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The shared store: several service instances behind a load balancer write to one PostgreSQL
/// database. Submissions queue for a writer that commits whatever has gathered as one
/// transaction: one statement upserts the whole batch and one moves its score bands
/// (<see cref="ScoreBands"/>), so a commit (and its WAL flush) serves many scores; a caller
/// hears "stored" only once the commit that holds its score has returned. The write
/// transactions of every instance take one advisory lock first: the bands need each changed
/// name's old score, which only holds still while no other writer runs, and writers that never
/// overlap never deadlock on the few hot bands every score passes through. Each one is short, as
/// a batch is three round trips. The migration runs under an advisory lock of its own, so
/// instances starting together migrate once.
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
    };

    // Any constants the instances agree on: they name the locks that serialise migrations and writes.
    private const long MigrationLockKey = 0x4b43_4c42_0001;
    private const long WriteLockKey = 0x4b43_4c42_0002;

    // Under the write lock the old rows hold still, so the statement's snapshot gives each
    // stored name's score before this batch (null for a new name).
    private const string UpsertSql = """
        WITH incoming AS (
            SELECT * FROM unnest(@boards::text[], @names::text[], @scores::integer[], @seconds::integer[], @texts::text[], @achieved::bigint[], @verified::boolean[])
                AS i (board, name, score, seconds, text, achieved, verified)
        ), old AS (
            SELECT s.board, s.name, s.score FROM scores s JOIN incoming i ON s.board = i.board AND s.name = i.name
        ), stored AS (
            INSERT INTO scores AS existing (board, name, score, seconds, text, achieved, verified) SELECT * FROM incoming
            ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, text = excluded.text, achieved = excluded.achieved, verified = excluded.verified
            WHERE excluded.score > existing.score
            RETURNING existing.board, existing.name
        )
        SELECT stored.board, stored.name, old.score FROM stored LEFT JOIN old ON old.board = stored.board AND old.name = stored.name
        """;

    private const string BandSql = """
        INSERT INTO bands AS b (board, level, prefix, count)
        SELECT * FROM unnest(@boards::text[], @levels::integer[], @prefixes::integer[], @changes::integer[]) ORDER BY 1, 2, 3
        ON CONFLICT (board, level, prefix) DO UPDATE SET count = b.count + excluded.count
        """;

    private const string EmptyBandSql = """
        DELETE FROM bands b USING unnest(@boards::text[], @levels::integer[], @prefixes::integer[]) AS e (board, level, prefix)
        WHERE b.board = e.board AND b.level = e.level AND b.prefix = e.prefix AND b.count = 0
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
            SELECT 1 + {ScoreBands.CountAbove("ends.top")} AS first_rank, 1 + {ScoreBands.CountAbove("ends.bottom")} AS last_rank
            FROM (SELECT max(score) AS top, min(score) AS bottom FROM walked) AS ends)
        SELECT walked.*, ranks.first_rank, ranks.last_rank FROM walked, ranks
        """;

    private static readonly string s_top = Positional(RankSql.Top, "board", "count");
    private static readonly string s_rank = Positional(RankSql.Rank, "board", "name");
    private static readonly string s_around = Positional(s_aroundSql, "board", "name", "either");
    private static readonly string s_upsert = Positional(UpsertSql, "boards", "names", "scores", "seconds", "texts", "achieved", "verified");
    private static readonly string s_band = Positional(BandSql, "boards", "levels", "prefixes", "changes");
    private static readonly string s_emptyBand = Positional(EmptyBandSql, "boards", "levels", "prefixes");

    private const int OwnWalk = 4;
    private const int MaxBatch = 512;
    private const int Writers = 2;
    private const int AutoPrepared = 32;

    private readonly NpgsqlDataSource _dataSource;
    private readonly BoardRetention _retention;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>();
    private Task[] _writers = [];

    public PostgresScoreStore(string connectionString, BoardRetention retention)
    {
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
        string options = builder.ConnectionStringBuilder.Options ?? "";
        if (!options.Contains("jit", StringComparison.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.Options = (options + " -c jit=off").Trim();
        _dataSource = builder.Build();
        _retention = retention;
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
        var pending = new PendingWrite(board, entry, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_writers.Length == 0 || !_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(PostgresScoreStore), "The score store is closed.");
        // A caller that gives up does not take the score back: it is stored all the same.
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = _dataSource.CreateCommand(s_top);
        command.Parameters.Add(Value(board));
        command.Parameters.Add(Value(count));
        var entries = new List<ScoreEntry>(Math.Min(count, 64));
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            entries.Add(Entry(reader, 0) with { Verified = reader.GetBoolean(5) });
        return entries;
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
    }

    private async Task WriteLoopAsync()
    {
        ChannelReader<PendingWrite> queue = _writes.Reader;
        var batch = new List<PendingWrite>(MaxBatch);
        while (await queue.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.TryRead(out PendingWrite? pending))
                batch.Add(pending);
            if (batch.Count == 0)
                continue;
            try
            {
                HashSet<PendingWrite> stored = await CommitAsync(batch).ConfigureAwait(false);
                foreach (PendingWrite pending in batch)
                    pending.Done.TrySetResult(stored.Contains(pending));
            }
            catch (Exception e)
            {
                // Nothing of the batch was committed; each caller hears of the failure, and the
                // loop goes on for the next batch.
                foreach (PendingWrite pending in batch)
                    pending.Done.TrySetException(e);
            }
        }
    }

    /// <summary>One transaction for the batch; the writes that were stored.</summary>
    private async Task<HashSet<PendingWrite>> CommitAsync(List<PendingWrite> batch)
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

        await using NpgsqlConnection connection = await _dataSource.OpenConnectionAsync().ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        await using (var locked = new NpgsqlBatch(connection, transaction))
        {
            locked.BatchCommands.Add(new NpgsqlBatchCommand($"SELECT pg_advisory_xact_lock({WriteLockKey})"));
            if (oldestKept is not null)
            {
                foreach (string table in new[] { "scores", "bands" })
                {
                    var prune = new NpgsqlBatchCommand($"DELETE FROM {table} WHERE board >= $1 AND board < $2");
                    prune.Parameters.Add(Value(BoardName.WeekPrefix));
                    prune.Parameters.Add(Value(oldestKept));
                    locked.BatchCommands.Add(prune);
                }
            }

            await locked.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        var stored = new HashSet<PendingWrite>();
        var bands = new Dictionary<BandKey, int>();
        await using (var upsert = new NpgsqlCommand(s_upsert, connection, transaction))
        {
            upsert.Parameters.Add(Value(rows.Select(r => r.Board).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Name).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Score).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Seconds).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Text).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Date.ToUnixTimeMilliseconds()).ToArray()));
            upsert.Parameters.Add(Value(rows.Select(r => r.Entry.Verified).ToArray()));
            await using NpgsqlDataReader reader = await upsert.ExecuteReaderAsync().ConfigureAwait(false);
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                PendingWrite write = best[(reader.GetString(0), reader.GetString(1))];
                stored.Add(write);
                if (!await reader.IsDBNullAsync(2).ConfigureAwait(false))
                    ScoreBands.Count(bands, write.Board, reader.GetInt32(2), -1);
                ScoreBands.Count(bands, write.Board, write.Entry.Score, +1);
            }
        }

        List<KeyValuePair<BandKey, int>> moved = bands.Where(b => b.Value != 0).ToList();
        if (moved.Count > 0)
        {
            await using var move = new NpgsqlBatch(connection, transaction);
            var add = new NpgsqlBatchCommand(s_band);
            add.Parameters.Add(Value(moved.Select(b => b.Key.Board).ToArray()));
            add.Parameters.Add(Value(moved.Select(b => b.Key.Level).ToArray()));
            add.Parameters.Add(Value(moved.Select(b => b.Key.Prefix).ToArray()));
            add.Parameters.Add(Value(moved.Select(b => b.Value).ToArray()));
            move.BatchCommands.Add(add);
            List<BandKey> emptied = moved.Where(b => b.Value < 0).Select(b => b.Key).ToList();
            if (emptied.Count > 0)
            {
                var empty = new NpgsqlBatchCommand(s_emptyBand);
                empty.Parameters.Add(Value(emptied.Select(b => b.Board).ToArray()));
                empty.Parameters.Add(Value(emptied.Select(b => b.Level).ToArray()));
                empty.Parameters.Add(Value(emptied.Select(b => b.Prefix).ToArray()));
                move.BatchCommands.Add(empty);
            }

            await move.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        // Only a returned commit is durable; "stored" is said after it, never before.
        await transaction.CommitAsync().ConfigureAwait(false);
        if (oldestKept is not null)
            _retention.Done(oldestKept);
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
