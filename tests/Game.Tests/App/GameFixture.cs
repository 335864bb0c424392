using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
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

    private readonly IReadOnlyDictionary<string, string>? m_Settings;

    /// <param name="termsAccepted">
    /// Starts as a player who has accepted the terms (the prompt hides itself on the first frame);
    /// false starts as a new player, who meets the prompt over the loadout.
    /// </param>
    /// <param name="localLeaderboard">Runs the game's own leaderboard service (the session stops it); none: the board is offline.</param>
    public GameFixture(bool tutorialDone = true, IAnalyticsService? analytics = null, IReadOnlyDictionary<string, string>? settings = null, bool termsAccepted = true, ILocalLeaderboardHost? localLeaderboard = null)
    {
        m_Settings = settings;
        m_Session = new TestSession(analytics, settings, localLeaderboard: localLeaderboard);
        GameBoot.Initialize();
        (Scene, Host) = Load(termsAccepted);
        PlayerData.instance.tutorialDone = tutorialDone;
    }

    public MainSceneRefs Scene { get; private set; }

    public HeadlessHost Host { get; private set; }

    /// <summary>
    /// Closes the game and starts it again on the same data folder, as a player reopening it:
    /// everything in memory is forgotten and read back from the save and the stored preferences.
    /// </summary>
    public void Restart()
    {
        GameServices.Reset();
        m_Session.Start(settings: m_Settings);
        GameBoot.Initialize();
        (Scene, Host) = Load(termsAccepted: null);
    }

    private static (MainSceneRefs, HeadlessHost) Load(bool? termsAccepted)
    {
        SceneManager.LoadSceneNow(MainScene.k_Name);
        MainSceneRefs scene = MainScene.Current!;
        var host = new HeadlessHost(1f / 60f);

        // The state manager has read the record; the prompt checks it on its first frame.
        if (termsAccepted is { } accepted)
            PlayerData.instance.licenceAccepted = accepted;

        // The state manager's start-up began loading the catalogues; the tests start once both are in.
        Assert.True(host.StepUntil(() => ThemeDatabase.loaded && CharacterDatabase.loaded, 600));
        host.Step();
        return (scene, host);
    }

    /// <summary>
    /// Enters the loadout again, as coming back from a run: the screen as a returning player sees
    /// it, without the tutorial's cover that the first entry put up before the flag was set.
    /// </summary>
    public void ReenterLoadout()
    {
        Manager.SwitchState("Loadout");
        Host.StepFrames(2);
    }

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
        Track.Rider()!.currentLife = 0;
        Host.Step();
    }

    public void Dispose() => m_Session.Dispose();
}
