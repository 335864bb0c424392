using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// How every host of the desktop program starts and ends the game, in one place: the data
/// folder and its log, the game's registrations and first scene, and the quit.
/// </summary>
public static class GameStartup
{
    public const string LogFileName = "kelvo-chase.log";

    /// <summary>
    /// Points the data folder where asked and opens the log there. A folder asked for on the
    /// command line that cannot be used is refused (false, after one line on
    /// <paramref name="errors"/>); an unusable default folder only warns, and the game plays
    /// with its record in memory.
    /// </summary>
    public static bool UseDataFolder(string? requested, TextWriter errors)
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

        Log.OpenFile(Path.Combine(DataFolders.Persistent, LogFileName));
        return true;
    }

    /// <summary>Registers the game and loads its first scene (the title, or another a host starts at).</summary>
    public static void StartGame(string firstScene = GameBoot.StartScene)
    {
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(firstScene);
    }

    /// <summary>Ends the session as a quit does: the game saves and sends its session-end event; the log is closed.</summary>
    public static void Quit()
    {
        Runtime.NotifyApplicationQuit();
        Log.CloseFile();
    }
}
