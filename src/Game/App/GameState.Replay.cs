using KelvoChase.Engine.Hosting;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Replays;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Services;
using KelvoChase.Game.Support;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// The run's replay: every choice the player makes in a run is noted with its frame (the rider
/// notes its own moves), and when the run ends the run, its loadout and its outcome become a
/// <see cref="Replay"/>. Riding a replay again, the same choices come back from it at the same frames.
/// </summary>
public partial class GameState
{
    private int m_ReplayConsumable;
    private bool m_GivingBack;

    /// <summary>"Replay", shown while a run is ridden again from its replay.</summary>
    public Engine.UI.Text? replayLabel;

    /// <summary>The replay of the last run that ended (the tutorial makes none).</summary>
    public Replay? lastReplay { get; private set; }

    // The session's input log, taken as each run starts: the run state reads it every frame.
    private RunInputs? m_RunInputs;

    private RunInputs? runInputs => m_RunInputs;

    private void Note(RunInput input) => m_RunInputs?.Record(input);

    /// <summary>
    /// While a replay is ridden the player only watches: the buttons and keys that would change
    /// the run do nothing, and only the replay's own inputs act.
    /// </summary>
    private bool isWatchingOnly => isReplaying && !m_GivingBack;

    /// <summary>Escape while watching: the replay stops and the game leaves the run, keeping nothing of it.</summary>
    private void LeaveReplay()
    {
        runInputs?.StopReplay();
        runInputs?.EndRun();
        QuitToLoadout();
    }

    /// <summary>The pause menu's "Quit run".</summary>
    public void QuitRun()
    {
        if (isWatchingOnly)
            return;
        Note(RunInput.QUIT);
        QuitToLoadout();
    }

    /// <summary>The pop-up's "No thanks".</summary>
    public void GiveUp()
    {
        if (isWatchingOnly)
            return;
        Note(RunInput.GIVE_UP);
        GameOver();
    }

    /// <summary>The carried power-up's button.</summary>
    public void UseCarried()
    {
        if (isWatchingOnly)
            return;
        Note(RunInput.USE_INVENTORY);
        trackManager?.Rider()?.UseInventory();
    }

    /// <summary>Gives back, at their place in the frame, the choices a replay holds for it.</summary>
    public void TakeReplayedInputs(RunInputPhase phase)
    {
        if (runInputs is not { isReplaying: true } inputs || manager?.topState != this)
            return;
        m_GivingBack = true;
        try
        {
            TakeAll(inputs, phase);
        }
        finally
        {
            m_GivingBack = false;
        }
    }

    private void TakeAll(RunInputs inputs, RunInputPhase phase)
    {
        while (inputs.TryTake(phase, out RunInput input) && manager?.topState == this)
        {
            switch (input)
            {
                case RunInput.PAUSE:
                    Pause();
                    break;
                case RunInput.RESUME:
                    Resume();
                    break;
                case RunInput.PREMIUM_CONTINUE:
                    PremiumForLife();
                    break;
                case RunInput.AD_CHOSEN:
                    ShowRewardedAd();
                    break;
                case RunInput.AD_CONTINUE:
                    OnAdWatched();
                    break;
                case RunInput.GIVE_UP:
                    GiveUp();
                    break;
                case RunInput.QUIT:
                    QuitRun();
                    break;
                case RunInput.USE_INVENTORY:
                    UseCarried();
                    break;
            }
        }
    }

    private bool isReplaying => m_RunInputs is { isReplaying: true };

    private void BeginReplay()
    {

        runInputs?.BeginRun();
        m_ReplayConsumable = (int)(trackManager?.Rider()?.inventory?.GetConsumableType() ?? Consumable.ConsumableType.NONE);
    }

    /// <summary>The run is over: what it was given and what it made, as a replay, kept on the shelf.</summary>
    private void EndReplay()
    {
        if (runInputs is not { isRecording: true } inputs)
            return;
        inputs.EndRun();
        if (inputs.step > Replay.k_MaxSteps)
        {
            // Longer than any replay may be (a day's simulation): kept, it could never be read.
            Engine.Diagnostics.Log.Info("The run was longer than a replay may be; its replay is not kept.");
            return;
        }

        if (BuildReplay(inputs) is { } replay)
        {
            lastReplay = replay;
            Application.Services.Get<ReplayShelf>()?.KeepLastRun(replay);
        }
    }

    /// <summary>
    /// The run so far as a replay that ends now (the pop-up's submission); null in the tutorial,
    /// in a re-play, and for a run longer than a replay may be (its score then goes in plainly).
    /// </summary>
    internal Replay? SnapshotReplay() =>
        runInputs is { isRecording: true, isReplaying: false } inputs && inputs.step <= Replay.k_MaxSteps ? BuildReplay(inputs) : null;

    /// <summary>Where the run stands now, as a replay's outcome.</summary>
    public ReplayOutcome currentOutcome
    {
        get
        {
            TrackManager track = trackManager!;
            Wallet wallet = PlayerData.instance.wallet;
            return new ReplayOutcome(track.score, track.worldDistance, wallet.runCoins, wallet.runPremium, runInputs?.step ?? 0);
        }
    }

    private Replay? BuildReplay(RunInputs inputs)
    {
        if (trackManager is not { isTutorial: false } track)
            return null;

        PlayerData data = PlayerData.instance;
        (ReplayRule rule, float distance) = currentModifier switch
        {
            LimitedLengthRun sprint => (ReplayRule.SPRINT, sprint.distance),
            SeededRun => (ReplayRule.WEEKLY, 0f),
            SingleLifeRun => (ReplayRule.ONE_LIFE, 0f),
            _ => (ReplayRule.CLASSIC, 0f),
        };
        return new Replay(
            GameVersion.Number,
            track.runSeed,
            rule,
            distance,
            GotManager.GotString,
            data.characters[data.usedCharacter],
            data.usedAccessory,
            data.themes[data.usedTheme],
            m_ReplayConsumable,
            inputs.recorded.ToArray(),
            currentOutcome);
    }
}
