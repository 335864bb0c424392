namespace KelvoChase.Leaderboard;

/// <summary>A setting the service cannot start with; the message says which and how to fix it.</summary>
public sealed class LeaderboardConfigurationException : Exception
{
    public LeaderboardConfigurationException()
    {
    }

    public LeaderboardConfigurationException(string message) : base(message)
    {
    }

    public LeaderboardConfigurationException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
