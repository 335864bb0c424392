using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Desktop.Input;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// How every host of the desktop program starts and ends the game, in one place: the data
/// folder and its log, the game's registrations and first scene, and the quit.
/// </summary>
public static class GameStartup
{
    public const string LogFileName = "kelvo-chase.log";

    /// <summary>The log's first line: the build and the machine it runs on, for a report of a fault.</summary>
    public static string LogHeading => $"{Game.Support.GameVersion.Title} on {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}";

    /// <summary>
    /// Starts a session: points the data folder where asked, opens the log there and starts the
    /// game's services (its settings, with <paramref name="settingOverrides"/> over them). A
    /// folder asked for on the command line that cannot be used is refused (false, after one
    /// line on <paramref name="errors"/>); an unusable default folder only warns, and the game
    /// plays with its record in memory. With no leaderboard address set, the game's own
    /// leaderboard runs inside this program (started on its first request). The window's session
    /// passes the <paramref name="replayViewer"/> that opens replays; others note the request.
    /// </summary>
    public static bool Begin(string? requestedFolder, TextWriter errors, IReadOnlyDictionary<string, string>? settingOverrides = null, Game.Platform.IReplayViewer? replayViewer = null)
    {
        if (!OpenDataFolder(requestedFolder, errors))
            return false;
        StartServices(settingOverrides, replayViewer);
        return true;
    }

    /// <summary>
    /// The first half of <see cref="Begin"/>: points the data folder where asked and opens the log
    /// there; false, after one line on <paramref name="errors"/>, for a folder that cannot be used.
    /// </summary>
    public static bool OpenDataFolder(string? requestedFolder, TextWriter errors)
    {
        // The sounds are made, and the game's code compiled, on worker threads from here on: the
        // engine's and the window's code first, which every frame runs from the first one on;
        // the game's own is compiled as it is used by the title's worker meanwhile.
        GameBoot.PrepareAhead();
        CodeWarmer.Start(typeof(Runtime).Assembly, typeof(GameStartup).Assembly, typeof(GameBoot).Assembly);
        return UseDataFolder(requestedFolder, errors);
    }

    /// <summary>
    /// The second half of <see cref="Begin"/>: the game's services. It touches nothing of the
    /// window, so the window may open on the main thread while it runs on another, as long as
    /// nothing else uses the engine until it is done.
    /// </summary>
    public static void StartServices(IReadOnlyDictionary<string, string>? settingOverrides = null, Game.Platform.IReplayViewer? replayViewer = null) =>
        GameServices.Start(settingOverrides: settingOverrides, localLeaderboard: new LocalLeaderboardHost(), inputNames: new RaylibInputNames(), replayViewer: replayViewer);

    /// <summary>
    /// The services, the game's registrations, its first scene and the player's record, on a
    /// worker: none of it touches the window, so a window host opens its window meanwhile and
    /// passes the task to <see cref="DesktopHost.Open"/>, which waits for it before it touches the
    /// engine. Building the title, and reading the record its first frame would read, is most of
    /// what the start did after the window was up.
    /// </summary>
    public static Task StartInBackground(IReadOnlyDictionary<string, string>? settingOverrides, Game.Platform.IReplayViewer? replayViewer, string firstScene = GameBoot.StartScene) =>
        Task.Run(() =>
        {
            StartServices(settingOverrides, replayViewer);
            StartGame(firstScene);
            Game.Progress.PlayerData.Create();
        });

    /// <summary>Registers the game and loads its first scene (the title, or another a host starts at).</summary>
    public static void StartGame(string firstScene = GameBoot.StartScene)
    {
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(firstScene);
    }

    /// <summary>Ends the session as a quit does: the game saves and sends its session-end event, then <see cref="End"/>.</summary>
    public static void Quit()
    {
        Runtime.NotifyApplicationQuit();
        End();
    }

    /// <summary>Ends the session once the game has been told of the quit (or never started): its end is reported, the services write what they hold, the log is closed.</summary>
    public static void End()
    {
        // A session closed before the state manager existed (at the title, or during start-up)
        // still reports its end; one the state manager reported is not reported twice.
        if (GameServices.IsStarted)
            GameServices.Current.ReportSessionEnd(forceExit: false);
        GameServices.Stop();
        Log.CloseFile();
    }

    private static bool UseDataFolder(string? requested, TextWriter errors)
    {
        if (requested is not null)
        {
            string? problem = DataFolderCheck.Problem(requested);
            if (problem is not null)
            {
                errors.WriteLine($"The data folder '{requested}' cannot be used: {problem}.");
                return false;
            }

            DataFolders.SetPersistent(requested);
        }
        else
        {
            string folder = DataFolders.DefaultPersistent();
            string? problem = DataFolderCheck.Problem(folder);
            if (problem is not null)
            {
                errors.WriteLine($"Warning: the data folder {folder} cannot be used: {problem}. The game plays on with its record in memory; nothing is saved.");
                return true;
            }
        }

        Log.OpenFile(Path.Combine(DataFolders.Persistent, LogFileName), LogHeading);
        return true;
    }
}
