namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The reading SQL both stores share, with named parameters (@board, @name, ...). A list walks
/// the index (board, score DESC, achieved, name) in board order; the entries around a name are
/// four short walks of it from the name's own place: equal scores before and after it, higher
/// and lower scores beyond those.
/// </summary>
public static class RankSql
{
    private const string Columns = "name, score, seconds, text, achieved";

    /// <summary>The best entries, each with whether the service re-played it (a sixth column).</summary>
    public const string Top = $"SELECT {Columns}, verified FROM scores WHERE board = @board ORDER BY score DESC, achieved, name LIMIT @count";

    public static readonly string Rank = RankCounting(pending: false);

    /// <summary>The name's score, rank and the board's count, the changes not yet folded into the bands counted with <paramref name="pending"/>.</summary>
    public static string RankCounting(bool pending) =>
        $"SELECT s.score, 1 + {ScoreBands.CountAbove("s.score", pending)}, {ScoreBands.Total(pending)} " +
        "FROM scores s WHERE s.board = @board AND s.name = @name";

    public const string Own = $"SELECT {Columns} FROM scores WHERE board = @board AND name = @name";

    /// <summary>Rows tagged 0 (just before, same score), 1 (higher scores), 2 (just after, same score), 3 (lower scores).</summary>
    public const string Window =
        $"SELECT 0, * FROM (SELECT {Columns} FROM scores WHERE board = @board AND score = @score AND (achieved, name) < (@achieved, @name) ORDER BY achieved DESC, name DESC LIMIT @either) AS same_before " +
        $"UNION ALL SELECT 1, * FROM (SELECT {Columns} FROM scores WHERE board = @board AND score > @score ORDER BY score, achieved DESC, name DESC LIMIT @either) AS higher " +
        $"UNION ALL SELECT 2, * FROM (SELECT {Columns} FROM scores WHERE board = @board AND score = @score AND (achieved, name) > (@achieved, @name) ORDER BY achieved, name LIMIT @either) AS same_after " +
        $"UNION ALL SELECT 3, * FROM (SELECT {Columns} FROM scores WHERE board = @board AND score < @score ORDER BY score DESC, achieved, name LIMIT @either) AS lower";

    public static readonly string EndRanks = $"SELECT 1 + {ScoreBands.CountAbove("@top")}, 1 + {ScoreBands.CountAbove("@bottom")}";
}
