namespace KelvoChase.Leaderboard.Storage;

/// <summary>
/// Where the scores live. Each name holds only its best result, so <see cref="AddAsync"/> has
/// to be one atomic "keep the higher" step: several service instances may write at once.
/// </summary>
public interface IScoreStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema; safe to run from several instances at once.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Stores the entry unless the name already holds an equal or higher score; true when stored.</summary>
    Task<bool> AddAsync(ScoreEntry entry, CancellationToken cancellationToken);

    /// <summary>The best <paramref name="count"/> entries, highest score first, earlier results first on a tie.</summary>
    Task<IReadOnlyList<ScoreEntry>> TopAsync(int count, CancellationToken cancellationToken);
}
