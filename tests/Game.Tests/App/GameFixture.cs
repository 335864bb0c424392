using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Scenes;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

/// <summary>The whole game headless: the main scene with its states, in a fresh data folder.</summary>
internal sealed class GameFixture : IDisposable
{
    private readonly TestSession m_Session;

    /// <summary>Settings under which neither advertisement provider ever has a video.</summary>
    public static readonly IReadOnlyDictionary<string, string> NoAds = new Dictionary<string, string>
    {
        [GameSettings.k_AdsVideoFill] = "never",
        [GameSettings.k_AdsAltFill] = "never",
    };

    public GameFixture(bool tutorialDone = true, IAnalyticsService? analytics = null, IReadOnlyDictionary<string, string>? settings = null, ILocalLeaderboardHost? localLeaderboard = null)
    {
        m_Session = new TestSession(analytics, settings, localLeaderboard: localLeaderboard);
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(MainScene.k_Name);
        Scene = MainScene.Current!;
        Host = new HeadlessHost(1f / 60f);

        // The state manager's start-up began loading the catalogues; the tests start once both are in.
        Assert.True(Host.StepUntil(() => ThemeDatabase.loaded && CharacterDatabase.loaded, 600));
        Host.Step();
        PlayerData.instance.tutorialDone = tutorialDone;
    }

    public MainSceneRefs Scene { get; }

    public HeadlessHost Host { get; }

    public GameManager Manager => Scene.Manager;

    public GameState Game => Scene.Game;

    public TrackManager Track => Scene.Track;

    public string DataDir => m_Session.Folder;

    /// <summary>Starts a run from the state manager and steps through the countdown; without obstacles every segment is a safe one.</summary>
    public void StartRunAndMove(bool obstacles = true)
    {
        Manager.SwitchState("Game");
        Assert.True(Host.StepUntil(() => Track.timeToStart > 0f, 60 * 5), "the countdown never started");
        if (!obstacles)
            Track.m_SafeSegementLeft = int.MaxValue;
        Assert.True(Host.StepUntil(() => Track.isMoving, 60 * 10), "the run never started moving");
    }

    /// <summary>Takes the rider's last life as an obstacle would, and lets the state notice it.</summary>
    public void LoseLastLife()
    {
        Track.characterController!.currentLife = 0;
        Host.Step();
    }

    public void Dispose() => m_Session.Dispose();
}
