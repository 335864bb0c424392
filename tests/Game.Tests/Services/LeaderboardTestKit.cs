using System.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Services;

namespace KelvoChase.Game.Tests.Services;

/// <summary>Stepping a headless game while its leaderboard requests, which run in real time, are answered.</summary>
internal static class LeaderboardTestKit
{
    /// <summary>Steps until <paramref name="condition"/> holds; while requests are under way each frame waits a little real time, as a player's would.</summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            host.Step();
            if (condition())
                return true;
            if (OnlineLeaderBoard.RequestsInFlight > 0)
                Thread.Sleep(1);
        }

        return false;
    }

    /// <summary>Steps until every request the client sent is answered and read (a submission's list request included).</summary>
    public static void Settle(this HeadlessHost host) =>
        Assert.True(host.StepUntil(static () => OnlineLeaderBoard.RequestsInFlight == 0, TimeSpan.FromSeconds(20)), "the leaderboard requests never finished");

    private static int Unanswered() =>
        Application.Services.Get<OnlineLeaderBoard>() is { IsDestroyed: false } client ? client.requestsUnanswered : 0;

    /// <summary>
    /// Waits, without stepping a frame, until every request under way has its answer: the test
    /// then steps the game through its own timings, whatever the other thread's speed.
    /// </summary>
    public static void WaitForAnswers(this HeadlessHost host)
    {
        _ = host;
        Assert.True(SpinWait.SpinUntil(static () => Unanswered() == 0, TimeSpan.FromSeconds(30)), "the leaderboard requests were never answered");
    }

    /// <summary>
    /// Puts the fake HTTP stack under the session's leaderboard connection, with a client made
    /// for it, as a session started with that stack would have.
    /// </summary>
    public static void UseFakeConnection(GameServices session, string folder, FakeLeaderboardHttp http)
    {
        Application.Services.Add(new LeaderboardConnection(session.settings, null, folder, http));
        SceneObject.DestroyImmediate(OnlineLeaderBoard.Instance.SceneObject);
        OnlineLeaderBoard.Create();
    }
}
