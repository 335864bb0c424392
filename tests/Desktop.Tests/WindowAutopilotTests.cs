/*
 * Lets the window's autopilot play the real main scene without a window, from the loadout through
 * a run, its results and a second run. The headless host calls the autopilot before each frame,
 * and the autopilot calls the driver it got from the test's factory. The test ends the first run
 * itself and then counts steps, runs and scores.
 */
using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Desktop.Tests;

public sealed class WindowAutopilotTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly HeadlessHost _host = new(DesktopHost.StepTime);
    private readonly MainSceneRefs _scene;
    /// <summary>
    /// Counts the driver's calls, to be compared with the frames the host stepped.
    /// </summary>
    private int _drives;

    public WindowAutopilotTests()
    {
        // The boot must come before the scene is loaded, and the scene before MainScene.Current
        // and the player data are read.
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(MainScene.k_Name);
        _scene = MainScene.Current!;
        // Leaves the tutorial undone, so that the later check of isTutorial proves that the
        // autopilot got past it.
        PlayerData.instance.tutorialDone = false;
    }

    public void Dispose() => _session.Dispose();

    [Fact]
    public void The_autopilot_presses_run_when_the_loadout_is_ready_past_the_tutorial_steers_every_step_and_runs_again_after_the_results()
    {
        var autopilot = new WindowAutopilot(_scene, track =>
        {
            Assert.Same(_scene.Track, track);
            return () => _drives++;
        });
        _host.BeforeFrame = _ => autopilot.BeforeStep(DesktopHost.StepTime);

        // The limits are counted in steps, sixty to a second: 60 * 30 allows half a minute.
        Assert.True(_host.StepUntil(() => _scene.Manager.topState is GameState, 60 * 30), "the run never started");
        Assert.Equal(1, autopilot.RunsStarted);
        // A new player meets the terms first; the autopilot accepted them as a player would.
        Assert.True(PlayerData.instance.licenceAccepted);
        Assert.False(_scene.Terms!.isShown);
        // A real run, not the tutorial that would wait for its lessons' swipes.
        Assert.False(_scene.Track.isTutorial);
        Assert.True(_host.StepUntil(() => _scene.Track.isMoving, 60 * 15));

        int scoresBefore = PlayerData.instance.highscores.Count;
        _scene.Game.GameOver();
        Assert.True(_host.StepUntil(() => _scene.Manager.topState is GameOverState, 60));
        int onResults = 0;
        // The condition counts its own calls while the results are up, which measures the pause in
        // steps. The check below allows two either way.
        Assert.True(_host.StepUntil(() => { onResults++; return _scene.Manager.topState is GameState; }, 60 * 10));

        Assert.Equal(2, autopilot.RunsStarted);
        Assert.InRange(onResults, (int)(WindowAutopilot.ResultsPause * 60) - 2, (int)(WindowAutopilot.ResultsPause * 60) + 2);
        // Equal counts mean that the driver ran in the menus and on the results too, not just
        // during the runs.
        Assert.Equal(_host.FramesStepped, _drives);
        // The lost run's score was entered on leaving the results.
        Assert.Equal(Math.Min(scoresBefore + 1, 10), PlayerData.instance.highscores.Count);
    }
}
