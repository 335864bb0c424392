/*
 * Checks what watching an advertisement, or claiming a mission, does to the run, the mission board
 * and the save. The tests first call Restart, which replaces the fixture with one whose second
 * network always or never has a video. They then press buttons through Press and step the host's
 * frames until the advertisement or the board reaches the expected state. LoadoutFixture wraps the
 * current fixture to open the mission board, so it has to be created after Restart.
 */
using KelvoChase.Game.Runner;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Timing;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;

namespace KelvoChase.Game.Tests.App;

/// <summary>
/// The advertisement paths end to end in the whole game, with the local stand-in providers and
/// the house advertisement, every step a press on a real button through the interface's input.
/// </summary>
public sealed class AdvertisementFlowTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart disposes this game and puts another in its place.
    /// </summary>
    private GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Looked up at each use rather than kept, so after Restart it finds the screen of the game now
    /// running.
    /// </summary>
    private HouseAdvert Advert => (HouseAdvert)Application.Services.Get<IAdScreen>()!;

    private void Press(Button button, string what) => Assert.True(EventSystem.SimulateClick(button), "could not press " + what);

    /// <summary>
    /// The old game is disposed before the new one starts. The setting reaches the second network
    /// alone, so "never" leaves the first network to supply the video. The loadout is then entered
    /// again, which drops the tutorial cover left from the first entry.
    /// </summary>
    private void Restart(string altFill)
    {
        m_Fixture.Dispose();
        m_Fixture = new GameFixture(settings: new Dictionary<string, string> { [GameSettings.k_AdsAltFill] = altFill });
        m_Fixture.Manager.SwitchState("Loadout");
        m_Fixture.Host.StepFrames(2);
    }

    /// <summary>Lets the advertisement run out at a coarser step: the game below stands still anyway.</summary>
    private void WatchToTheEnd()
    {
        // The frame time is put back afterwards because later waits count frames. At 0.25 s a
        // frame, 80 frames allow 20 seconds of advertisement, while the 600 frames waited for the
        // run to move mean 10 seconds only at the usual 1/60 s.
        float step = m_Fixture.Host.FrameTime;
        m_Fixture.Host.FrameTime = 0.25f;
        Assert.True(m_Fixture.Host.StepUntil(() => !Advert.isShowing, 80), "the advertisement never ended");
        m_Fixture.Host.FrameTime = step;
    }

    [Theory]
    [InlineData("always", true)]
    [InlineData("never", false)]
    public void A_lost_run_continued_by_an_advertisement_goes_on_with_three_lives_and_its_score(string altFill, bool closable)
    {
        Restart(altFill);
        GameState game = m_Fixture.Game;
        m_Fixture.StartRunAndMove(obstacles: false);
        m_Fixture.Host.StepSeconds(2f);
        int score = m_Fixture.Track.score;
        m_Fixture.LoseLastLife();
        // The pop-up opens two seconds after the last life is lost, so 2.2 seconds is just past it
        // and well inside the five seconds it stays open.
        m_Fixture.Host.StepSeconds(2.2f);
        Assert.True(game.gameOverPopup!.ActiveInHierarchy);
        Assert.True(game.adsForLifeButton!.ActiveInHierarchy);
        Assert.Equal("Watch to continue", UiKit.ButtonLabel(game.adsForLifeButton.GetComponent<Button>()!).Content);

        Press(game.adsForLifeButton.GetComponent<Button>()!, "Watch to continue");

        Assert.True(Advert.isShowing);
        // Game time stands still under the advertisement, yet the host's steps still bring it to
        // its close button and its end.
        Assert.Equal(0f, Time.TimeScale);
        m_Fixture.Host.StepSeconds(5.2f);
        // Only the second network's video may be closed early, and closing it still continues the run.
        Assert.Equal(closable, Advert.closeButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Game", m_Fixture.Manager.topState!.GetName());
        if (closable)
            Press(Advert.closeButton, "Close");
        else
            WatchToTheEnd();

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Time.AudioPaused);
        Assert.False(game.gameOverPopup.ActiveInHierarchy);
        // The lives are already back when the advertisement closes. The run itself moves again
        // some frames later, hence the wait that follows.
        Assert.Equal(3, m_Fixture.Track.Rider()!.currentLife);
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 60 * 10), "the run never moved again");
        Assert.True(m_Fixture.Track.score >= score);
        Assert.Equal("Game", m_Fixture.Manager.topState!.GetName());
    }

    [Fact]
    public void A_mission_advertisement_closes_the_board_and_opens_it_again_with_the_new_mission()
    {
        Restart("always");
        LoadoutFixture loadout = new(m_Fixture);
        // The offer needs a loaded video, so up to 300 frames, five seconds, are allowed for one
        // before the board is opened.
        Assert.True(m_Fixture.Host.StepUntil(() => Game.Services.AdManager.Instance is { RewardedAdReady: true }, 300));
        MissionUI board = loadout.Open();
        // The player starts with two missions, so the third of the board's rows holds the offer
        // instead of a mission.
        AdsForMission offer = board.rows[2].GetComponent<AdsForMission>()!;

        Press(offer.adsButton!, "Watch");
        Assert.True(Advert.isShowing);
        WatchToTheEnd();

        Assert.False(board.isOpen);
        Assert.Equal(3, PlayerData.instance.missions.Count);
        // The board comes back after a short delay: still closed 0.1 s after the advertisement,
        // open by 0.25 s.
        m_Fixture.Host.StepSeconds(0.1f);
        Assert.False(board.isOpen);
        m_Fixture.Host.StepSeconds(0.15f);
        Assert.True(board.isOpen);
        // An open board may not have its rows yet, so this waits until they are all there and each
        // carries a mission, with no offer left.
        Assert.True(m_Fixture.Host.StepUntil(() => board.rows.Count == MissionUI.k_Slots && board.rows.All(r => r.GetComponent<MissionEntry>()?.mission is not null), 120));

        // Read back from disk, since the count in memory would not show that the new mission was
        // saved.
        SaveFile.TryReadFile(PlayerData.instance.saveFile, out PlayerData? onDisk);
        Assert.Equal(3, onDisk!.missions.Count);
    }

    [Fact]
    public void A_mission_claimed_from_the_loadouts_board_is_paid_and_saved_with_its_replacement()
    {
        Restart("always");
        PlayerData data = PlayerData.instance;
        // Progress equal to max makes the mission complete, and so claimable, without riding a
        // run.
        data.missions[0].progress = data.missions[0].max;
        int premium = data.premium;
        int reward = data.missions[0].reward;
        // Claiming removes the first mission, so this one moves from index 1 to index 0 and the
        // replacement goes in after it.
        MissionBase kept = data.missions[1];
        LoadoutFixture loadout = new(m_Fixture);
        m_Fixture.Host.Step();
        Assert.Equal("1", loadout.state.missionCount!.Content);

        MissionUI board = loadout.Open();
        Press(board.rows[0].GetComponent<MissionEntry>()!.claimButton!, "Claim");
        m_Fixture.Host.StepSeconds(0.5f);
        Press(board.SceneObject.Find("Done")!.GetComponent<Button>()!, "Done");

        Assert.False(board.isOpen);
        // The badge showed "1" for the claimed mission. The replacement is not complete, so the
        // badge is hidden.
        Assert.False(loadout.state.missionCount.SceneObject.ActiveInHierarchy);
        SaveFile.TryReadFile(data.saveFile, out PlayerData? onDisk);
        Assert.Equal(premium + reward, onDisk!.premium);
        Assert.Equal(2, onDisk.missions.Count);
        // The mission read from disk is another object, so type and max are compared instead of
        // the reference.
        Assert.Equal((kept.GetMissionType(), kept.max), (onDisk.missions[0].GetMissionType(), onDisk.missions[0].max));
    }

    private sealed class LoadoutFixture(GameFixture fixture)
    {
        public LoadoutState state => fixture.Scene.Loadout;

        public MissionUI Open()
        {
            Assert.True(EventSystem.SimulateClick(state.missionButton!), "could not press Missions");
            MissionUI board = state.missionPopup!;
            // The rows appear some frames after the pop-up opens, so callers may index them only
            // once all the slots are filled.
            Assert.True(fixture.Host.StepUntil(() => board.rows.Count == MissionUI.k_Slots, 120));
            fixture.Host.Step();
            return board;
        }
    }
}
