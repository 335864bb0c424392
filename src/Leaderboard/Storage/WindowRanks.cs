namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// The ranks of a run of consecutive entries in board order, from the ranks of its first and
/// last scores alone. An entry whose score is neither of those two has all the entries with a
/// score between its own and the last one inside the run (they sit between it and the last
/// entry), so its rank is the last one's less the entries above the last score and up to its own.
/// Only the two end scores may have equal entries outside the run, and those two are asked.
/// </summary>
public static class WindowRanks
{
    /// <param name="scores">The run's scores, highest first (board order).</param>
    /// <param name="firstRank">The rank of <paramref name="scores"/>[0].</param>
    /// <param name="lastRank">The rank of the last score.</param>
    public static long[] Assign(IReadOnlyList<int> scores, long firstRank, long lastRank)
    {
        var ranks = new long[scores.Count];
        if (scores.Count == 0)
            return ranks;
        int first = scores[0];
        int last = scores[^1];
        for (int i = 0; i < scores.Count; i++)
        {
            int score = scores[i];
            if (score == first)
            {
                ranks[i] = firstRank;
                continue;
            }

            if (score == last)
            {
                ranks[i] = lastRank;
                continue;
            }

            long between = 0;
            foreach (int other in scores)
            {
                if (other > last && other <= score)
                    between++;
            }

            ranks[i] = lastRank - between;
        }

        return ranks;
    }
}
