/*
 * Replaces the contents of a leaderboard database with generated rows, through one method for
 * SQLite and one for PostgreSQL that take the same steps. Each saves the rank index's definition,
 * then in a single transaction drops the index, empties both tables, generates the rows inside the
 * database, rebuilds the index and refills the bands. Planner statistics are refreshed after the
 * commit. The tables and the index must exist beforehand.
 */
using System.Globalization;
using KelvoChase.Leaderboard.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KelvoChase.Bench;

/// <summary>
/// Fills a database the service has made (and migrated) with <c>rows</c> entries on the
/// all-time board, straight in SQL: names p000000001 and on, scores spread over 0 to 4,999,999
/// (so many share a score, as players do), one millisecond apart. The rank index goes while the
/// rows go in and comes back, as the database itself defined it; the score bands are counted
/// afresh from the rows, by the same statements the migration uses.
/// </summary>
public static class BoardSeeder
{
    /// <summary>
    /// Exclusive upper bound; 10,000,000 rows put about two entries on each score.
    /// </summary>
    public const int ScoreRange = 5_000_000;
    public const long FirstAchieved = 1_700_000_000_000;

    /// <summary>
    /// Must match the names the SQL below generates: row 42 is p000000042 in all three. Keep rows
    /// within nine digits, since lpad cuts longer numbers while D9 and printf widen.
    /// </summary>
    public static string Name(long row) => "p" + row.ToString("D9", CultureInfo.InvariantCulture);

    public static void SeedSqlite(string file, long rows)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        // Set before the transaction, as SQLite does not allow synchronous to change inside one. A
        // negative cache size counts KiB, so this is about 1 GB.
        Execute(connection, "PRAGMA synchronous=OFF; PRAGMA cache_size=-1000000;");
        // Read before the drop, which removes this row from sqlite_master.
        string index = (string)Scalar(connection, "SELECT sql FROM sqlite_master WHERE name = 'scores_by_rank'")!;
        using (SqliteTransaction transaction = connection.BeginTransaction())
        {
            Execute(connection, "DROP INDEX scores_by_rank; DELETE FROM scores; DELETE FROM bands;", transaction);
            // The recursion emits 1 before testing its limit, so rows should be at least 1.
            Execute(connection, string.Create(CultureInfo.InvariantCulture, $"""
                WITH RECURSIVE g(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM g WHERE i < {rows})
                INSERT INTO scores (board, name, score, seconds, text, achieved)
                SELECT '', printf('p%09d', i), abs(random()) % {ScoreRange}, abs(random()) % 3600, '', {FirstAchieved} + i FROM g
                """), transaction);
            // Building the index after the insert sorts the rows once instead of updating it for
            // each row.
            Execute(connection, index, transaction);
            // Needs the new scores in place, since the bands are counted from them.
            Execute(connection, ScoreBands.FillFromScores(), transaction);
            transaction.Commit();
        }

        Execute(connection, "ANALYZE;");
    }

    public static void SeedPostgres(string connectionString, long rows)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        string index = (string)new NpgsqlCommand("SELECT indexdef FROM pg_indexes WHERE indexname = 'scores_by_rank'", connection).ExecuteScalar()!;
        using (NpgsqlTransaction transaction = connection.BeginTransaction())
        {
            Execute(connection, transaction, "DROP INDEX scores_by_rank; DELETE FROM scores; DELETE FROM bands;");
            // The floor matters: a bare cast to integer rounds, and could give 5,000,000, one past
            // the range.
            Execute(connection, transaction, string.Create(CultureInfo.InvariantCulture, $"""
                INSERT INTO scores (board, name, score, seconds, text, achieved)
                SELECT '', 'p' || lpad(g::text, 9, '0'), floor(random() * {ScoreRange})::integer, floor(random() * 3600)::integer, '', {FirstAchieved} + g
                FROM generate_series(1, {rows}) AS g
                """));
            Execute(connection, transaction, index);
            Execute(connection, transaction, ScoreBands.FillFromScores());
            transaction.Commit();
        }

        // VACUUM cannot run inside a transaction block, hence the null transaction and a command
        // for each table.
        Execute(connection, null, "VACUUM ANALYZE scores");
        Execute(connection, null, "VACUUM ANALYZE bands");
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql)
    {
        // Zero lifts the time limit; the default of 30 seconds could cut off a large insert or
        // index build.
        using var command = new NpgsqlCommand(sql, connection, transaction) { CommandTimeout = 0 };
        command.ExecuteNonQuery();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand command = connection.CreateCommand();
        // Microsoft.Data.Sqlite rejects a command that does not carry the connection's open
        // transaction.
        command.Transaction = transaction;
        command.CommandText = sql;
        command.CommandTimeout = 0;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
