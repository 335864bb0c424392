using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, so lists keep reading while
/// scores are written. SQLite takes one writer at a time, so submissions queue for a single
/// writer connection that commits whatever has gathered in one transaction: under load many
/// scores share one commit instead of each waiting for its own turn at the file lock. Lists read
/// on a few kept-open connections with their statement prepared once, and the best entries are
/// kept in memory until a stored score could change them: most submissions do not reach the
/// top, and every finished run asks for the list. That memory is why a file serves one service
/// process; several instances share PostgreSQL instead.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    // Each entry moves the schema one version on; never edit one that has shipped.
    private static readonly string[] s_migrations =
    {
        """
        CREATE TABLE scores (
            name     TEXT    NOT NULL PRIMARY KEY,
            score    INTEGER NOT NULL,
            seconds  INTEGER NOT NULL,
            text     TEXT    NOT NULL,
            achieved INTEGER NOT NULL
        );
        CREATE INDEX scores_by_score ON scores (score DESC, achieved);
        """,
    };

    private const string UpsertSql = """
        INSERT INTO scores (name, score, seconds, text, achieved) VALUES ($name, $score, $seconds, $text, $achieved)
        ON CONFLICT (name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, text = excluded.text, achieved = excluded.achieved
        WHERE excluded.score > scores.score
        """;

    private const string TopSql = "SELECT name, score, seconds, text, achieved FROM scores ORDER BY score DESC, achieved LIMIT $count";

    private const int MaxBatch = 256;
    private const int KeptReaders = 16;
    private const int CachedAtLeast = 100;

    private readonly string _connectionString;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<Reader> _readers = new();
    private Task? _writer;

    // The best entries as last read, or null; _version moves on with every stored score so that a
    // list read while a score was being committed is never kept.
    private volatile TopCache? _cache;
    private long _version;

    public SqliteScoreStore(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("The SQLite database needs a file name.", nameof(path));
        FilePath = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its own connections; closing them closes the file.
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
    }

    public string FilePath { get; }

    public Task InitializeAsync(CancellationToken cancellationToken)
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        SqliteConnection connection = Open();
        try
        {
            // WAL is a property of the file and sticks once set.
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Migrate(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        _writer = Task.Factory.StartNew(() => WriteLoop(connection), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return Task.CompletedTask;
    }

    public Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken)
    {
        var pending = new PendingWrite(entry, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_writer is null || !_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteScoreStore), "The score store is closed.");
        // A caller that gives up does not take the score back: it is stored all the same.
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(int count, CancellationToken cancellationToken)
    {
        TopCache? cache = _cache;
        if (cache is null || count > cache.Limit)
            cache = ReadTop(Math.Max(count, CachedAtLeast));
        IReadOnlyList<ScoreEntry> entries = count >= cache.Entries.Count ? cache.Entries : cache.Entries.GetRange(0, count);
        return Task.FromResult(entries);
    }

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        if (_writer is not null)
            await _writer.ConfigureAwait(false);
        while (_readers.TryDequeue(out Reader? reader))
            reader.Dispose();
    }

    private TopCache ReadTop(int limit)
    {
        long version = Interlocked.Read(ref _version);
        if (!_readers.TryDequeue(out Reader? reader))
            reader = new Reader(Open());
        bool keep = false;
        try
        {
            var fresh = new TopCache(reader.Top(limit), limit);
            keep = true;
            if (Interlocked.Read(ref _version) == version)
                _cache = fresh;
            return fresh;
        }
        finally
        {
            if (keep && _readers.Count < KeptReaders)
                _readers.Enqueue(reader);
            else
                reader.Dispose();
        }
    }

    /// <summary>After a commit: forgets the kept list when a stored score could be in it.</summary>
    private void Stored(List<PendingWrite> batch, bool[] stored)
    {
        TopCache? cache = _cache;
        for (int i = 0; i < batch.Count; i++)
        {
            if (!stored[i])
                continue;
            Interlocked.Increment(ref _version);
            if (cache is not null && (cache.Entries.Count < cache.Limit || batch[i].Entry.Score >= cache.Entries[^1].Score))
            {
                _cache = null;
                return;
            }
        }
    }

    private void Migrate(SqliteConnection connection)
    {
        // BEGIN IMMEDIATE takes the write lock before the version is read, so two processes
        // opening a new file migrate it once.
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        long version;
        using (SqliteCommand read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "PRAGMA user_version;";
            version = (long)read.ExecuteScalar()!;
        }

        if (version > s_migrations.Length)
            throw new InvalidOperationException($"The leaderboard database {FilePath} has schema version {version}, newer than this service knows ({s_migrations.Length}).");
        for (long v = version; v < s_migrations.Length; v++)
            Execute(connection, s_migrations[v], transaction);
        Execute(connection, $"PRAGMA user_version = {s_migrations.Length};", transaction);
        transaction.Commit();
    }

    private void WriteLoop(SqliteConnection connection)
    {
        using (connection)
        {
            using SqliteCommand upsert = connection.CreateCommand();
            upsert.CommandText = UpsertSql;
            SqliteParameter name = upsert.Parameters.Add("$name", SqliteType.Text);
            SqliteParameter score = upsert.Parameters.Add("$score", SqliteType.Integer);
            SqliteParameter seconds = upsert.Parameters.Add("$seconds", SqliteType.Integer);
            SqliteParameter text = upsert.Parameters.Add("$text", SqliteType.Text);
            SqliteParameter achieved = upsert.Parameters.Add("$achieved", SqliteType.Integer);

            var batch = new List<PendingWrite>(MaxBatch);
            var stored = new bool[MaxBatch];
            ChannelReader<PendingWrite> queue = _writes.Reader;
            while (queue.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.TryRead(out PendingWrite? pending))
                    batch.Add(pending);
                try
                {
                    using (SqliteTransaction transaction = connection.BeginTransaction(deferred: false))
                    {
                        upsert.Transaction = transaction;
                        for (int i = 0; i < batch.Count; i++)
                        {
                            ScoreEntry entry = batch[i].Entry;
                            name.Value = entry.Name;
                            score.Value = entry.Score;
                            seconds.Value = entry.Seconds;
                            text.Value = entry.Text;
                            achieved.Value = entry.Date.ToUnixTimeMilliseconds();
                            stored[i] = upsert.ExecuteNonQuery() > 0;
                        }

                        transaction.Commit();
                    }

                    // Before anyone hears "stored", so a list asked for after that shows the score.
                    Stored(batch, stored);
                    for (int i = 0; i < batch.Count; i++)
                        batch[i].Done.TrySetResult(stored[i]);
                }
                catch (Exception e)
                {
                    // Nothing of the batch was committed; each caller hears of the failure, and
                    // the loop goes on for the next batch.
                    foreach (PendingWrite pending in batch)
                        pending.Done.TrySetException(e);
                }
                finally
                {
                    upsert.Transaction = null;
                }
            }
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            // synchronous=NORMAL is safe against corruption in WAL mode and only risks the last
            // commits on a power cut; another process on the file (a backup) gets SQLite's own
            // short waits rather than an error.
            Execute(connection, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private sealed record PendingWrite(ScoreEntry Entry, TaskCompletionSource<bool> Done);

    /// <summary>The best <see cref="Limit"/> entries (fewer when the table holds fewer), best first.</summary>
    private sealed record TopCache(List<ScoreEntry> Entries, int Limit);

    /// <summary>A kept-open connection with the list statement prepared on it.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _top;
        private readonly SqliteParameter _count;

        public Reader(SqliteConnection connection)
        {
            _connection = connection;
            _top = connection.CreateCommand();
            _top.CommandText = TopSql;
            _count = _top.Parameters.Add("$count", SqliteType.Integer);
        }

        public List<ScoreEntry> Top(int count)
        {
            _count.Value = count;
            var entries = new List<ScoreEntry>(Math.Min(count, 64));
            using SqliteDataReader reader = _top.ExecuteReader();
            while (reader.Read())
            {
                entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3),
                    DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
            }

            return entries;
        }

        public void Dispose()
        {
            _top.Dispose();
            _connection.Dispose();
        }
    }
}
