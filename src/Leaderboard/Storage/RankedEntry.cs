namespace KelvoChase.Leaderboard.Storage;

/// <summary>An entry with its rank on the board (1 + the entries with a higher score).</summary>
public sealed record RankedEntry(long Rank, ScoreEntry Entry);
