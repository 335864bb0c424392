using KelvoChase.Game.App;
using KelvoChase.Game.Content.Scenes;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Track;

namespace KelvoChase.Desktop.Hosting;

/// <summary>
/// Plays the window on its own: presses the loadout's run button once it is ready, lets a
/// rider driver steer in place of the mouse and keys, and after a lost run takes the results'
/// "Run again" after <see cref="ResultsPause"/> seconds so it rides on without end.
/// </summary>
public sealed class WindowAutopilot
{
    public const float ResultsPause = 3f;

    private readonly MainSceneRefs m_Scene;
    private readonly Action? m_Drive;
    private readonly bool m_SkipTutorial;
    private float m_OnResults;

    /// <param name="scene">The main scene to play.</param>
    /// <param name="makeDriver">Makes the once-a-step steering for the track (it sets the touches); null rides straight on.</param>
    /// <param name="skipTutorial">
    /// Rides real runs from the first: the tutorial's lessons wait for swipes no driver makes.
    /// The flag is set as the run button is pressed (a reload of the save in between would lose
    /// it), and is saved only if the game saves.
    /// </param>
    public WindowAutopilot(MainSceneRefs scene, Func<TrackManager, Action>? makeDriver, bool skipTutorial = true)
    {
        m_Scene = scene;
        m_Drive = makeDriver?.Invoke(scene.Track);
        m_SkipTutorial = skipTutorial;
    }

    /// <summary>Runs started by pressing the run button or "Run again".</summary>
    public int runsStarted { get; private set; }

    /// <summary>Once per engine step, before it, with the step's length in seconds.</summary>
    public void BeforeStep(float stepTime)
    {
        // The terms come first, as for any new player: the autopilot accepts them.
        if (m_Scene.Terms is { isShown: true } terms)
            terms.PressAccept();

        switch (m_Scene.Manager.topState)
        {
            case LoadoutState loadout when loadout.isRunButtonReady:
                if (m_SkipTutorial)
                    PlayerData.instance.tutorialDone = true;
                loadout.StartGame();
                runsStarted++;
                break;
            case GameOverState results:
                m_OnResults += stepTime;
                if (m_OnResults >= ResultsPause)
                {
                    m_OnResults = 0f;
                    results.RunAgain();
                    runsStarted++;
                }

                break;
            default:
                m_OnResults = 0f;
                break;
        }

        m_Drive?.Invoke();
    }
}
