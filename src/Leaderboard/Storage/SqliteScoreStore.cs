using System.Collections.Concurrent;
using System.Threading.Channels;
using KelvoChase.Leaderboard.Boards;
using Microsoft.Data.Sqlite;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, so lists keep reading while
/// scores are written. SQLite takes one writer at a time, so submissions queue for a single
/// writer connection that commits whatever has gathered in one transaction: under load many
/// scores share one commit instead of each waiting for its own turn at the file lock. The same
/// transaction moves the score bands (<see cref="ScoreBands"/>) and deletes weeks past keeping.
/// Reads run on a few kept-open connections with their statements prepared once, and each
/// board's best entries are kept in memory until a stored score could change them: most
/// submissions do not reach the top, and every finished run asks for the list. That memory is
/// why a file serves one service process; several instances share PostgreSQL instead.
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
        // Boards: every score so far is the all-time board's (the empty name).
        """
        CREATE TABLE scores_on_boards (
            board    TEXT    NOT NULL,
            name     TEXT    NOT NULL,
            score    INTEGER NOT NULL,
            seconds  INTEGER NOT NULL,
            text     TEXT    NOT NULL,
            achieved INTEGER NOT NULL,
            PRIMARY KEY (board, name)
        ) WITHOUT ROWID;
        INSERT INTO scores_on_boards (board, name, score, seconds, text, achieved) SELECT '', name, score, seconds, text, achieved FROM scores;
        DROP TABLE scores;
        ALTER TABLE scores_on_boards RENAME TO scores;
        CREATE INDEX scores_by_rank ON scores (board, score DESC, achieved, name);
        CREATE TABLE bands (
            board  TEXT    NOT NULL,
            level  INTEGER NOT NULL,
            prefix INTEGER NOT NULL,
            count  INTEGER NOT NULL,
            PRIMARY KEY (board, level, prefix)
        ) WITHOUT ROWID;
        """ + ScoreBands.FillFromScores(),
        // Scores the service re-played itself.
        "ALTER TABLE scores ADD COLUMN verified INTEGER NOT NULL DEFAULT 0;",
    };

    private const string UpsertSql = """
        INSERT INTO scores (board, name, score, seconds, text, achieved, verified) VALUES (@board, @name, @score, @seconds, @text, @achieved, @verified)
        ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, seconds = excluded.seconds, text = excluded.text, achieved = excluded.achieved, verified = excluded.verified
        WHERE excluded.score > scores.score
        """;

    private const string BandSql = """
        INSERT INTO bands (board, level, prefix, count) VALUES (@board, @level, @prefix, @change)
        ON CONFLICT (board, level, prefix) DO UPDATE SET count = count + excluded.count
        """;

    // A band left at 0 adds nothing to a rank; the weekly clean-up takes it away.
    private const string PruneSql = """
        DELETE FROM scores WHERE board >= @first AND board < @kept;
        DELETE FROM bands WHERE board >= @first AND board < @kept;
        DELETE FROM bands WHERE count = 0;
        """;

    private const int MaxBatch = 256;
    private const int KeptReaders = 16;
    private const int CachedAtLeast = 100;

    private readonly string _connectionString;
    private readonly BoardRetention _retention;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<SqliteReader> _readers = new();
    private readonly ConcurrentDictionary<string, TopCache> _caches = new(StringComparer.Ordinal);
    private Task? _writer;

    // Moves on with every stored score, so that a list read while a score was being committed
    // is never kept.
    private long _version;

    public SqliteScoreStore(string path, BoardRetention retention)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("The SQLite database needs a file name.", nameof(path));
        FilePath = Path.GetFullPath(path);
        _retention = retention;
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

    public Task<bool> AddAsync(string board, ScoreEntry entry, CancellationToken cancellationToken)
    {
        var pending = new PendingWrite(board, entry, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_writer is null || !_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteScoreStore), "The score store is closed.");
        // A caller that gives up does not take the score back: it is stored all the same.
        return pending.Done.Task.WaitAsync(cancellationToken);
    }

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken)
    {
        if (!_caches.TryGetValue(board, out TopCache? cache) || count > cache.Limit)
            cache = ReadTop(board, Math.Max(count, CachedAtLeast));
        IReadOnlyList<ScoreEntry> entries = count >= cache.Entries.Count ? cache.Entries : cache.Entries.GetRange(0, count);
        return Task.FromResult(entries);
    }

    public Task<BoardRank?> RankAsync(string board, string name, CancellationToken cancellationToken) =>
        Task.FromResult(Read(reader => reader.Rank(board, name)));

    public Task<IReadOnlyList<RankedEntry>?> AroundAsync(string board, string name, int either, CancellationToken cancellationToken) =>
        Task.FromResult(Read(reader => reader.Around(board, name, either)));

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        if (_writer is not null)
            await _writer.ConfigureAwait(false);
        while (_readers.TryDequeue(out SqliteReader? reader))
            reader.Dispose();
    }

    private T Read<T>(Func<SqliteReader, T> read)
    {
        if (!_readers.TryDequeue(out SqliteReader? reader))
            reader = new SqliteReader(Open());
        bool keep = false;
        try
        {
            T result = read(reader);
            keep = true;
            return result;
        }
        finally
        {
            if (keep && _readers.Count < KeptReaders)
                _readers.Enqueue(reader);
            else
                reader.Dispose();
        }
    }

    private TopCache ReadTop(string board, int limit)
    {
        long version = Interlocked.Read(ref _version);
        var fresh = new TopCache(Read(reader => reader.Top(board, limit)), limit);
        if (Interlocked.Read(ref _version) == version)
            _caches[board] = fresh;
        return fresh;
    }

    /// <summary>After a commit: forgets a board's kept list when a stored score could be in it.</summary>
    private void Stored(List<PendingWrite> batch, bool[] stored)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            if (!stored[i])
                continue;
            Interlocked.Increment(ref _version);
            PendingWrite write = batch[i];
            if (_caches.TryGetValue(write.Board, out TopCache? cache) && (cache.Entries.Count < cache.Limit || write.Entry.Score >= cache.Entries[^1].Score))
                _caches.TryRemove(write.Board, out _);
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
        using (var writer = new SqliteBatchWriter(connection, UpsertSql, BandSql, PruneSql))
        {
            var batch = new List<PendingWrite>(MaxBatch);
            var stored = new bool[MaxBatch];
            var bands = new Dictionary<BandKey, int>();
            ChannelReader<PendingWrite> queue = _writes.Reader;
            while (queue.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                bands.Clear();
                while (batch.Count < MaxBatch && queue.TryRead(out PendingWrite? pending))
                    batch.Add(pending);
                try
                {
                    string? oldestKept = _retention.Due();
                    using (SqliteTransaction transaction = connection.BeginTransaction(deferred: false))
                    {
                        writer.Begin(transaction);
                        if (oldestKept is not null)
                            writer.Prune(BoardName.WeekPrefix, oldestKept);
                        for (int i = 0; i < batch.Count; i++)
                        {
                            PendingWrite write = batch[i];
                            int? old = writer.ScoreOf(write.Board, write.Entry.Name);
                            // Most scores do not beat the name's best: nothing to write for them.
                            stored[i] = (old is null || old < write.Entry.Score) && writer.Upsert(write.Board, write.Entry);
                            if (!stored[i])
                                continue;
                            if (old is { } previous)
                                ScoreBands.Count(bands, write.Board, previous, -1);
                            ScoreBands.Count(bands, write.Board, write.Entry.Score, +1);
                        }

                        writer.MoveBands(bands);
                        transaction.Commit();
                    }

                    if (oldestKept is not null)
                    {
                        _retention.Done(oldestKept);
                        _caches.Clear();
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
                    writer.End();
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

    private sealed record PendingWrite(string Board, ScoreEntry Entry, TaskCompletionSource<bool> Done);

    /// <summary>The best <see cref="Limit"/> entries (fewer when the board holds fewer), best first.</summary>
    private sealed record TopCache(List<ScoreEntry> Entries, int Limit);
}
