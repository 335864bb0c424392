namespace KelvoChase.Leaderboard.Storage;

/// <summary>Where one name stands: its rank (from 1, shared on a tie), the entries on the board, its score.</summary>
public sealed record BoardRank(long Rank, long Count, int Score);
