using Microsoft.Data.Sqlite;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, so lists keep reading while a
/// score is written. Connections come from Microsoft.Data.Sqlite's pool.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    // Each entry moves the schema one version on; never edit one that has shipped.
    private static readonly string[] Migrations =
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

    private readonly string _connectionString;

    public SqliteScoreStore(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
            throw new ArgumentException("The SQLite database needs a file name.", nameof(path));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        FilePath = Path.GetFullPath(path);
    }

    public string FilePath { get; }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        await using SqliteConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        // WAL is a property of the file and sticks once set; synchronous=NORMAL is safe against
        // corruption in WAL mode and only risks the last commits on a power cut.
        await ExecuteAsync(connection, "PRAGMA journal_mode=WAL;", cancellationToken).ConfigureAwait(false);

        // BEGIN IMMEDIATE takes the write lock before the version is read, so two processes
        // opening a new file migrate it once.
        await using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        long version;
        await using (SqliteCommand read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "PRAGMA user_version;";
            version = (long)(await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        }

        if (version > Migrations.Length)
            throw new InvalidOperationException($"The leaderboard database {FilePath} has schema version {version}, newer than this service knows ({Migrations.Length}).");
        for (long v = version; v < Migrations.Length; v++)
            await ExecuteAsync(connection, Migrations[v], cancellationToken, transaction).ConfigureAwait(false);
        await ExecuteAsync(connection, $"PRAGMA user_version = {Migrations.Length};", cancellationToken, transaction).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken)
    {
        await using SqliteConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = UpsertSql;
        command.Parameters.AddWithValue("$name", entry.Name);
        command.Parameters.AddWithValue("$score", entry.Score);
        command.Parameters.AddWithValue("$seconds", entry.Seconds);
        command.Parameters.AddWithValue("$text", entry.Text);
        command.Parameters.AddWithValue("$achieved", entry.Date.ToUnixTimeMilliseconds());
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
    }

    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(int count, CancellationToken cancellationToken)
    {
        await using SqliteConnection connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using SqliteCommand command = connection.CreateCommand();
        command.CommandText = TopSql;
        command.Parameters.AddWithValue("$count", count);
        var entries = new List<ScoreEntry>(Math.Min(count, 64));
        await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetString(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return entries;
    }

    public ValueTask DisposeAsync()
    {
        // Closes the pooled handles so the file (and its -wal, -shm) can be moved or deleted.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            await ExecuteAsync(connection, "PRAGMA synchronous=NORMAL;", cancellationToken).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken cancellationToken, SqliteTransaction? transaction = null)
    {
        await using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
