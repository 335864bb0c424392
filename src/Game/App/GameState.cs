using System.Collections;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Audio;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Replays;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Services;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// The run in progress: it starts the run through the track manager, ticks the power-ups and the
/// display, pauses and resumes, and once the last life is lost waits two seconds, asks the run
/// rule, and opens the continue pop-up with its five-second countdown.
/// </summary>
public partial class GameState : AState
{
    public TrackManager? trackManager;

    public Canvas? canvas;
    public Text? coinText;
    public Text? premiumText;
    public Text? scoreText;
    public Text? distanceText;
    public Text? multiplierText;
    public Text? countdownText;

    /// <summary>The disc behind the countdown, grown with each number.</summary>
    public RectTransform? countdownBacking;
    public RectTransform? powerupZone;
    public RectTransform? lifeRectTransform;
    public RectTransform? pauseMenu;
    public RectTransform? wholeUI;
    public Button? pauseButton;
    public Image? inventoryIcon;
    public SceneObject? gameOverPopup;
    public Button? premiumForLifeButton;
    public SceneObject? adsForLifeButton;
    public Text? premiumCurrencyOwned;
    public Image? popUpCounter;
    public SceneObject? PowerupIconTemplate;
    public Text? tutorialValidatedObstacles;
    public SceneObject? sideSlideTuto;
    public SceneObject? upSlideTuto;
    public SceneObject? downSlideTuto;
    public SceneObject? finishTuto;
    public AudioClip? gameTheme;

    public Modifier currentModifier = new();

    protected bool m_Finished;
    protected List<PowerupIcon> m_PowerupIcons = new(4);
    protected bool m_WasMoving;
    protected bool m_GameoverSelectionDone;
    protected bool m_IsTutorial;
    protected FrameTask? counterRoutine;

    protected const int k_MaxLives = 3;
    protected const float k_EndOfRunDelay = 2f;
    protected const float k_PopupLength = 5f;
    protected const int k_PremiumForLife = 3;
    protected const int k_LivesAfterContinue = 3;

    private readonly List<Consumable> m_ToRemove = new(4);
    private readonly List<PowerupIcon?> m_RemoveIcons = new(4);

    /// <summary>The last life is lost and the run waits for the pop-up or a decision.</summary>
    public bool isFinished => m_Finished;

    /// <summary>How many times the continue pop-up has opened (for diagnostics and the simulation).</summary>
    public int popupsOpened { get; private set; }

    public bool isPopupOpen { get; private set; }

    public override string GetName() => "Game";

    public override void Enter(AState? from)
    {
        SoundVariety.Prepare();
        StepRoutine<EndOfRun>.Reserve(m_EndOfRuns, 1);
        PrepareDisplay();
        StartMusic();
        m_GameoverSelectionDone = false;
        StartGame();
    }

    public override void Exit(AState to)
    {
        // The state object outlives the run: a countdown left running would end the next one.
        StopEndOfRunTasks();
        EndReplay();
        HideDisplay();
        ClearPowerup();
    }

    public void StartGame()
    {
        m_RunInputs = Application.Services.Get<RunInputs>();
        ShowRunDisplay();
        isPopupOpen = false;
        isTutorialPanelShown = false;

        TrackManager track = trackManager!;
        CharacterInputController controller = track.Rider()!;
        if (!track.isRerun)
        {
            controller.currentLife = controller.maxLife;
            BeginReplay();
        }

        currentModifier.OnRunStart(this);

        m_IsTutorial = !PlayerData.instance.tutorialDone;
        track.isTutorial = m_IsTutorial;

        ShowPauseButton(!m_IsTutorial && !isReplaying);

        if (m_IsTutorial)
            PrepareTutorial();

        m_Finished = false;
        m_PowerupIcons.Clear();
        PrepareSpareIcons();

        StartTask(track.Begin());
    }

    public override void Tick()
    {
        if (m_Finished)
        {
            TakeReplayedInputs(RunInputPhase.RUN_STATE);
            ShowAdButton(!m_IsTutorial && AdManager.Instance is { RewardedAdReady: true });
            return;
        }

        TrackManager track = trackManager!;
        if (!track.isLoaded)
            return;

        CharacterInputController chrCtrl = track.Rider()!;
        if (chrCtrl.currentLife <= 0)
        {
            ShowPauseButton(false);
            chrCtrl.CleanConsumable();
            chrCtrl.SetDead(true);
            chrCtrl.characterCollider?.koParticle?.SetActive(true);
            m_EndOfRun.Start(this, EndOfRun.Take(m_EndOfRuns, this));
        }

        TickPowerups(chrCtrl);

        if (m_IsTutorial)
            TutorialCheckObstacleClear();

        UpdateUI();

        currentModifier.OnRunTick(this);
    }

    private void TickPowerups(CharacterInputController chrCtrl)
    {
        m_ToRemove.Clear();
        m_RemoveIcons.Clear();
        List<Consumable> active = chrCtrl.consumables;
        for (int i = 0; i < active.Count; ++i)
        {
            Consumable consumable = active[i];
            PowerupIcon? icon = null;
            for (int j = 0; j < m_PowerupIcons.Count; ++j)
            {
                if (m_PowerupIcons[j].linkedConsumable == consumable)
                {
                    icon = m_PowerupIcons[j];
                    break;
                }
            }

            consumable.Tick(chrCtrl);
            if (!consumable.active)
            {
                m_ToRemove.Add(consumable);
                m_RemoveIcons.Add(icon);
            }
            else if (icon is null)
            {
                PowerupIcon? made = MakePowerupIcon(consumable);
                if (made is not null)
                    m_PowerupIcons.Add(made);
            }
        }

        for (int i = 0; i < m_ToRemove.Count; ++i)
        {
            m_ToRemove[i].Ended(chrCtrl);
            AssetLoader.ReleaseInstance(m_ToRemove[i].SceneObject);
            PowerupIcon? icon = m_RemoveIcons[i];
            if (icon is not null)
                PutAwayIcon(icon);
            RemoveSame(chrCtrl.consumables, m_ToRemove[i]);
            if (icon is not null)
                RemoveSame(m_PowerupIcons, icon);
        }
    }

    // By reference: a list's own Remove asks for the type's default comparer, which the runtime
    // makes at the first ending power-up, in the middle of a run.
    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    // The end of every run, in the frame the last life goes: its routine and wait are used again.
    private readonly WaitForSeconds m_EndOfRunDelay = new(k_EndOfRunDelay);
    private readonly Stack<EndOfRun> m_EndOfRuns = new(4);
    private readonly SingleRun<EndOfRun> m_EndOfRun = new();

    /// <summary>The road stops; a moment later the run's end is decided (the popup, or what the mode says).</summary>
    private sealed class EndOfRun : OwnedStepRoutine<EndOfRun, GameState>
    {
        protected override bool Run(int step)
        {
            GameState state = Owner;
            if (step == 0)
            {
                state.m_Finished = true;
                state.trackManager!.StopMove();
                RenderSettings.SetGlobalFloat(CharacterCollider.k_BlinkingValueName, 0.0f);
                return Yield(state.m_EndOfRunDelay, 1);
            }

            if (state.currentModifier.OnRunEnd(state))
                state.OpenGameOverPopup();
            return End();
        }
    }

    public void OpenGameOverPopup()
    {
        ShowPopup(PlayerData.instance.premium > 2, PlayerData.instance.premium);
        ClearPowerup();
        isPopupOpen = true;
        popupsOpened++;
        counterRoutine = StartTask(PopupCountdown());
        // The score goes with the replay of the run so far, which the service can re-play to this moment.
        Replay? sofar = SnapshotReplay();
        OnlineLeaderBoard.Instance.SubmitRun(GotManager.GotString, trackManager!.score, currentModifier.leaderboard, sofar is null ? null : ReplayFile.Write(sofar));
    }

    private IEnumerator PopupCountdown()
    {
        double end = Time.GameTimeExact + k_PopupLength;
        while (Time.GameTimeExact <= end)
        {
            SetPopupFill((float)((end - Time.GameTimeExact) / k_PopupLength));
            yield return null;
        }

        GameOver();
    }

    public void StopCounter() => counterRoutine?.Stop();

    private void StopEndOfRunTasks()
    {
        StopCounter();
        m_EndOfRun.Stop();
    }

    public void PremiumForLife()
    {
        if (isWatchingOnly)
            return;
        if (m_GameoverSelectionDone)
            return;
        m_GameoverSelectionDone = true;
        Note(RunInput.PREMIUM_CONTINUE);

        // Saved and reported at once: a run that ends badly after paying must not give it back.
        // The wallet takes the price off the run's premium tally too.
        if (!PlayerData.instance.wallet.PayForContinue(k_PremiumForLife))
            return;

        StopCounter();
        SecondWind();
    }

    public void ShowRewardedAd()
    {
        if (isWatchingOnly)
            return;
        if (m_GameoverSelectionDone)
            return;
        m_GameoverSelectionDone = true;
        Note(RunInput.AD_CHOSEN);
        StopCounter();

        // Ridden again, the ad is not shown: the replay says when it was over.
        if (isReplaying)
            return;

        if (AdManager.Instance is not { RewardedAdReady: true } ads)
        {
            GameOver();
            return;
        }

        ads.ShowRewardedVideoAd(OnAdWatched);
    }

    private void OnAdWatched()
    {
        if (isWatchingOnly)
            return;
        Engine.Diagnostics.Log.Info("GAme End Ad");
        Note(RunInput.AD_CONTINUE);
        SecondWind();
    }

    public void GameOver()
    {
        StopEndOfRunTasks();
        manager!.SwitchState("GameOver");
    }

    public void SecondWind()
    {
        TrackManager track = trackManager!;
        track.Rider()!.currentLife = k_LivesAfterContinue;
        track.isRerun = true;
        StartGame();
        m_GameoverSelectionDone = false;
        track.BoostAcceleration();
    }

    public void Pause(bool displayMenu = true)
    {
        if (m_Finished || Time.AudioPaused || isWatchingOnly)
            return;

        Note(RunInput.PAUSE);
        Time.AudioPaused = true;
        Time.TimeScale = 0;

        ShowPauseMenu(displayMenu);

        m_WasMoving = trackManager!.isMoving;
        trackManager.StopMove();
    }

    public void Resume()
    {
        if (isWatchingOnly)
            return;
        Note(RunInput.RESUME);
        Time.TimeScale = 1.0f;
        HidePauseMenu();
        if (m_WasMoving)
            trackManager!.StartMove(false);
        Time.AudioPaused = false;
    }

    public void QuitToLoadout()
    {
        Time.TimeScale = 1.0f;
        Time.AudioPaused = false;
        trackManager!.End();
        trackManager.isRerun = false;
        PlayerData.instance.Save();
        manager!.SwitchState("Loadout");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsTopState())
            Pause();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && IsTopState())
            Pause();
    }

    private bool IsTopState() => manager?.topState == this;

    /// <summary>Tells the loadout how a challenge run went, for its banner.</summary>
    public void ReportChallenge(string challenge, bool completed)
    {
        if (manager?.FindState("Loadout") is LoadoutState loadout)
            loadout.ShowChallengeResult(new ChallengeResult(challenge, (int)MathF.Floor(trackManager!.worldDistance), trackManager.score, completed));
    }

    public void ClearPowerup()
    {
        for (int i = 0; i < m_PowerupIcons.Count; ++i)
        {
            if (m_PowerupIcons[i] is { IsDestroyed: false } icon)
                SceneObject.Destroy(icon.SceneObject);
        }

        trackManager?.Rider()?.StopPowerupSound();
        m_PowerupIcons.Clear();
    }
}
