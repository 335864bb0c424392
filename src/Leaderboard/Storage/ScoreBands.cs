using System.Globalization;
using System.Text;

namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// Counts of entries per score band, kept beside the scores so that a rank costs a few index
/// lookups instead of counting every better entry. The bands form a tree over the 31-bit score:
/// level 0 is one band holding the whole board (its entry count), and each level below splits
/// its parent's band sixteen ways by the next four bits, down to level 8, one band per score.
/// The entries above a score are then the bands to the right of its own at each level, within
/// the same parent: at most 15 a level, 120 rows at most, however many entries the board holds.
/// Rank is shared on a tie: 1 + the entries with a strictly higher score.
/// </summary>
public static class ScoreBands
{
    public const int Levels = 8;
    private const int DigitBits = 4;
    private const int LastDigit = (1 << DigitBits) - 1;

    /// <summary>The band that holds <paramref name="score"/> at <paramref name="level"/> (0 to <see cref="Levels"/>).</summary>
    public static int Band(int score, int level) => level == 0 ? 0 : score >> (DigitBits * (Levels - level));

    /// <summary>
    /// SQL for the change every band makes when the rows of <paramref name="rows"/> (an SQL
    /// relation with board and score columns) each add <paramref name="change"/> to the bands
    /// holding their score: one row a band touched, as board, level, prefix, change.
    /// </summary>
    public static string Changes(string rows, int change) => string.Create(CultureInfo.InvariantCulture,
        $"SELECT r.board, l.level, CASE WHEN l.level = 0 THEN 0 ELSE r.score >> ({DigitBits} * ({Levels} - l.level)) END, {change} FROM {rows} r CROSS JOIN generate_series(0, {Levels}) AS l (level)");

    /// <summary>Adds <paramref name="change"/> (+1 for an entry that arrives, -1 for one that leaves) to every band holding <paramref name="score"/>.</summary>
    public static void Count(Dictionary<BandKey, int> changes, string board, int score, int change)
    {
        for (int level = 0; level <= Levels; level++)
        {
            var key = new BandKey(board, level, Band(score, level));
            changes[key] = changes.GetValueOrDefault(key) + change;
        }
    }

    /// <summary>
    /// SQL for the number of entries on the board <c>@board</c> with a score strictly above
    /// <paramref name="score"/> (an SQL expression): one index range of at most 15 bands a
    /// level, summed. Both stores speak this SQL; with <paramref name="pending"/>, the changes
    /// not yet folded into the bands (<see cref="Pending"/>) count too.
    /// </summary>
    public static string CountAbove(string score, bool pending = false)
    {
        var sum = new StringBuilder("(0");
        for (int level = 1; level <= Levels; level++)
        {
            int shift = DigitBits * (Levels - level);
            string own = shift == 0 ? $"({score})" : string.Create(CultureInfo.InvariantCulture, $"(({score}) >> {shift})");
            string range = string.Create(CultureInfo.InvariantCulture, $"board = @board AND level = {level} AND prefix > {own} AND prefix <= ({own} | {LastDigit})");
            sum.Append(CultureInfo.InvariantCulture, $" + (SELECT coalesce(sum(count), 0) FROM bands WHERE {range})");
            if (pending)
                sum.Append(CultureInfo.InvariantCulture, $" + (SELECT coalesce(sum(change), 0) FROM {Pending} WHERE {range})");
        }

        return sum.Append(')').ToString();
    }

    /// <summary>SQL for the number of entries on the board <c>@board</c>, the pending changes counted with <paramref name="pending"/>.</summary>
    public static string Total(bool pending)
    {
        const string counted = "(SELECT coalesce(sum(count), 0) FROM bands WHERE board = @board AND level = 0)";
        return pending ? $"({counted} + (SELECT coalesce(sum(change), 0) FROM {Pending} WHERE board = @board AND level = 0))" : counted;
    }

    /// <summary>
    /// The table of band changes not yet folded into the bands (PostgreSQL): one row a band a
    /// turn changed, added without touching the band rows every turn would otherwise queue for.
    /// </summary>
    public const string Pending = "band_changes";

    /// <summary>SQL that fills an empty bands table from the scores already stored (a migration's last step).</summary>
    public static string FillFromScores()
    {
        var sql = new StringBuilder("INSERT INTO bands (board, level, prefix, count) SELECT board, 0, 0, count(*) FROM scores GROUP BY board;\n");
        for (int level = 1; level <= Levels; level++)
        {
            int shift = DigitBits * (Levels - level);
            sql.Append(CultureInfo.InvariantCulture,
                $"INSERT INTO bands (board, level, prefix, count) SELECT board, {level}, score >> {shift}, count(*) FROM scores GROUP BY board, score >> {shift};\n");
        }

        return sql.ToString();
    }
}
