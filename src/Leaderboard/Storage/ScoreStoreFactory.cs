using KelvoChase.Leaderboard.Boards;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// Reads the database setting: "sqlite:FILE" for the embedded store, anything else is taken
/// as a PostgreSQL connection string ("Host=...;Database=...").
/// </summary>
public static class ScoreStoreFactory
{
    public const string SqlitePrefix = "sqlite:";

    public static IScoreStore Create(string database, BoardRetention retention)
    {
        if (string.IsNullOrWhiteSpace(database))
            throw new LeaderboardConfigurationException("No database was given: use sqlite:FILE or a PostgreSQL connection string such as \"Host=localhost;Database=leaderboard;Username=...\".");
        if (database.StartsWith(SqlitePrefix, StringComparison.OrdinalIgnoreCase))
            return new SqliteScoreStore(database[SqlitePrefix.Length..], retention);
        if (!database.Contains('='))
            throw new LeaderboardConfigurationException("The database setting is neither sqlite:FILE nor a PostgreSQL connection string (Host=...;Database=...).");
        try
        {
            return new PostgresScoreStore(database, retention);
        }
        catch (ArgumentException e)
        {
            // The connection string's own complaint, without echoing the string (it may hold a password).
            throw new LeaderboardConfigurationException($"The PostgreSQL connection string is not valid: {e.Message}");
        }
    }

    /// <summary>The setting with any password hidden, for the start-up log.</summary>
    public static string Describe(string database)
    {
        if (database.StartsWith(SqlitePrefix, StringComparison.OrdinalIgnoreCase))
            return "SQLite " + Path.GetFullPath(database[SqlitePrefix.Length..]);
        try
        {
            var builder = new Npgsql.NpgsqlConnectionStringBuilder(database);
            return $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        }
        catch (ArgumentException)
        {
            return "PostgreSQL";
        }
    }
}
