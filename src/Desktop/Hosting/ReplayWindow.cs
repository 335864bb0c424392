using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Replays;
using KelvoChase.Game.Support;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Shows a replay in the window at normal speed, as it was ridden, in a session of its own on a
/// throwaway data folder: watching never touches the player's record. The run ends as it ended,
/// the results show for a few seconds, and the window closes; Escape leaves at once.
/// </summary>
public static class ReplayWindow
{
    /// <summary>Seconds the results stay up after the watched run ends.</summary>
    public const float ResultsSeconds = 4f;

    public sealed record Options(int Width, int Height, int? Frames, string? Screenshot);

    public static int Watch(string path, byte[] file, Options options, TextWriter errors)
    {
        if (ReplayFile.TryRead(file, GameVersion.Number, out Replay? replay, out string message) != ReplayReadError.NONE)
        {
            errors.WriteLine($"{path}: {message}.");
            return 2;
        }

        using var folder = new ScratchFolder("kelvo-watch-");
        try
        {
            GameServices.Start(folder.Path, inputNames: new Input.RaylibInputNames());
            Application.Services.Add(new ReplayShelf(null));
            return Play(replay!, options, errors);
        }
        finally
        {
            GameStartup.End();
        }
    }

    private static int Play(Replay replay, Options options, TextWriter errors)
    {
        using var host = new DesktopHost();
        bool fixedSteps = options.Screenshot is not null;
        if (!host.Open(fixedSteps, options.Width, options.Height, out string? reason))
        {
            errors.WriteLine($"The window could not be opened: {reason}.");
            return 1;
        }

        GameStartup.StartGame(MainScene.k_Name);
        var ride = new ReplayRun(replay, MainScene.Current!);
        int stepsAfter = 0;
        host.StepDriver = _ =>
        {
            if (!ride.BeforeFrame())
            {
                Log.Error($"The replay cannot be watched: {ride.failure}.");
                Application.Quit();
            }
            else if (ride.isOver && ++stepsAfter >= (int)(ResultsSeconds * 60))
            {
                Application.Quit();
            }
        };
        return host.Run(options.Frames, options.Screenshot, fixedSteps);
    }
}
