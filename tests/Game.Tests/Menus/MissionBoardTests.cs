/*
 * Drives the mission board in a running headless game. The constructor builds a fixture and enters
 * the loadout; a test then writes its missions straight into PlayerData, opens the board and reads
 * the rows. Rows are built over several frames and advertisements load after a delay, so tests
 * step the host and wait before they look. A mission row carries a MissionEntry and the offer slot
 * an AdsForMission, which is how EntryOf and Offered tell them apart. Player data, advertisements
 * and services are reached through statics, so a test that needs other settings disposes its
 * fixture before creating another.
 */
using KelvoChase.Engine.Assets;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Rendering;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Services;
using KelvoChase.Game.Tests.App;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Menus;

public sealed class MissionBoardTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need other advertisement settings replace it; Dispose then
    /// releases whichever fixture is current.
    /// </summary>
    private GameFixture m_Fixture;

    public MissionBoardTests() => m_Fixture = AtTheLoadout(new GameFixture());

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>The loadout entered again now the tutorial counts as done: no blocker covers it.</summary>
    private static GameFixture AtTheLoadout(GameFixture fixture)
    {
        fixture.Manager.SwitchState("Loadout");
        fixture.Host.StepFrames(2);
        return fixture;
    }

    private MissionUI Board => m_Fixture.Scene.Loadout.missionPopup!;

    private static PlayerData Data => PlayerData.instance;

    /// <summary>
    /// Sets progress, target and reward directly, so a mission can start out complete (5 of 5) or
    /// part of the way there without a run being played.
    /// </summary>
    private static MissionBase Mission(MissionBase m, float progress, float max, int reward)
    {
        m.progress = progress;
        m.max = max;
        m.reward = reward;
        return m;
    }

    /// <summary>
    /// Changes the player's own list in place and does not refresh a board that is already open, so
    /// call it before opening.
    /// </summary>
    private void SetMissions(params MissionBase[] missions)
    {
        Data.missions.Clear();
        Data.missions.AddRange(missions);
    }

    /// <summary>
    /// Gives the advertisement up to 300 steps to load. The pattern also copes with
    /// AdManager.Instance still being null, which simply counts as not ready.
    /// </summary>
    private void WaitForAdvertisement() =>
        Assert.True(m_Fixture.Host.StepUntil(() => AdManager.Instance is { RewardedAdReady: true }, 60 * 5), "no advertisement became ready");

    /// <summary>Opens the board from the loadout's button and waits until its three slots are built.</summary>
    private List<SceneObject> OpenFromLoadout()
    {
        Assert.True(EventSystem.SimulateClick(m_Fixture.Scene.Loadout.missionButton!), "the Missions button could not be pressed");
        return WaitForSlots();
    }

    private List<SceneObject> WaitForSlots(int slots = MissionUI.k_Slots)
    {
        // Waits for the exact number of slots, since the board fills up over time. The extra step
        // afterwards lets the newest slot run a frame before a test reads it.
        Assert.True(m_Fixture.Host.StepUntil(() => Board.rows.Count == slots, 120), $"the board built {Board.rows.Count} slots");
        m_Fixture.Host.Step();
        return Board.rows;
    }

    private static MissionEntry? EntryOf(SceneObject row) => row.GetComponent<MissionEntry>();

    /// <summary>
    /// Gives false both for a slot without the component and for an offer that is there but not
    /// being made.
    /// </summary>
    private static bool Offered(SceneObject slot) => slot.GetComponent<AdsForMission>() is { isOffered: true };

    [Fact]
    public void Two_missions_one_complete_show_a_claim_row_a_progress_row_and_the_offer()
    {
        WaitForAdvertisement();
        // The first mission is past its target, 6 of 5, and so complete. The second has a
        // fractional 437.9, which the row must cut down to 437 and not round up.
        SetMissions(Mission(new MultiplierMission(), 6f, 5f, 2), Mission(new SingleRunMission(), 437.9f, 1000f, 3));

        List<SceneObject> slots = OpenFromLoadout();

        MissionEntry done = EntryOf(slots[0])!;
        Assert.True(done.claimButton!.SceneObject.ActiveSelf);
        Assert.False(done.progressText!.SceneObject.ActiveSelf);
        Assert.Equal(done.completedColor, done.background!.Color);
        Assert.Equal((Color.White, Color.White, Color.White), (done.descText!.Color, done.rewardText!.Color, done.progressText.Color));
        Assert.Equal(("Reach a x5 multiplier", "2"), (done.descText.Content, done.rewardText.Content));

        MissionEntry open = EntryOf(slots[1])!;
        Assert.False(open.claimButton!.SceneObject.ActiveSelf);
        Assert.Equal("437 / 1000", open.progressText!.Content);
        Assert.Equal(Color.Black, open.progressText.Color);
        Assert.Equal(open.completedColor, open.descText!.Color);
        Assert.Equal(open.notCompletedColor, open.background!.Color);

        // The third slot is no mission row, so it has no MissionEntry and holds the offer instead.
        Assert.Null(EntryOf(slots[2]));
        Assert.True(Offered(slots[2]));
        Assert.Equal("Watch", UiKit.ButtonLabel(slots[2].GetComponent<AdsForMission>()!.adsButton!).Content);
    }

    [Fact]
    public void Claiming_pays_through_the_wallet_draws_a_new_mission_and_rebuilds_the_board()
    {
        WaitForAdvertisement();
        MissionBase claimed = Mission(new MultiplierMission(), 5f, 5f, 3);
        MissionBase kept = Mission(new SingleRunMission(), 10f, 1000f, 1);
        SetMissions(claimed, kept);
        // The starting balance of 4 plus the reward of 3 gives the 7 expected below; a second
        // payment would show as 10.
        Data.SetBalance(premium: 4);
        List<SceneObject> slots = OpenFromLoadout();
        Button claim = EntryOf(slots[0])!.claimButton!;

        Assert.True(EventSystem.SimulateClick(claim));
        // The old row, still there for this frame, pays nothing a second time.
        EventSystem.SimulateClick(claim);
        slots = WaitForSlots();

        Assert.Equal(7, Data.premium);
        Assert.Equal(2, Data.missions.Count);
        Assert.DoesNotContain(claimed, Data.missions);
        // The mission that was kept moves up to the front and the newly drawn one follows it. The
        // rows have to match that order, or a button would pay for another row's mission.
        Assert.Same(kept, Data.missions[0]);
        Assert.Same(kept, EntryOf(slots[0])!.mission);
        Assert.Same(Data.missions[1], EntryOf(slots[1])!.mission);
        Assert.True(Offered(slots[2]));
        // Reads the save file and not the copy in memory, so the payment must have been written
        // out by the claim itself.
        Assert.Equal(7, SaveOnDisk().premium);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_rows_claim_button_pays_its_own_mission(int pressed)
    {
        // Both missions are complete, and their rewards of 1 and 4 differ, so a button wired to
        // the wrong row shows up in the balance.
        MissionBase[] complete = { Mission(new MultiplierMission(), 5f, 5f, 1), Mission(new SingleRunMission(), 900f, 500f, 4) };
        SetMissions(complete);
        Data.SetBalance(premium: 0);
        List<SceneObject> slots = OpenFromLoadout();

        Assert.True(EventSystem.SimulateClick(EntryOf(slots[pressed])!.claimButton!));

        Assert.Equal(complete[pressed].reward, Data.premium);
        // With two rows, 1 - pressed is the index of the other one, whose mission must still be
        // waiting.
        Assert.Contains(complete[1 - pressed], Data.missions);
    }

    [Fact]
    public void Three_missions_fill_the_board_without_an_offer_until_one_is_claimed()
    {
        WaitForAdvertisement();
        MissionBase first = Mission(new MultiplierMission(), 5f, 5f, 1);
        SetMissions(first, Mission(new SingleRunMission(), 1f, 500f, 1), Mission(new SlidingMission(), 2f, 20f, 2));

        List<SceneObject> slots = OpenFromLoadout();
        Assert.All(slots, s => Assert.NotNull(EntryOf(s)));

        EventSystem.SimulateClick(EntryOf(slots[0])!.claimButton!);
        slots = WaitForSlots();

        // Going from three missions to two draws no replacement, unlike a claim made with two, and
        // that leaves the third slot free for the offer.
        Assert.Equal(2, Data.missions.Count);
        Assert.DoesNotContain(first, Data.missions);
        Assert.True(Offered(slots[2]));
    }

    [Fact]
    public void With_three_missions_the_offer_is_hidden_even_with_an_advertisement_ready()
    {
        WaitForAdvertisement();
        SetMissions(Mission(new SingleRunMission(), 0f, 500f, 1), Mission(new SingleRunMission(), 0f, 500f, 1));
        MissionBase third = Mission(new SingleRunMission(), 0f, 500f, 1);
        // Opened with two missions, because only then is the third slot an offer. The third
        // mission is added behind the board's back afterwards.
        SceneObject offer = OpenFromLoadout()[2];
        AdsForMission ads = offer.GetComponent<AdsForMission>()!;
        Data.missions.Add(third);

        // Shown again (as every opening does) with three missions.
        offer.SetActive(false);
        offer.SetActive(true);

        Assert.False(ads.isOffered);
        Assert.False(ads.newMissionText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_an_advertisement_ready_the_third_slot_stays_empty()
    {
        // The settings are handed over when a fixture is built, so the one from the constructor is
        // disposed and another takes its place.
        m_Fixture.Dispose();
        m_Fixture = AtTheLoadout(new GameFixture(settings: GameFixture.NoAds));
        SetMissions(Mission(new SingleRunMission(), 0f, 500f, 1), Mission(new SingleRunMission(), 0f, 500f, 1));

        SceneObject offer = OpenFromLoadout()[2];

        Assert.False(Offered(offer));
        Assert.False(offer.GetComponent<AdsForMission>()!.offerPanel!.ActiveSelf);
    }

    [Fact]
    public void An_offer_whose_advertisement_stops_being_ready_is_taken_down_until_the_next_one_loads()
    {
        m_Fixture.Dispose();
        m_Fixture = AtTheLoadout(new GameFixture(settings: new Dictionary<string, string> { [GameSettings.k_AdsAltFill] = "never" }));
        SetMissions(Mission(new SingleRunMission(), 0f, 500f, 1), Mission(new SingleRunMission(), 0f, 500f, 1));
        WaitForAdvertisement();
        SceneObject offer = OpenFromLoadout()[2];
        Assert.True(Offered(offer));

        // The one video is watched elsewhere (a continue, say): pressing the offer would show nothing.
        IVideoAdService videos = Application.Services.Get<IVideoAdService>()!;
        // Goes to the video service directly and not through the offer's button, so the offer has
        // to notice by itself that the advertisement is gone. With the alternative fill set to
        // "never", nothing takes its place.
        videos.Show(AdManager.Instance!.rewardedVideoPlacementID);
        m_Fixture.Host.Step();

        Assert.False(AdManager.Instance.RewardedAdReady);
        Assert.False(Offered(offer));
        Assert.False(offer.GetComponent<AdsForMission>()!.offerPanel!.ActiveSelf);
    }

    [Fact]
    public void A_board_opened_before_any_advertisement_had_loaded_offers_one_as_soon_as_it_is_ready()
    {
        // No waiting for an advertisement here: the board has to open before one is ready, and the
        // next line makes sure that it does.
        SetMissions(Mission(new SingleRunMission(), 0f, 500f, 1), Mission(new SingleRunMission(), 0f, 500f, 1));
        Assert.False(AdManager.Instance is { RewardedAdReady: true }, "the providers load after a delay");

        SceneObject offer = OpenFromLoadout()[2];
        Assert.False(Offered(offer));

        WaitForAdvertisement();
        // One step is all the open board gets to put up the offer; it is not closed and opened
        // again.
        m_Fixture.Host.Step();
        Assert.True(Offered(offer));
    }

    [Theory]
    [InlineData(3f, 5f, "3 / 5")]
    [InlineData(0f, 1000f, "0 / 1000")]
    [InlineData(4.99f, 5f, "4 / 5")]
    public void A_row_not_yet_complete_shows_its_progress_and_target_as_whole_numbers(float progress, float max, string shown)
    {
        // Only the first mission is under test. A progress of 4.99 out of 5 must read "4 / 5",
        // because "5 / 5" would look complete while there is no claim button.
        SetMissions(Mission(new MultiplierMission(), progress, max, 1), Mission(new SingleRunMission(), 0f, 500f, 1));

        MissionEntry entry = EntryOf(OpenFromLoadout()[0])!;

        Assert.Equal(shown, entry.progressText!.Content);
        Assert.False(entry.claimButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(MissionBoard.k_EntryKey, "Unable to load mission entry Interface/Mission Entry.", 0)]
    [InlineData(MissionBoard.k_OfferKey, "Unable to load button Interface/Mission Offer.", 2)]
    public void A_slot_that_cannot_be_loaded_ends_the_rebuild_with_a_warning_and_keeps_the_rows_before_it(string key, string warning, int rowsKept)
    {
        Log.ClearHistory();
        // The failure is armed before the board opens. If the mission entry fails, the very first
        // slot is missing and no row remains; if the offer fails, the two mission rows built
        // before it stay.
        AssetLoader.FailKey(key);

        // Opened directly, since OpenFromLoadout waits for three slots and these would never
        // arrive.
        m_Fixture.Scene.Loadout.OpenMissions();
        m_Fixture.Host.StepSeconds(1f);

        Assert.Contains(Log.History, e => e.Level == LogLevel.Warning && e.Message == warning);
        Assert.Equal(rowsKept, Board.rows.Count);
        Assert.True(Board.isOpen);
    }

    [Fact]
    public void The_loadouts_Missions_button_counts_the_missions_ready_to_claim()
    {
        LoadoutState loadout = m_Fixture.Scene.Loadout;
        SetMissions(Mission(new SingleRunMission(), 0f, 500f, 1), Mission(new SingleRunMission(), 0f, 500f, 1));
        m_Fixture.Host.Step();
        Assert.Equal("Missions", UiKit.ButtonLabel(loadout.missionButton!).Content);
        // With nothing to claim the counter is hidden, not shown as 0.
        Assert.False(loadout.missionCount!.SceneObject.ActiveInHierarchy);

        // Reaching the target exactly, 500 of 500, counts as complete. The loadout must pick this
        // up within one step, without being entered again.
        Data.missions[1].progress = 500f;
        m_Fixture.Host.Step();

        Assert.True(loadout.missionCount.SceneObject.ActiveInHierarchy);
        Assert.Equal("1", loadout.missionCount.Content);
    }

    [Fact]
    public void A_rebuild_overtaken_by_a_claim_leaves_no_doubled_rows()
    {
        SetMissions(Mission(new MultiplierMission(), 5f, 5f, 1), Mission(new SingleRunMission(), 0f, 500f, 1));
        m_Fixture.Scene.Loadout.OpenMissions();
        // Two steps let the first rebuild get under way without finishing, so that the second one
        // really overlaps it.
        m_Fixture.Host.StepFrames(2);

        // A second opening starts before the first has finished.
        Board.CallOpen();
        m_Fixture.Host.StepSeconds(1.5f);

        Assert.Equal(MissionUI.k_Slots, Board.rows.Count);
        // Besides the total of three, exactly two rows must be missions; a leftover row of the
        // overtaken rebuild would upset one of these counts.
        Assert.Equal(2, Board.rows.Count(r => EntryOf(r) is not null));
    }

    [Fact]
    public void The_results_open_the_board_when_a_mission_is_complete_and_hide_it_otherwise()
    {
        GameOverState results = m_Fixture.Scene.GameOver;
        // Both targets are far beyond what this short run can reach, so the first results screen
        // has nothing to claim.
        SetMissions(Mission(new MultiplierMission(), 0f, 50f, 1), Mission(new SingleRunMission(), 0f, 5000f, 1));
        m_Fixture.StartRunAndMove(obstacles: false);
        m_Fixture.Manager.SwitchState("GameOver");
        m_Fixture.Host.StepSeconds(1f);
        Assert.False(results.missionPopup!.isOpen);

        results.RunAgain();
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 600));
        // Now 60 of 50, so the first mission is complete when the second run ends.
        Data.missions[0].progress = 60f;
        m_Fixture.Manager.SwitchState("GameOver");
        m_Fixture.Host.StepSeconds(1f);

        Assert.True(results.missionPopup.isOpen);
        Assert.True(EntryOf(results.missionPopup.rows[0])!.claimButton!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Reads the player data afresh from the save file, so a test can tell what was stored from
    /// what is only held in memory.
    /// </summary>
    private PlayerData SaveOnDisk()
    {
        SaveFile.TryReadFile(Data.saveFile, out PlayerData? onDisk);
        return onDisk!;
    }
}
