using System.Threading.Channels;
using Npgsql;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The shared store: several service instances behind a load balancer write to one PostgreSQL
/// database. The upsert is a single statement, so concurrent writers for one name leave the
/// best score and one row; the migration runs under an advisory lock, so instances starting
/// together migrate once. Submissions queue for a few writers, each committing whatever has
/// gathered as one transaction (one round trip and one WAL flush for many scores, where a commit
/// per score left the server waiting on its disk); a caller hears "stored" only once the commit
/// that holds its score has returned. A batch takes its rows in name order, so two batches (of
/// this instance or another) never wait on each other's rows in a circle.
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
    };

    // Any constant the two of us agree on: it names the lock that serialises migrations.
    private const long MigrationLockKey = 0x4b43_4c42_0001;

    private const string UpsertSql = """
        INSERT INTO scores AS existing (name, score, seconds, text, achieved) VALUES ($1, $2, $3, $4, $5)
        ON CONFLICT (name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, text = excluded.text, achieved = excluded.achieved
        WHERE excluded.score > existing.score
        """;

    private const string TopSql = "SELECT name, score, seconds, text, achieved FROM scores ORDER BY score DESC, achieved LIMIT $1";

    private const int MaxBatch = 256;
    private const int Writers = 4;
    private const int Attempts = 3;

    private readonly NpgsqlDataSource _dataSource;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>();
    private Task[] _writers = [];

    public PostgresScoreStore(string connectionString)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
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

    public Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken)
    {
        var pending = new PendingWrite(entry, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_writers.Length == 0 || !_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(PostgresScoreStore), "The score store is closed.");
        // A caller that gives up does not take the score back: it is stored all the same.
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(int count, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = _dataSource.CreateCommand(TopSql);
        command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = count });
        var entries = new List<ScoreEntry>(Math.Min(count, 64));
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return entries;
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
            // Stable, so two scores for one name keep their order: on a tie the earlier stays.
            List<PendingWrite> ordered = batch.OrderBy(p => p.Entry.Name, StringComparer.Ordinal).ToList();
            try
            {
                bool[] stored = await CommitAsync(ordered).ConfigureAwait(false);
                for (int i = 0; i < ordered.Count; i++)
                    ordered[i].Done.TrySetResult(stored[i]);
            }
            catch (Exception e)
            {
                // Nothing of the batch was committed; each caller hears of the failure, and the
                // loop goes on for the next batch.
                foreach (PendingWrite pending in ordered)
                    pending.Done.TrySetException(e);
            }
        }
    }

    /// <summary>One transaction for the batch; retried when the server picked it to break a deadlock or a serialisation conflict.</summary>
    private async Task<bool[]> CommitAsync(List<PendingWrite> batch)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using NpgsqlConnection connection = await _dataSource.OpenConnectionAsync().ConfigureAwait(false);
                await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
                await using var upserts = new NpgsqlBatch(connection, transaction);
                foreach (PendingWrite pending in batch)
                {
                    ScoreEntry entry = pending.Entry;
                    var command = new NpgsqlBatchCommand(UpsertSql);
                    command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = entry.Name });
                    command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = entry.Score });
                    command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = entry.Seconds });
                    command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = entry.Text });
                    command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = entry.Date.ToUnixTimeMilliseconds() });
                    upserts.BatchCommands.Add(command);
                }

                await upserts.ExecuteNonQueryAsync().ConfigureAwait(false);
                var stored = new bool[batch.Count];
                for (int i = 0; i < batch.Count; i++)
                    stored[i] = upserts.BatchCommands[i].RecordsAffected > 0;
                // Only a returned commit is durable; "stored" is said after it, never before.
                await transaction.CommitAsync().ConfigureAwait(false);
                return stored;
            }
            catch (PostgresException e) when (attempt < Attempts && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure)
            {
            }
        }
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    private sealed record PendingWrite(ScoreEntry Entry, TaskCompletionSource<bool> Done);
}
