namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// Puts the four walks of <see cref="RankSql.Window"/> and the name's own entry together: the
/// nearest entries before it and after it, in board order, and the ranks that go with them.
/// </summary>
public static class AroundWindow
{
    /// <summary>Board order: the higher score first, then the earlier result, then the name.</summary>
    public static int Compare(ScoreEntry a, ScoreEntry b)
    {
        int order = b.Score.CompareTo(a.Score);
        if (order == 0)
            order = a.Date.CompareTo(b.Date);
        return order != 0 ? order : string.CompareOrdinal(a.Name, b.Name);
    }

    /// <summary>The window in board order: up to <paramref name="either"/> entries before <paramref name="own"/>, it, and up to as many after.</summary>
    /// <param name="walked">The rows of the walks, each tagged 0 or 1 (before the name) or 2 or 3 (after it).</param>
    public static List<ScoreEntry> Arrange(ScoreEntry own, IEnumerable<(int Walk, ScoreEntry Entry)> walked, int either)
    {
        var before = new List<ScoreEntry>();
        var after = new List<ScoreEntry>();
        foreach ((int walk, ScoreEntry entry) in walked)
            (walk < 2 ? before : after).Add(entry);
        before.Sort(Compare);
        after.Sort(Compare);
        var window = new List<ScoreEntry>(before.Count + after.Count + 1);
        window.AddRange(before.Skip(Math.Max(0, before.Count - either)));
        window.Add(own);
        window.AddRange(after.Take(either));
        return window;
    }

    /// <summary>The window with its ranks, given the ranks of its first and last scores.</summary>
    public static IReadOnlyList<RankedEntry> Ranked(List<ScoreEntry> window, long firstRank, long lastRank)
    {
        long[] ranks = WindowRanks.Assign(window.Select(e => e.Score).ToList(), firstRank, lastRank);
        return window.Select((e, i) => new RankedEntry(ranks[i], e)).ToList();
    }
}
