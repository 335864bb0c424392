namespace KelvoChase.Game.Services;

/// <summary>The online leaderboard client; submissions are dropped until the service is wired in.</summary>
public static class LeaderboardClient
{
    public static int submissions { get; private set; }

    public static void AddScore(string playerName, int totalScore)
    {
        _ = playerName;
        _ = totalScore;
        submissions++;
    }
}
