using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;
using Bot = KelvoChase.Game.Runner.Autopilot;
using KelvoChase.Tests.Shared;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Tests.Autopilot;

/// <summary>
/// The whole game headless with the autopilot at the controls, on one of the obstacle course's
/// themes, with real physics: hits are the rider's own trigger contacts.
/// </summary>
internal sealed class AutopilotRun : IDisposable
{
    /// <summary>Frames the track stands still after a hit before it is restarted.</summary>
    private const int k_HitPauseFrames = 60;

    private readonly TestSession m_Session;
    private int m_StoppedFrames;
    private bool m_Running;

    /// <param name="course">The obstacle course's road, the empty road, or (null) the game's own roads and obstacles.</param>
    public AutopilotRun(bool? course)
    {
        m_Session = new TestSession();

        if (course is { } ours)
        {
            ObstacleCourse.RegisterObstacles();
            if (ours)
                ObstacleCourse.RegisterCourseTheme();
            else
                ObstacleCourse.RegisterEmptyTheme();
        }

        GameBoot.Initialize();
        SceneManager.LoadSceneNow(MainScene.k_Name);
        Scene = MainScene.Current!;
        Host = new HeadlessHost(1f / 60f);
        FrameTaskHost.StartStaticTask(ThemeDatabase.LoadDatabase());
        Assert.True(Host.StepUntil(() => ThemeDatabase.loaded, 600));
        PlayerData.instance.tutorialDone = true;

        Pilot = new Bot(Track);
        Host.BeforeFrame = _ =>
        {
            int before = Pilot.swipes;
            Pilot.Drive();
            if (Pilot.swipes != before)
                Moves.Add(Pilot.lastMove);
            RestartAfterHit();
        };
    }

    public MainSceneRefs Scene { get; }

    public HeadlessHost Host { get; }

    public Bot Pilot { get; }

    /// <summary>Every swipe the autopilot began, in order.</summary>
    public List<AutopilotMove> Moves { get; } = new();

    public TrackManager Track => Scene.Track;

    public CharacterInputController Controller => Scene.Controller;

    public int Hits => Controller.characterCollider!.hitCount;

    /// <summary>Starts a run on the given road and steps through the countdown; the rider gets lives to spare.</summary>
    public void StartRunAndMove(int seed)
    {
        Track.trackSeed = seed;
        Scene.Manager.SwitchState("Game");
        Assert.True(Host.StepUntil(() => Track.isMoving, 60 * 15), "the run never started moving");
        Controller.currentLife = 1000;
        m_Running = true;
    }

    /// <summary>Steps until the track has gone <paramref name="distance"/> further.</summary>
    public void RideFor(float distance)
    {
        float end = Track.worldDistance + distance;
        Assert.True(Host.StepUntil(() => Track.worldDistance >= end, 60 * 120), "the rider stopped riding");
    }

    /// <summary>
    /// In the game the rider model's hit animation restarts the track when it ends; these runs
    /// have no such model, so the restart comes after a fixed pause instead.
    /// </summary>
    private void RestartAfterHit()
    {
        if (!m_Running || Track.isMoving || Track.timeToStart >= 0f || Controller.currentLife <= 0 || Time.TimeScale == 0f)
        {
            m_StoppedFrames = 0;
            return;
        }

        if (++m_StoppedFrames >= k_HitPauseFrames)
        {
            m_StoppedFrames = 0;
            Track.StartMove();
        }
    }

    public void Dispose() => m_Session.Dispose();
}
