namespace KelvoChase.Leaderboard.Storage;

/// <summary>One band of <see cref="ScoreBands"/>: a board, a level and the band's number at that level.</summary>
public readonly record struct BandKey(string Board, int Level, int Prefix);
