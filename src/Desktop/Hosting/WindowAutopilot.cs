using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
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

    private readonly MainSceneRefs _scene;
    private readonly Action? _drive;
    private readonly bool _skipTutorial;
    private float _onResults;

    /// <param name="scene">The main scene to play.</param>
    /// <param name="makeDriver">Makes the once-a-step steering for the track (it sets the touches); null rides straight on.</param>
    /// <param name="skipTutorial">
    /// Rides real runs from the first: the tutorial's lessons wait for swipes no driver makes.
    /// The flag is set as the run button is pressed (a reload of the save in between would lose
    /// it), and is saved only if the game saves.
    /// </param>
    public WindowAutopilot(MainSceneRefs scene, Func<TrackManager, Action>? makeDriver, bool skipTutorial = true)
    {
        _scene = scene;
        _drive = makeDriver?.Invoke(scene.Track);
        _skipTutorial = skipTutorial;
    }

    /// <summary>Runs started by pressing the run button or "Run again".</summary>
    public int RunsStarted { get; private set; }

    /// <summary>Once per engine step, before it, with the step's length in seconds.</summary>
    public void BeforeStep(float stepTime)
    {
        // The terms come first, as for any new player: the autopilot accepts them.
        if (_scene.Terms is { isShown: true } terms)
            terms.PressAccept();

        switch (_scene.Manager.topState)
        {
            case LoadoutState loadout when loadout.isRunButtonReady:
                if (_skipTutorial)
                    PlayerData.instance.tutorialDone = true;
                loadout.StartGame();
                RunsStarted++;
                break;
            case GameOverState results:
                _onResults += stepTime;
                if (_onResults >= ResultsPause)
                {
                    _onResults = 0f;
                    results.RunAgain();
                    RunsStarted++;
                }

                break;
            default:
                _onResults = 0f;
                break;
        }

        _drive?.Invoke();
    }
}
