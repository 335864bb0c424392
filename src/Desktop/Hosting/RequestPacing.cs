using KelvoChase.Game.Services;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Keeps a headless run that steps faster than real time from outrunning the leaderboard:
/// while a request is under way each frame takes at least its length of real time, so the
/// game's waits in game time (a board waits 5 s for its list) mean what they mean for a player.
/// The frames themselves never wait for the answer.
/// </summary>
public static class RequestPacing
{
    public static void KeepUp(float frameTime)
    {
        if (OnlineLeaderBoard.RequestsInFlight > 0)
            Thread.Sleep(TimeSpan.FromSeconds(frameTime));
    }
}
