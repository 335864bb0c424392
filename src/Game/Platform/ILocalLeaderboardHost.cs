namespace KelvoChase.Game.Platform;

/// <summary>
/// A leaderboard service the game runs on this machine when no leaderboard address is set, so a
/// new player has a working board without setting anything up. The desktop program provides
/// one; headless sessions may pass their own. Disposing it stops the service.
/// </summary>
public interface ILocalLeaderboardHost : IDisposable
{
    /// <summary>
    /// Starts the service on the loopback address, its scores in <paramref name="databasePath"/>,
    /// answering <paramref name="writeCode"/> and <paramref name="readCode"/>; completes with the
    /// base address the codes are appended to (ending in "/"). The first call starts it; later
    /// calls give the same task. Called off the main thread. The codes are secret to the caller:
    /// an implementation never logs or shows them.
    /// </summary>
    Task<Uri> StartAsync(string databasePath, string writeCode, string readCode);
}
