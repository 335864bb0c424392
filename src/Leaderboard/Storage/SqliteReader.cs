/*
 * Answers a board's top list, one name's rank and the entries around a name over a single SQLite
 * connection, with commands built once and given new parameter values on each call. Top and Rank
 * run one statement each, while Around runs three, each fed by what came before, inside one
 * transaction. The commands and their parameters are shared state, so an instance serves one call
 * at a time; SqliteScoreStore takes a reader out of its queue for the length of a read.
 */
using Microsoft.Data.Sqlite;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// A kept-open reading connection with its statements prepared. A rank or a window reads in
/// one read transaction, so its bands and entries come from the same commit.
/// </summary>
internal sealed class SqliteReader : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _top;
    private readonly SqliteCommand _rank;
    private readonly SqliteCommand _own;
    private readonly SqliteCommand _window;
    private readonly SqliteCommand _endRanks;
    private readonly SqliteCommand[] _all;

    public SqliteReader(SqliteConnection connection)
    {
        _connection = connection;
        // The order given here is the order of the indexes later: Parameters[0] is the board in
        // each command, and moving a pair means changing the method that fills it.
        _top = Command(RankSql.Top, ("@board", SqliteType.Text), ("@count", SqliteType.Integer));
        _rank = Command(RankSql.Rank, ("@board", SqliteType.Text), ("@name", SqliteType.Text));
        _own = Command(RankSql.Own, ("@board", SqliteType.Text), ("@name", SqliteType.Text));
        _window = Command(RankSql.Window, ("@board", SqliteType.Text), ("@name", SqliteType.Text), ("@score", SqliteType.Integer),
            ("@achieved", SqliteType.Integer), ("@either", SqliteType.Integer));
        _endRanks = Command(RankSql.EndRanks, ("@board", SqliteType.Text), ("@top", SqliteType.Integer), ("@bottom", SqliteType.Integer));
        _all = [_top, _rank, _own, _window, _endRanks];
    }

    public List<ScoreEntry> Top(string board, int count)
    {
        _top.Parameters[0].Value = board;
        _top.Parameters[1].Value = count;
        // The capacity is only a starting size: a count of 100 begins at 64 and the list grows if
        // the rows come.
        var entries = new List<ScoreEntry>(Math.Min(count, 64));
        using SqliteDataReader reader = _top.ExecuteReader();
        // Entry takes columns 0 to 4, which leaves the verified flag in column 5.
        while (reader.Read())
            entries.Add(Entry(reader, 0) with { Verified = reader.GetInt64(5) != 0 });
        return entries;
    }

    public BoardRank? Rank(string board, string name)
    {
        _rank.Parameters[0].Value = board;
        _rank.Parameters[1].Value = name;
        using SqliteDataReader reader = _rank.ExecuteReader();
        return reader.Read() ? new BoardRank(reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(0)) : null;
    }

    public IReadOnlyList<RankedEntry>? Around(string board, string name, int either)
    {
        using SqliteTransaction transaction = _connection.BeginTransaction(deferred: true);
        // Microsoft.Data.Sqlite refuses to run a command whose Transaction is not the one open on
        // its connection.
        foreach (SqliteCommand command in _all)
            command.Transaction = transaction;
        try
        {
            _own.Parameters[0].Value = board;
            _own.Parameters[1].Value = name;
            ScoreEntry? own = null;
            using (SqliteDataReader reader = _own.ExecuteReader())
            {
                // No row means the name has no score on this board; the null return below still
                // passes through the finally block.
                if (reader.Read())
                    own = Entry(reader, 0);
            }

            if (own is null)
                return null;

            SqliteParameterCollection p = _window.Parameters;
            p[0].Value = board;
            p[1].Value = name;
            p[2].Value = own.Score;
            p[3].Value = own.Date.ToUnixTimeMilliseconds();
            p[4].Value = either;
            var walked = new List<(int, ScoreEntry)>();
            using (SqliteDataReader reader = _window.ExecuteReader())
            {
                // Column 0 goes to Arrange beside the entry, so the entry's own columns start at
                // 1.
                while (reader.Read())
                    walked.Add((reader.GetInt32(0), Entry(reader, 1)));
            }

            List<ScoreEntry> window = AroundWindow.Arrange(own, walked, either);
            _endRanks.Parameters[0].Value = board;
            _endRanks.Parameters[1].Value = window[0].Score;
            _endRanks.Parameters[2].Value = window[^1].Score;
            using SqliteDataReader ranks = _endRanks.ExecuteReader();
            ranks.Read();
            return AroundWindow.Ranked(window, ranks.GetInt64(0), ranks.GetInt64(1));
        }
        finally
        {
            // Top and Rank run outside a transaction on these same commands, so none may keep a
            // finished one.
            foreach (SqliteCommand command in _all)
                command.Transaction = null;
            // Nothing was written; committing just ends the read snapshot, on the early return and
            // on an exception too.
            transaction.Commit();
        }
    }

    public void Dispose()
    {
        foreach (SqliteCommand command in _all)
            command.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Reads five columns in a row from first on: with first = 1 the name is column 1 and the time,
    /// in Unix milliseconds, column 5.
    /// </summary>
    private static ScoreEntry Entry(SqliteDataReader reader, int first) =>
        new(reader.GetString(first), reader.GetInt32(first + 1), reader.GetInt32(first + 2), reader.GetString(first + 3),
            DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(first + 4)));

    private SqliteCommand Command(string sql, params (string Name, SqliteType Type)[] parameters)
    {
        SqliteCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, SqliteType type) in parameters)
            command.Parameters.Add(name, type);
        return command;
    }
}
