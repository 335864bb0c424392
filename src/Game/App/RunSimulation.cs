using System.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.Content.Scenes;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// Plays a run headless at a fixed 60 frames per second of game time: it opens the game as a
/// player would, starts a run, lets it move for the given seconds of moving time (or until the
/// run has ended), and reports what happened.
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

        if (options.Seed is { } seed)
            track.trackSeed = seed;
        track.invincible = options.Invincible;
        if (options.SkipTutorial && !PlayerData.instance.tutorialDone)
        {
            PlayerData.instance.tutorialDone = true;
            PlayerData.instance.Save();
        }

        host.StepUntil(() => ThemeDatabase.loaded, 600);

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

        manager.SwitchState("Game");
        host.StepUntil(() => track.isMoving, 60 * 15);

        int movingFramesWanted = (int)MathF.Round(options.Seconds / k_FrameTime);
        int movingFrames = 0;
        int frames = 0;
        var frameTimes = new List<double>(movingFramesWanted);
        var clock = new Stopwatch();
        int maxFrames = movingFramesWanted * 4 + 60 * 30;
        while (movingFrames < movingFramesWanted && frames < maxFrames)
        {
            clock.Restart();
            host.Step();
            clock.Stop();
            frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            frames++;
            if (track.isMoving)
                movingFrames++;
            if (manager.topState?.GetName() == "GameOver")
                break;
        }

        frameTimes.Sort();
        double median = frameTimes.Count == 0 ? 0 : frameTimes[frameTimes.Count / 2];
        return new SimulationResult(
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
            median,
            manager.topState?.GetName() ?? string.Empty,
            scene.Game.popupsOpened,
            body.hitCount - hitsBefore,
            controller.jumpCount - jumpsBefore,
            controller.slideCount - slidesBefore,
            controller.laneChangeCount - laneChangesBefore);
    }
}
