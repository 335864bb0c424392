using KelvoChase.Engine.Hosting;

namespace KelvoChase.Game.Services;

/// <summary>The online leaderboard client, one per session; submissions are dropped until the service is wired in.</summary>
public sealed class LeaderboardClient
{
    public static LeaderboardClient Instance => Application.Services.Get<LeaderboardClient>() ?? Application.Services.Add(new LeaderboardClient());

    public int submissions { get; private set; }

    public void AddScore(string playerName, int totalScore)
    {
        _ = playerName;
        _ = totalScore;
        submissions++;
    }
}
