namespace KelvoChase.Leaderboard.Storage;

/// <summary>One player's best result: the name is the key, the rest belongs to the best score.</summary>
public sealed record ScoreEntry(string Name, int Score, int Seconds, string Text, DateTimeOffset Date);
