using KelvoChase.Engine.Timing;

namespace KelvoChase.Game.App;

/// <summary>
/// A run on the road of the week: the seed changes once every seven days of the year. Its score
/// goes to the week's online board, and its results show that board.
/// </summary>
public class SeededRun : Modifier
{
    protected const int k_DaysInAWeek = 7;

    protected int m_Seed;

    public SeededRun() => m_Seed = WallClock.LocalDayOfYear / k_DaysInAWeek;

    /// <summary>The road of a given week, as a replay of it was ridden.</summary>
    public SeededRun(int seed) => m_Seed = seed;

    public int seed => m_Seed;

    public override string challengeName => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Weekly road {0}", m_Seed);

    public override string? leaderboard => Services.OnlineLeaderBoard.WeekBoard(WallClock.LocalNow.ToUniversalTime());

    public override void OnRunStart(GameState state) => state.trackManager!.trackSeed = m_Seed;

    public override bool OnRunEnd(GameState state)
    {
        state.ReportChallenge(challengeName, true);
        return true;
    }
}
