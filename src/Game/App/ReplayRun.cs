using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Replays;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// Rides a replay again in the running session: the loadout set as it was (rider, accessory,
/// theme, the power-up carried in, the rule, the seed, premium for each paid continue), the run
/// started from the loadout as a player would, and every recorded input given back at its frame.
/// The window shows it at normal speed; the check rides it headless as fast as it can.
/// </summary>
public sealed class ReplayRun
{
    /// <summary>Frames a re-play may run past the recorded end before it counts as not reproduced.</summary>
    public const int k_ExtraSteps = 60 * 10;

    private readonly Replay m_Replay;
    private readonly MainSceneRefs m_Scene;
    private bool m_Started;

    public ReplayRun(Replay replay, MainSceneRefs scene)
    {
        m_Replay = replay;
        m_Scene = scene;
    }

    /// <summary>Why the replay cannot be ridden here, or null once it has been set up and started.</summary>
    public string? failure { get; private set; }

    /// <summary>
    /// The run was set up, started, and has come to where its replay ends: the run state left,
    /// or the continue pop-up open at the replay's last frame (a replay sent as the pop-up opened).
    /// </summary>
    public bool isOver => m_Started && (m_Scene.Manager.topState is not GameState || endsAtPopup);

    private bool endsAtPopup => m_Scene.Game.isPopupOpen && Application.Services.Get<RunInputs>()?.step == m_Replay.outcome.steps;

    /// <summary>The run has gone on well past its recorded end.</summary>
    public bool isOverdue => m_Started && Application.Services.Get<RunInputs>() is { } inputs && inputs.step > m_Replay.outcome.steps + k_ExtraSteps;

    /// <summary>What the re-played run made, once it is over.</summary>
    public ReplayOutcome? outcome => !isOver ? null : endsAtPopup && m_Scene.Manager.topState is GameState ? m_Scene.Game.currentOutcome : m_Scene.Game.lastReplay?.outcome;

    /// <summary>
    /// Called before every frame: once the loadout is ready it sets the run up and starts it;
    /// during the run it gives back the inputs that come between frames. False when the replay
    /// cannot be ridden here (see <see cref="failure"/>).
    /// </summary>
    public bool BeforeFrame()
    {
        if (failure is not null)
            return false;
        if (!m_Started)
        {
            // The session is a throwaway one: its terms prompt is the recorded player's, long accepted.
            if (m_Scene.Terms is { isShown: true } terms)
                terms.PressAccept();
            if (m_Scene.Manager.topState is LoadoutState { isRunButtonReady: true } loadout)
                Start(loadout);
            return failure is null;
        }

        m_Scene.Game.TakeReplayedInputs(RunInputPhase.BETWEEN_FRAMES);
        return true;
    }

    private void Start(LoadoutState loadout)
    {
        PlayerData data = PlayerData.instance;
        int character = IndexIn(data.characters, m_Replay.character, CharacterDatabase.dictionary?.ContainsKey(m_Replay.character) == true);
        int theme = IndexIn(data.themes, m_Replay.theme, ThemeDatabase.dictionnary?.ContainsKey(m_Replay.theme) == true);
        if (character < 0 || theme < 0)
        {
            failure = $"the replay's rider '{m_Replay.character}' or theme '{m_Replay.theme}' is not in this game";
            return;
        }

        data.tutorialDone = true;
        // The session is the replay's own: the bike carries the recorded nameplate.
        Menus.GotManager.GotString = m_Replay.nameplate;
        data.usedCharacter = character;
        data.usedTheme = theme;
        data.usedAccessory = m_Replay.accessory;

        var kind = (Consumable.ConsumableType)m_Replay.consumable;
        if (kind != Consumable.ConsumableType.NONE)
        {
            if (kind >= Consumable.ConsumableType.MAX_COUNT)
            {
                failure = $"the replay's power-up {m_Replay.consumable} is not in this game";
                return;
            }

            data.consumables[kind] = Math.Max(1, data.consumables.GetValueOrDefault(kind));
            loadout.SelectPowerup(kind);
        }
        else
        {
            loadout.UnequipPowerup();
        }

        int continues = m_Replay.inputs.Count(static e => e.input == RunInput.PREMIUM_CONTINUE);
        data.wallet.Restore(data.coins, Math.Max(data.premium, continues * 3));

        loadout.SetModifier(m_Replay.rule switch
        {
            ReplayRule.SPRINT => new LimitedLengthRun(m_Replay.ruleDistance),
            ReplayRule.WEEKLY => new SeededRun(m_Replay.seed),
            ReplayRule.ONE_LIFE => new SingleLifeRun(),
            _ => new Modifier(),
        });
        TrackManager track = m_Scene.Track;
        track.trackSeed = m_Replay.seed;

        Application.Services.Get<RunInputs>()!.RideAgain(m_Replay.inputs);
        loadout.StartGame();
        m_Started = true;
    }

    /// <summary>Where <paramref name="name"/> is in the owned list, adding it when the game has it.</summary>
    private static int IndexIn(List<string> owned, string name, bool known)
    {
        int index = owned.IndexOf(name);
        if (index >= 0 || !known)
            return index;
        owned.Add(name);
        return owned.Count - 1;
    }
}
