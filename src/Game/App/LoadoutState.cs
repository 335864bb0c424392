/*
 * Sets up the next run and shows the choices made so far. Enter resets the screen and calls
 * Refresh, which fills the power-up selector and starts two tasks that wait for the catalogues and
 * then show the rider and the theme. Tick enables the run button once both catalogues are loaded,
 * and the Change methods write the player's choices into PlayerData or into fields here. StartGame
 * only asks the manager to switch state; Exit does the handover, giving the run state its rule and
 * the rider its power-up, then clears the one-run choices.
 */
using System.Collections;
using System.Globalization;
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Audio;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Runner;
using KelvoChase.Game.Services;
using KelvoChase.Game.Shop;
using KelvoChase.Game.Track;

namespace KelvoChase.Game.App;

/// <summary>
/// The menu where the player prepares a run: the rider on its stand with its accessory, the
/// theme with its sky and ground, the power-up to carry. Its run button starts a run once both
/// catalogues have loaded, handing over the run rule and the carried power-up.
/// </summary>
public partial class LoadoutState : AState
{
    public const string k_ShopSceneName = ShopUI.k_SceneName;

    public Transform? charPosition;
    public MeshFilter? skyMeshFilter;
    public MeshFilter? UIGroundFilter;
    public Leaderboard? leaderboard;
    public MissionUI? missionPopup;
    public AudioClip? menuTheme;

    /// <summary>
    /// The chosen kind and, below it, the same choice as a number that ChangeConsumable steps
    /// through. Enter and UnequipPowerup reset only the kind.
    /// </summary>
    protected Consumable.ConsumableType m_PowerupToUse = Consumable.ConsumableType.NONE;
    protected int m_UsedPowerupIndex;
    protected SceneObject? m_Character;
    /// <summary>
    /// Indices into the shown rider's accessories that the player owns, rebuilt for each rider
    /// loaded. m_UsedAccessory is a position in this list, while PlayerData.usedAccessory is an
    /// index into the rider's full array; -1 means no piece in both.
    /// </summary>
    protected List<int> m_OwnedAccesories = new();
    protected int m_UsedAccessory = -1;
    /// <summary>
    /// True while PopulateCharacters is at work, so that a second call ends at once instead of
    /// putting two models on the stand.
    /// </summary>
    protected bool m_IsLoadingCharacter;
    private FrameTask? m_PoolWarmup;
    /// <summary>
    /// Tells a PopulateTheme task that finishes after Exit not to start a new pool warm-up.
    /// </summary>
    private bool m_Shown;
    protected Modifier m_CurrentModifier = new();
    /// <summary>
    /// Looked up in Enter before Refresh, because PopulateCharacters puts the model on this layer.
    /// </summary>
    protected int k_UILayer;
    protected int m_ChallengeIndex;
    /// <summary>
    /// The track seed to give back after weekly runs; null while there is nothing to restore.
    /// </summary>
    private int? m_SeedBeforeWeekly;

    public override string GetName() => "Loadout";

    /// <summary>The power-up chosen to carry into the next run.</summary>
    public Consumable.ConsumableType powerupToUse => m_PowerupToUse;

    /// <summary>The model on the stand, or null while none is shown.</summary>
    public SceneObject? shownCharacter => m_Character;

    /// <summary>
    /// Cleared on each Enter and set by Tick. ReplayRun also waits for it before it starts its run.
    /// </summary>
    public bool isRunButtonReady { get; private set; }

    public override void Enter(AState? from)
    {
        m_Shown = true;
        PlayerData data = PlayerData.instance;
        ShowTutorialBlocker(!data.tutorialDone);
        ShowTutorialPrompt(false);
        ShowMenu(true);
        missionPopup?.Close();
        SetCharacterName(string.Empty);
        SetThemeName(string.Empty);

        k_UILayer = Layers.NameToLayer("UI");

        skyMeshFilter?.SceneObject.SetActive(true);
        UIGroundFilter?.SceneObject.SetActive(true);

        RenderSettings.SetGlobalFloat(CharacterCollider.k_BlinkingValueName, 0.0f);

        if (MusicPlayer.instance is { } music && menuTheme is not null)
            music.SwapTheme(menuTheme, this);

        isRunButtonReady = false;
        SetRunButton(false, "Loading...");

        // A power-up picked earlier may be used up by now. Without this check Exit would try to
        // consume one the player no longer holds.
        if (m_PowerupToUse != Consumable.ConsumableType.NONE
            && (!data.consumables.TryGetValue(m_PowerupToUse, out int owned) || owned == 0))
            m_PowerupToUse = Consumable.ConsumableType.NONE;

        ShowChallenge(Challenge.All[m_ChallengeIndex].label);
        if (lastChallengeResult is { } result)
            ShowChallengeBanner(result);
        Refresh();
    }

    /// <summary>
    /// Going to any state stops the warm-up, releases the model and hides the scenery; only going
    /// to GameState also hands over the run's rule and power-up.
    /// </summary>
    public override void Exit(AState to)
    {
        m_Shown = false;
        m_PoolWarmup?.Stop();
        m_PoolWarmup = null;
        missionPopup?.Close();
        ShowMenu(false);

        if (m_Character is not null)
        {
            AssetLoader.ReleaseInstance(m_Character);
            m_Character = null;
        }

        skyMeshFilter?.SceneObject.SetActive(false);
        UIGroundFilter?.SceneObject.SetActive(false);

        if (to is GameState gs)
        {
            // Must come before m_CurrentModifier is replaced below, since the type of the outgoing
            // rule decides whether the seed is kept or restored.
            KeepWeeklySeedToItsRun(gs.trackManager!, m_CurrentModifier);
            gs.currentModifier = m_CurrentModifier;
            // A fresh plain rule and index 0 go together, so the label shown on the next Enter
            // matches the rule that will apply.
            m_CurrentModifier = new Modifier();
            m_ChallengeIndex = 0;
            lastChallengeResult = null;

            if (m_PowerupToUse != Consumable.ConsumableType.NONE)
            {
                // Takes one from the player's stock, then gives the rider an inactive copy of the
                // database's template as its inventory. The track manager and its rider must
                // already exist here.
                PlayerData.instance.Consume(m_PowerupToUse);
                Consumable? template = ConsumableDatabase.GetConsumbale(m_PowerupToUse);
                if (template is not null)
                {
                    Consumable inv = SceneObject.Instantiate(template);
                    inv.SceneObject.SetActive(false);
                    gs.trackManager!.Rider()!.inventory = inv;
                }
            }
        }
    }

    /// <summary>
    /// Redraws everything that depends on PlayerData; also called after the progress is deleted.
    /// The two tasks finish in later frames.
    /// </summary>
    public void Refresh()
    {
        PopulatePowerup();
        StartTask(PopulateCharacters());
        StartTask(PopulateTheme());
    }

    public override void Tick()
    {
        // Runs once per visit, as the flag is set inside. Both dictionaries are needed to match
        // the player's data to the catalogues, which is done before the button is enabled.
        if (!isRunButtonReady && ThemeDatabase.loaded && CharacterDatabase.loaded)
        {
            PlayerData.instance.MatchCatalogue(CharacterDatabase.dictionary!.Keys, ThemeDatabase.dictionnary!.Keys);
            isRunButtonReady = true;
            SetRunButton(true, "Run!");
            ShowTutorialPrompt(true);
        }

        PlayerData data = PlayerData.instance;
        ShowCharacterArrows(data.characters.Count > 1);
        ShowThemeArrows(data.themes.Count > 1);
        TickDisplay();
        TickMissionButton();
    }

    public void GoToStore() => SceneManager.LoadSceneAdditive(k_ShopSceneName);

    public void ChangeCharacter(int dir)
    {
        PlayerData data = PlayerData.instance;
        data.usedCharacter = Step(data.usedCharacter, dir, data.characters.Count);
        StartTask(PopulateCharacters());
    }

    public void ChangeAccessory(int dir)
    {
        // Steps through the owned pieces plus one empty place at -1. With owned indices 1 and 4,
        // stepping up from -1 gives positions 0, 1 and then -1 again, stored as 1, 4 and -1.
        m_UsedAccessory += dir;
        if (m_UsedAccessory >= m_OwnedAccesories.Count)
            m_UsedAccessory = -1;
        else if (m_UsedAccessory < -1)
            m_UsedAccessory = m_OwnedAccesories.Count - 1;

        PlayerData.instance.usedAccessory = m_UsedAccessory == -1 ? -1 : m_OwnedAccesories[m_UsedAccessory];

        SetupAccessory();
    }

    public void ChangeTheme(int dir)
    {
        PlayerData data = PlayerData.instance;
        data.usedTheme = Step(data.usedTheme, dir, data.themes.Count);
        StartTask(PopulateTheme());
    }

    /// <summary>Moves an index by <paramref name="dir"/>, past the end back to the first and before the first to the last.</summary>
    private static int Step(int index, int dir, int count)
    {
        // With 3 entries, 2 stepped by +1 gives 0, and 0 stepped by -1 gives 2. A larger step past
        // either end also lands on the first or last entry; it does not carry the remainder over.
        index += dir;
        if (index >= count)
            return 0;
        return index < 0 ? count - 1 : index;
    }

    public IEnumerator PopulateTheme()
    {
        ThemeData? t = null;
        // Asks again each frame until the theme is found, reading the player's choice anew each
        // time, so a change made while waiting is the one shown.
        while (t is null)
        {
            PlayerData data = PlayerData.instance;
            t = ThemeDatabase.GetThemeData(data.themes[data.usedTheme]);
            yield return null;
        }

        SetThemeName(t.themeName);
        ShowThemeIcon(t);
        if (skyMeshFilter is not null)
            skyMeshFilter.Mesh = t.skyMesh;
        if (UIGroundFilter is not null)
            UIGroundFilter.Mesh = t.UIGroundMesh;

        // While the player chooses: the run then lays its road from copies made here. A run
        // that starts first ends the warm-up; it makes what is still missing as it goes.
        m_PoolWarmup?.Stop();
        // The previous warm-up is stopped first, so a change of theme does not leave two running.
        m_PoolWarmup = m_Shown ? StartTask(TrackPools.Warm(t, Content.Powerups.PowerupContent.Database)) : null;
    }

    public IEnumerator PopulateCharacters()
    {
        ShowAccessoryArrows(false);
        if (m_IsLoadingCharacter)
            yield break;
        m_IsLoadingCharacter = true;

        try
        {
            SceneObject? newChar = null;
            while (newChar is null)
            {
                PlayerData data = PlayerData.instance;
                Character? c = CharacterDatabase.GetCharacter(data.characters[data.usedCharacter]);
                if (c is null)
                {
                    // The catalogue has no such rider yet; tries again in a second with whichever
                    // rider is chosen by then.
                    yield return new WaitForSeconds(1.0f);
                    continue;
                }

                m_OwnedAccesories.Clear();
                for (int i = 0; i < c.accessories.Length; ++i)
                {
                    string compoundName = c.characterName + ":" + c.accessories[i].accessoryName;
                    if (data.characterAccessories.Contains(compoundName))
                        m_OwnedAccesories.Add(i);
                }

                ShowAccessoryArrows(m_OwnedAccesories.Count > 0);

                // The chosen index is kept across riders; a rider who does not own that piece shows none.
                if (data.usedAccessory >= 0 && !m_OwnedAccesories.Contains(data.usedAccessory))
                    data.usedAccessory = -1;
                // Gives -1 when no piece is chosen, because the owned list holds only indices from
                // 0 up.
                m_UsedAccessory = m_OwnedAccesories.IndexOf(data.usedAccessory);

                AssetRequest<SceneObject> op = AssetLoader.InstantiateAsync(c.characterName);
                yield return op;
                if (op.Result is null)
                {
                    // A failed load ends the task and leaves the earlier model standing, since
                    // that one is released only after the new one has arrived.
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unable to load character {0}.", c.characterName));
                    yield break;
                }

                newChar = op.Result;
                Helpers.SetRendererLayerRecursive(newChar, k_UILayer);
                if (charPosition is not null)
                    newChar.Transform.SetParent(charPosition, worldPositionStays: false);

                if (m_Character is not null)
                    AssetLoader.ReleaseInstance(m_Character);

                m_Character = newChar;
                SetCharacterName(c.characterName);

                // Keeps the new model 1000 units away until the end of the frame, then puts it at
                // the stand's origin.
                m_Character.Transform.LocalPosition = m_Character.Transform.Right * 1000;
                yield return WaitForEndOfFrame.Instance;
                m_Character.Transform.LocalPosition = System.Numerics.Vector3.Zero;

                SetupAccessory();
            }
        }
        finally
        {
            // In a finally block so that the early exit on a failed load clears it too; left set,
            // it would block every later rider change.
            m_IsLoadingCharacter = false;
        }
    }

    private void SetupAccessory()
    {
        // No model is on the stand until the first load completes, so there is nothing to dress.
        if (m_Character is null)
            return;
        Character c = m_Character.GetComponent<Character>()!;
        PlayerData data = PlayerData.instance;

        // The kept index may point past this rider's accessories (it has fewer than another
        // rider): show none rather than nothing defined.
        if (data.usedAccessory >= c.accessories.Length)
            data.usedAccessory = -1;

        c.SetupAccesory(data.usedAccessory);

        if (data.usedAccessory == -1)
        {
            data.usedAccessory = c.accessories.Length > 3 ? 3 : -1;
            c.SetupAccesory(data.usedAccessory);
        }

        ShowAccessory(data.usedAccessory >= 0 ? c.accessories[data.usedAccessory] : null);
    }

    private void PopulatePowerup()
    {
        PlayerData data = PlayerData.instance;
        if (data.consumables.Count == 0)
        {
            ShowPowerupSelector(false, null, 0);
            return;
        }

        // The count stays 0 when the database has no entry for the chosen kind, whatever the stock
        // holds.
        Consumable? c = ConsumableDatabase.GetConsumbale(m_PowerupToUse);
        int count = c is null ? 0 : data.consumables.GetValueOrDefault(m_PowerupToUse);
        ShowPowerupSelector(true, c, count);
    }

    public void ChangeConsumable(int dir)
    {
        PlayerData data = PlayerData.instance;
        bool found = false;
        do
        {
            m_UsedPowerupIndex += dir;
            if (m_UsedPowerupIndex >= (int)Consumable.ConsumableType.MAX_COUNT)
                m_UsedPowerupIndex = 0;
            else if (m_UsedPowerupIndex < 0)
                m_UsedPowerupIndex = (int)Consumable.ConsumableType.MAX_COUNT - 1;

            // Index 0 is accepted without owning anything, which is what ends the loop when
            // stepping by one with an empty stock. Kinds the player has none of are passed over.
            if (m_UsedPowerupIndex == 0)
                found = true;
            else if (data.consumables.TryGetValue((Consumable.ConsumableType)m_UsedPowerupIndex, out int count) && count > 0)
                found = true;
        }
        while (!found);

        m_PowerupToUse = (Consumable.ConsumableType)m_UsedPowerupIndex;
        PopulatePowerup();
    }

    /// <summary>
    /// Leaves the selector's display alone; the caller redraws it, as ProgressDeleted does with
    /// Refresh.
    /// </summary>
    public void UnequipPowerup() => m_PowerupToUse = Consumable.ConsumableType.NONE;

    /// <summary>Carries <paramref name="kind"/> into the next run (a replay's loadout); the player must hold one.</summary>
    public void SelectPowerup(Consumable.ConsumableType kind)
    {
        // Sets both forms of the choice, so a later ChangeConsumable steps on from this kind.
        m_UsedPowerupIndex = (int)kind;
        m_PowerupToUse = kind;
    }

    /// <summary>
    /// Holds until Exit hands it to a run. It does not move the challenge selector, so a caller
    /// such as ReplayRun can set a rule the label does not show.
    /// </summary>
    public void SetModifier(Modifier modifier) => m_CurrentModifier = modifier;

    /// <summary>The challenge the selector shows (0 is the plain run).</summary>
    public int challengeIndex => m_ChallengeIndex;

    /// <summary>The banner of the last challenge run, until the next run starts.</summary>
    public ChallengeResult? lastChallengeResult { get; private set; }

    /// <summary>Steps the challenge selector; the chosen rule applies to the next run only.</summary>
    public void ChangeChallenge(int dir)
    {
        int count = Challenge.All.Count;
        // The second remainder keeps the index in range for negative steps: with 4 challenges, 0
        // stepped by -1 gives -1, then 3.
        m_ChallengeIndex = ((m_ChallengeIndex + dir) % count + count) % count;
        SetModifier(Challenge.All[m_ChallengeIndex].MakeRule());
        ShowChallenge(Challenge.All[m_ChallengeIndex].label);
    }

    /// <summary>
    /// The weekly road sets the track's seed for its run; the next run under another rule gets
    /// back the seed that was set before it, so plain runs are not all the weekly road again.
    /// </summary>
    private void KeepWeeklySeedToItsRun(TrackManager track, Modifier next)
    {
        if (next is SeededRun)
        {
            // Only the first weekly run in a row stores the seed. If it was 7 and the weekly run
            // set 42, a second weekly run finds 42 on the track but 7 stays kept, and the next
            // other run gets 7 back.
            m_SeedBeforeWeekly ??= track.trackSeed;
        }
        else if (m_SeedBeforeWeekly is { } seed)
        {
            track.trackSeed = seed;
            m_SeedBeforeWeekly = null;
        }
    }

    public void ShowChallengeResult(ChallengeResult result)
    {
        // Kept as well as shown, so that Enter can show the banner again until Exit to a run
        // clears it.
        lastChallengeResult = result;
        ShowChallengeBanner(result);
    }

    public void StartGame()
    {
        PlayerData data = PlayerData.instance;
        // Starting a run after the tutorial moves the first-time level from 1 to 2, saved at once;
        // at other levels nothing is written.
        if (data.tutorialDone && data.ftueLevel == 1)
        {
            data.ftueLevel = 2;
            data.Save();
        }

        manager!.SwitchState("Game");
    }

    public void Openleaderboard() => leaderboard?.Open();
}
