namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// One player's best result: the name is the key, the rest belongs to the best score.
/// <paramref name="Verified"/>: the service re-played the run and got this score itself.
/// </summary>
public sealed record ScoreEntry(string Name, int Score, int Seconds, string Text, DateTimeOffset Date, bool Verified = false);
