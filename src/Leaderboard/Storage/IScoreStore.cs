namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// Where the scores live, one set of boards (the all-time board is <see cref="Boards.BoardName.AllTime"/>).
/// Each name holds only its best result on a board, so <see cref="AddAsync"/> has to be one
/// atomic "keep the higher" step: several service instances may write at once. Lists are in
/// board order: highest score first, an earlier result first on a tie, then by name.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema; safe to run from several instances at once.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Stores the entry unless the name already holds an equal or higher score on that board; true when stored.</summary>
    Task<bool> AddAsync(string board, ScoreEntry entry, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="count"/> entries of the board, in board order.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(string board, int count, CancellationToken cancellationToken);

    /// <summary>The name's rank, the board's entry count and the name's score; null when the name has no entry there.</summary>
    Task<BoardRank?> RankAsync(string board, string name, CancellationToken cancellationToken);

    /// <summary>The name's entry and up to <paramref name="either"/> entries before and after it, in board order, each with its rank; null when the name has no entry there.</summary>
    Task<IReadOnlyList<RankedEntry>?> AroundAsync(string board, string name, int either, CancellationToken cancellationToken);
}
