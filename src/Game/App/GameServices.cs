using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Content.Powerups;
using KelvoChase.Game.Content;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Services;
using KelvoChase.Game.Support;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// The composition root: every host (the window, headless runs, the simulation, tests) starts a
/// session here with a data folder and the settings, and everything the game reaches outside
/// itself is made here and nowhere else: the settings, the analytics service, the leaderboard
/// connection (with the game's own leaderboard service when no address is set), the two
/// advertisement providers (local stand-ins), and the player record once
/// <see cref="PlayerData.Create"/> reads it. The class-wide
/// handles the game uses (<see cref="PlayerData.instance"/>, <see cref="Analytics.Service"/>,
/// <see cref="AdManager.Instance"/>, ...) all look in the session's <see cref="Application.Services"/>.
/// </summary>
public sealed class GameServices
{
    /// <summary>The per-user data folder's name (~/.local/share/kelvo-chase); the host gives it to the engine at start.</summary>
    public const string k_DataFolderName = "kelvo-chase";

    private bool m_SessionEndReported;

    private GameServices(GameSettings settings) => this.settings = settings;

    /// <summary>The running session's services.</summary>
    public static GameServices Current => Application.Services.Get<GameServices>()
        ?? throw new InvalidOperationException("No game session is running: the host must call GameServices.Start first.");

    public static bool IsStarted => Application.Services.Has<GameServices>();

    public GameSettings settings { get; }

    public IAnalyticsService analytics => Application.Services.Get<IAnalyticsService>()!;

    public OnlineLeaderBoard leaderboard => Application.Services.Get<OnlineLeaderBoard>()!;

    /// <summary>The player record; null until the state manager (or the title's button) has read it.</summary>
    public PlayerData? player => PlayerData.exists ? PlayerData.instance : null;

    /// <summary>
    /// Ends any session before it and starts a new one keeping its files in
    /// <paramref name="dataFolder"/> (null: the folder already chosen, by default the per-user one).
    /// Settings come from settings.json there, then the environment, then <paramref name="settingOverrides"/>.
    /// With no leaderboard address set, <paramref name="localLeaderboard"/> (owned by the session
    /// from here on) runs the game's own leaderboard service; without one the board is offline.
    /// <paramref name="inputNames"/> are the host's key and button names, which stored bindings must use;
    /// <paramref name="replayViewer"/> shows kept replays (the window's host has one).
    /// </summary>
    public static GameServices Start(string? dataFolder = null, IReadOnlyDictionary<string, string>? settingOverrides = null, IAnalyticsService? analytics = null, ILocalLeaderboardHost? localLeaderboard = null, Engine.Input.IInputNames? inputNames = null, IReplayViewer? replayViewer = null)
    {
        Stop();
        if (dataFolder is not null)
            DataFolders.SetPersistent(dataFolder);

        GameSettings settings = GameSettings.Load(Path.Combine(DataFolders.Persistent, GameSettings.k_FileName), settingOverrides);
        var root = new GameServices(settings);
        ServiceContainer services = Application.Services;
        services.Add(root);
        services.Add(settings);
        services.Add<ICatalogueLoading>(new CatalogueLoading());
        services.Add(analytics ?? new LocalAnalyticsService(Path.Combine(DataFolders.Persistent, LocalAnalyticsService.k_FileName)));
        services.Add(new LeaderboardConnection(settings, localLeaderboard, DataFolders.Persistent));
        services.Add<IVideoAdService>(LocalVideoAdService.FromSettings(settings));
        services.Add<IAltAdNetwork>(LocalAltAdNetwork.FromSettings(settings));
        services.Add(RiderBindings.Load(inputNames));
        services.Add(new RunInputs());
        services.Add(replayViewer ?? new LocalReplayViewer());
        services.Add(new Replays.ReplayShelf(Path.Combine(DataFolders.Persistent, Replays.ReplayShelf.k_FolderName)));
        services.Add(Platform.DisplayOptions.Load());
        MakeSessionComponents();
        return root;
    }

    /// <summary>
    /// Makes the session's own components (the leaderboard client, the host of tasks that
    /// outlive their screens) where they are missing: as the session starts, and again when a
    /// reset engine has taken its objects away. Nothing else makes them.
    /// </summary>
    public static void MakeSessionComponents()
    {
        if (Application.Services.Get<FrameTaskHost>() is not { IsDestroyed: false })
            FrameTaskHost.Create();
        if (Application.Services.Get<OnlineLeaderBoard>() is not { IsDestroyed: false })
            OnlineLeaderBoard.Create();
    }

    /// <summary>
    /// Reports the end of the session to analytics, once: the state manager does it as the game
    /// quits (it knows whether a run was cut short); a quit before it existed (at the title, or
    /// a close during start-up) is reported by the host's quit through here as well.
    /// </summary>
    public void ReportSessionEnd(bool forceExit)
    {
        if (m_SessionEndReported)
            return;
        m_SessionEndReported = true;
        analytics.CustomEvent("user_end_session", new Dictionary<string, object?>
        {
            ["force_exit"] = forceExit,
            ["timer"] = Engine.Timing.Time.RealTimeSinceStartup,
            ["version"] = GameVersion.Number,
        });
        analytics.Flush();
    }

    /// <summary>Ends the session: waiting analytics are written and every service is forgotten.</summary>
    public static void Stop() => Application.ResetServices();

    /// <summary>
    /// Ends the session and the engine it ran in, and starts a fresh engine for the calling code:
    /// nothing of the old one (scenes, objects, tasks, registrations, preferences, catalogues,
    /// caches) is left. A fresh game (each test) starts from here.
    /// </summary>
    public static void Reset()
    {
        EngineInstance.CurrentOrNull?.Dispose();
        EngineInstance.Start();
    }
}
