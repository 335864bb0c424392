namespace KelvoChase.Leaderboard.Verification;

/// <summary>Re-plays a run's replay and says what it gives; <see cref="GameRunChecker"/> is the game's own.</summary>
public interface IRunChecker
{
    /// <summary>Re-plays <paramref name="replay"/>, giving up after <paramref name="budget"/> of work or when cancelled. Blocks while it works.</summary>
    RunCheck Check(byte[] replay, TimeSpan budget, CancellationToken cancellationToken);
}
