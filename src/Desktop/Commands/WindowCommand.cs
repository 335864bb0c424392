using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Scenes;
using KelvoChase.Game.Track;

namespace KelvoChase.Desktop.Commands;

/// <summary>Plays in a window, or headless for a number of frames, or renders a screenshot.</summary>
public static class WindowCommand
{
    /// <summary>Whether the built-in player should ride (--autopilot); the game reads it.</summary>
    public static bool Autopilot { get; private set; }

    public static int Run(CommandLine options)
    {
        PrepareFolders(options);
        Autopilot = options.Autopilot;

        if (options.Headless)
            return RunHeadless(options.Frames ?? 1);

        using var host = new DesktopHost();
        bool fixedSteps = options.Screenshot is not null || options.FrameTimes is not null;
        if (!host.Open(fixedSteps, options.Width, options.Height))
            return 1;
        StartGame();
        if (Autopilot)
            host.StepDriver = StartAutopilot().BeforeStep;
        int code = host.Run(options.Frames, options.Screenshot, fixedSteps, options.FrameTimes);
        GameServices.Stop();
        Log.CloseFile();
        return code;
    }

    /// <summary>Points the data folder where asked (before anything reads it) and opens the log file there.</summary>
    public static void PrepareFolders(CommandLine options)
    {
        if (options.DataDir is not null)
            DataFolders.SetPersistent(options.DataDir);
        Log.OpenFile(Path.Combine(DataFolders.Persistent, "kelvo-chase.log"));
        GameServices.Start();
    }

    private static int RunHeadless(int frames)
    {
        var host = new HeadlessHost();
        StartGame();
        host.StepFrames(frames);
        Runtime.NotifyApplicationQuit();
        Log.Info($"Ran {frames} frames without a window.");
        GameServices.Stop();
        Log.CloseFile();
        return 0;
    }

    private static void StartGame()
    {
        GameBoot.Initialize();
        // The autopilot goes straight to the loadout: nobody is there to press the title's button.
        SceneManager.LoadSceneNow(Autopilot ? MainScene.k_Name : GameBoot.StartScene);
    }

    private static WindowAutopilot StartAutopilot() => new(MainScene.Current!, RiderDriver);

    /// <summary>The steering the autopilot rides with: the game's player bot, swiping on the touch screen.</summary>
    private static Func<TrackManager, Action>? RiderDriver => static track => new Game.Runner.Autopilot(track).Drive;
}
