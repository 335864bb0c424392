using System.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App.Scenes;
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

    /// <summary>Plays the simulation; throws when it cannot (see <see cref="TryRun"/>).</summary>
    public static SimulationResult Run(SimulationOptions options) =>
        TryRun(options, out SimulationResult? result, out string? failure) ? result! : throw new InvalidOperationException(failure);

    /// <summary>
    /// Plays the simulation. False, with the reason and no result, when the seconds asked are
    /// out of range or when no run ever started (a result would describe a run that did not
    /// happen). A game closed part way through the run gives the part played, marked interrupted.
    /// </summary>
    public static bool TryRun(SimulationOptions options, out SimulationResult? result, out string? failure)
    {
        result = null;
        if (!(options.Seconds > 0f) || !float.IsFinite(options.Seconds) || options.Seconds > SimulationOptions.k_MaxSeconds)
        {
            failure = $"the seconds of moving time must be above 0 and at most {SimulationOptions.k_MaxSeconds:0}, not {options.Seconds}";
            return false;
        }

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

        CharacterInputController controller = track.Rider()!;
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

        if (!host.StepUntil(() => scene.Loadout.isRunButtonReady, 60 * 30))
            return Abandon(manager, scene, host, "the loadout's run button never became ready", out failure);
        scene.Loadout.StartGame();
        if (!host.StepUntil(() => track.isMoving, 60 * 15))
            return Abandon(manager, scene, host, "the run never started moving", out failure);

        long movingFramesWanted = (long)Math.Round(options.Seconds / (double)k_FrameTime);
        long movingFrames = 0;
        var frameTimes = new FrameTimeHistogram();
        var clock = new Stopwatch();
        long maxFrames = movingFramesWanted * 4 + 60 * 30;
        bool interrupted = false;
        for (long frames = 0; movingFrames < movingFramesWanted && frames < maxFrames; frames++)
        {
            // Closed part way: the part played is a run like any other (the results save it).
            if (options.StopRequested?.Invoke() == true)
            {
                interrupted = true;
                break;
            }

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
        result = new SimulationResult(
            track.worldDistance,
            track.score,
            track.multiplier,
            track.speed,
            track.segmentsPlaced,
            track.segmentsRecycled,
            track.originShifts,
            track.Rider()!.coins,
            track.Rider()!.currentLife,
            host.FramesStepped,
            frameTimes.Median(),
            endState,
            scene.Game.popupsOpened,
            body.hitCount - hitsBefore,
            controller.jumpCount - jumpsBefore,
            controller.slideCount - slidesBefore,
            controller.laneChangeCount - laneChangesBefore,
            PlayerData.instance.tutorialDone,
            interrupted,
            movingFrames * (double)k_FrameTime);

        LeaveAsAPlayerWould(manager, scene, host);
        result = result with { ReplayPath = Engine.Hosting.Application.Services.Get<Replays.ReplayShelf>()?.lastRunPath };
        failure = null;
        return true;
    }

    private static bool Abandon(GameManager manager, MainSceneRefs scene, HeadlessHost host, string why, out string failure)
    {
        LeaveAsAPlayerWould(manager, scene, host);
        failure = why;
        return false;
    }

    /// <summary>From the results back to the loadout, then the app closes.</summary>
    private static void LeaveAsAPlayerWould(GameManager manager, MainSceneRefs scene, HeadlessHost host)
    {
        if (manager.topState is GameOverState)
            scene.GameOver.GoToLoadout();
        else if (manager.topState is GameState)
            scene.Game.QuitRun();
        host.Step();
        Runtime.NotifyApplicationQuit();
    }

    /// <summary>
    /// Frame times in logarithmic bins a tenth of a percent wide, from a microsecond to 100
    /// seconds: the median of any number of frames to that precision, in fixed memory.
    /// </summary>
    private sealed class FrameTimeHistogram
    {
        private const double k_Smallest = 0.001;
        private const double k_Ratio = 1.001;
        private static readonly double s_LogRatio = Math.Log(k_Ratio);
        private readonly long[] m_Counts = new long[(int)Math.Ceiling(Math.Log(1e5 / k_Smallest) / s_LogRatio) + 1];
        private long m_Total;

        public void Add(double milliseconds)
        {
            int bin = milliseconds <= k_Smallest ? 0 : (int)Math.Min(Math.Log(milliseconds / k_Smallest) / s_LogRatio, m_Counts.Length - 1);
            m_Counts[bin]++;
            m_Total++;
        }

        /// <summary>The middle of the bin that holds the median frame; 0 with no frames.</summary>
        public double Median()
        {
            if (m_Total == 0)
                return 0;
            long seen = 0;
            for (int bin = 0; bin < m_Counts.Length; bin++)
            {
                seen += m_Counts[bin];
                if (seen > m_Total / 2)
                    return k_Smallest * Math.Pow(k_Ratio, bin + 0.5);
            }

            return k_Smallest * Math.Pow(k_Ratio, m_Counts.Length);
        }
    }
}
