using System.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Content.Scenes;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// Plays the game headless at a fixed 60 frames per second of game time, as a player would: the
/// loadout's run button once the catalogues have loaded, a run that moves for the given seconds
/// of moving time (or until it is lost and its pop-up runs out), then back from the results to
/// the loadout, so the data folder ends up holding what a real session leaves there.
/// </summary>
public static class RunSimulation
{
    public const float k_FrameTime = 1f / 60f;

    public static SimulationResult Run(SimulationOptions options)
    {
        var host = new HeadlessHost(k_FrameTime);
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(MainScene.k_Name);
        MainSceneRefs scene = MainScene.Current!;
        TrackManager track = scene.Track;
        GameManager manager = scene.Manager;

        // A player who has not accepted the terms meets them first, and accepts them.
        host.Step();
        scene.Terms?.PressAccept();

        if (options.Seed is { } seed)
            track.trackSeed = seed;
        track.invincible = options.Invincible;
        if (options.SkipTutorial && !PlayerData.instance.tutorialDone)
        {
            PlayerData.instance.tutorialDone = true;
            PlayerData.instance.Save();
        }

        CharacterInputController controller = track.characterController!;
        CharacterCollider body = controller.characterCollider!;
        if (options.Autopilot)
        {
            var autopilot = new Autopilot(track);
            host.BeforeFrame = _ => autopilot.Drive();
        }

        // The counters run for the whole process; the run reports only its own moves and hits.
        int hitsBefore = body.hitCount;
        int jumpsBefore = controller.jumpCount;
        int slidesBefore = controller.slideCount;
        int laneChangesBefore = controller.laneChangeCount;

        host.StepUntil(() => scene.Loadout.isRunButtonReady, 60 * 30);
        scene.Loadout.StartGame();
        host.StepUntil(() => track.isMoving, 60 * 15);

        int movingFramesWanted = (int)MathF.Round(options.Seconds / k_FrameTime);
        int movingFrames = 0;
        var frameTimes = new List<double>(movingFramesWanted);
        var clock = new Stopwatch();
        int maxFrames = movingFramesWanted * 4 + 60 * 30;
        for (int frames = 0; movingFrames < movingFramesWanted && frames < maxFrames; frames++)
        {
            clock.Restart();
            host.Step();
            clock.Stop();
            frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            if (track.isMoving)
                movingFrames++;
            if (manager.topState is GameOverState)
                break;

            // The tutorial's finish panel waits for its button, as a player would press it; back
            // in the loadout the run button starts the next, normal run.
            if (manager.topState is GameState && track.isTutorial && scene.Game.isTutorialPanelShown && controller.currentTutorialLevel == 3)
                scene.Game.FinishTutorial();
            else if (manager.topState is LoadoutState && scene.Loadout.isRunButtonReady)
                scene.Loadout.StartGame();
        }

        string endState = manager.topState?.GetName() ?? string.Empty;
        var result = new SimulationResult(
            track.worldDistance,
            track.score,
            track.multiplier,
            track.speed,
            track.segmentsPlaced,
            track.segmentsRecycled,
            track.originShifts,
            track.characterController!.coins,
            track.characterController.currentLife,
            host.FramesStepped,
            Median(frameTimes),
            endState,
            scene.Game.popupsOpened,
            body.hitCount - hitsBefore,
            controller.jumpCount - jumpsBefore,
            controller.slideCount - slidesBefore,
            controller.laneChangeCount - laneChangesBefore,
            PlayerData.instance.tutorialDone);

        LeaveAsAPlayerWould(manager, scene, host);
        return result;
    }

    /// <summary>From the results back to the loadout, then the app closes.</summary>
    private static void LeaveAsAPlayerWould(GameManager manager, MainSceneRefs scene, HeadlessHost host)
    {
        if (manager.topState is GameOverState)
            scene.GameOver.GoToLoadout();
        else if (manager.topState is GameState)
            scene.Game.QuitToLoadout();
        host.Step();
        Runtime.NotifyApplicationQuit();
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        values.Sort();
        return values[values.Count / 2];
    }
}
