/*
 * Drives the loadout and results screens through their state objects and reads back what their
 * widgets show. Tests change PlayerData or call a screen's methods, step the host so the screen
 * can catch up, then check texts, sprites and active flags. Reenter makes the loadout take up
 * player data changed behind its back. The leaderboard theory skips the run altogether: it fills
 * the stored scores, switches a board on and refreshes its table directly.
 */
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Content.Characters;
using KelvoChase.Game.Content.Interface;
using KelvoChase.Game.Powerups;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Services;

namespace KelvoChase.Game.Tests.App;

public sealed class MenuScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the tutorial test swaps in a fixture with another player; Dispose then
    /// releases whichever one is current.
    /// </summary>
    private GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    /// <summary>
    /// Looked up through the fixture at each use, so it follows a replaced fixture and does not
    /// keep the old scene's screen.
    /// </summary>
    private LoadoutState Loadout => m_Fixture.Scene.Loadout;

    private GameOverState Results => m_Fixture.Scene.GameOver;

    /// <summary>
    /// Switches to the loadout even when it is already on top, so that it is entered anew, then
    /// gives it five frames to settle.
    /// </summary>
    private void Reenter()
    {
        m_Fixture.Manager.SwitchState("Loadout");
        m_Fixture.Host.StepFrames(5);
    }

    [Fact]
    public void The_loadout_screen_shows_the_chosen_rider_and_theme_and_goes_away_with_its_state()
    {
        // The rider on the stand turns up some frames after the screen does, so the checks wait
        // for it, up to 120 steps.
        Assert.True(m_Fixture.Host.StepUntil(() => Loadout.shownCharacter is not null, 120));

        Assert.True(Loadout.inventoryCanvas!.SceneObject.ActiveInHierarchy);
        Assert.True(Loadout.standCamera!.IsActiveAndEnabled);
        Assert.Equal("Run!", UiKit.ButtonLabel(Loadout.runButton!).Content);
        Assert.True(Loadout.runButton!.Interactable);
        Assert.Equal(RiderContent.k_FirstRider, Loadout.charNameDisplay!.Content);
        Assert.Equal("Day", Loadout.themeNameDisplay!.Content);
        Assert.NotNull(Loadout.themeIcon!.Sprite);
        Assert.NotNull(Loadout.skyMeshFilter!.Mesh);
        Assert.True(Loadout.shownCharacter!.Transform.IsChildOf(Loadout.charPosition!));
        Assert.False(Loadout.charSelect!.SceneObject.ActiveSelf);

        // The rider selector appears once there is something to choose between. One step is
        // enough, so the screen follows the player's riders without being entered again.
        PlayerData.instance.characters.Add(RiderContent.k_SecondRider);
        m_Fixture.Host.Step();
        Assert.True(Loadout.charSelect.SceneObject.ActiveSelf);

        Loadout.StartGame();
        Assert.False(Loadout.inventoryCanvas.SceneObject.ActiveInHierarchy);
        Assert.False(Loadout.standCamera.IsActiveAndEnabled);
        Assert.False(Loadout.skyMeshFilter.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_player_is_invited_to_the_tutorial_and_its_button_starts_the_first_run()
    {
        // The old fixture goes first because both work on shared statics such as
        // PlayerData.instance; disposing it after the new one was built could tear down what the
        // new one set up.
        m_Fixture.Dispose();
        m_Fixture = new GameFixture(tutorialDone: false);
        Reenter();

        Assert.True(Loadout.tutorialBlocker!.ActiveInHierarchy);
        Assert.True(Loadout.tutorialPrompt!.ActiveInHierarchy);
        // Invokes the click handler directly, with no pointer or frame involved, so the state must
        // have changed by the time Invoke returns.
        Loadout.tutorialPrompt.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("Game", m_Fixture.Manager.topState!.GetName());
    }

    [Fact]
    public void The_power_up_selector_shows_the_chosen_kind_with_its_count_or_the_empty_slot()
    {
        PlayerData data = PlayerData.instance;
        // Clearing first leaves the magnet as the one kind owned, which makes ChangeConsumable(1)
        // land on it from the empty slot.
        data.consumables.Clear();
        data.consumables[Consumable.ConsumableType.COIN_MAG] = 2;
        Reenter();
        Assert.True(Loadout.powerupSelect!.SceneObject.ActiveSelf);
        Assert.Same(InterfaceSprites.NoItem, Loadout.powerupIcon!.Sprite);
        Assert.Equal(string.Empty, Loadout.powerupCount!.Content);

        Loadout.ChangeConsumable(1);
        Assert.Same(ConsumableDatabase.GetConsumbale(Consumable.ConsumableType.COIN_MAG)!.icon, Loadout.powerupIcon.Sprite);
        // Assert.Same passes when both sides are null, so this line is what proves that the icon
        // exists.
        Assert.NotNull(Loadout.powerupIcon.Sprite);
        Assert.Equal("2", Loadout.powerupCount.Content);

        // With nothing owned there is nothing to select, and the whole selector hides instead of
        // showing the empty slot.
        data.consumables.Clear();
        Reenter();
        Assert.False(Loadout.powerupSelect.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_challenge_result_stands_in_a_banner_until_the_next_run(bool completed)
    {
        // One step on from the initial choice reaches the sprint. Choosing a challenge must not
        // raise the banner; a result does that.
        Loadout.ChangeChallenge(1);
        Assert.Equal("Sprint 1000 m", Loadout.challengeDisplay!.Content);
        Assert.False(Loadout.challengeBanner!.ActiveSelf);

        // Distance and points are formatted apart: 812 stays "812 m" while 2345 gains its
        // separator as "2,345 points". The completed flag leaves the text alone and switches just
        // the done mark.
        Loadout.ShowChallengeResult(new ChallengeResult("Sprint 1000 m", 812, 2345, completed));
        m_Fixture.Host.Step();

        Assert.True(Loadout.challengeBanner.ActiveSelf);
        Assert.Equal("Sprint 1000 m — 812 m, 2,345 points", Loadout.challengeBannerText!.Content);
        Assert.Equal(completed, Loadout.challengeBannerDone!.ActiveSelf);

        Loadout.StartGame();
        m_Fixture.Manager.SwitchState("Loadout");
        m_Fixture.Host.Step();
        Assert.False(Loadout.challengeBanner.ActiveSelf);
    }

    [Fact]
    public void The_results_show_the_runs_score_and_the_name_typed_on_the_players_line_reaches_the_results()
    {
        m_Fixture.StartRunAndMove();
        // Seven coins collected during the run must reappear as "7" in the results, so they go in
        // before the last life is lost.
        PlayerData.instance.wallet.Collect(7, 0);
        m_Fixture.LoseLastLife();
        // The results follow the crash after a delay, hence the wait of up to 600 steps; one more
        // step lets the screen fill its texts.
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Manager.topState is GameOverState, 60 * 10));
        m_Fixture.Host.Step();

        Assert.True(Results.canvas!.SceneObject.ActiveInHierarchy);
        Assert.Equal(m_Fixture.Track.score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), Results.scoreText!.Content);
        Assert.Equal("7", Results.coinText!.Content);

        HighscoreUI entry = Results.miniLeaderboard!.playerEntry!;
        InputField field = entry.GetComponent<HighscoreLine>()!.inputName!;
        Assert.Equal(Results.ScoreString, field.Text);
        // Setting the field's text must reach the entry at once, without a frame in between, since
        // the entry is read on the next line.
        field.Text = "Zed";
        Assert.Equal("Zed", entry.inputName);

        // An emptied field is given the default name as the results close.
        field.Text = string.Empty;
        Results.GoToLoadout();
        Assert.Equal(GameOverState.k_DefaultName, entry.inputName);
        Assert.False(Results.canvas.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// A score of 600 ranks third among five stored ones, so the full board shows ranks 1 to 6 with
    /// the player at index 2. The short board shows five lines around the player: 550 ranks fifth
    /// of ten and gets ranks 3 to 7, while 50 ranks last of six, so the window stops at the end as
    /// 2 to 6 with the player at index 4.
    /// </summary>
    public static TheoryData<int[], int, bool, int[], int> Boards => new()
    {
        // Stored scores, the player's score, short board?, ranks shown, where the player's line is.
        { new[] { 900, 700, 500, 300, 100 }, 600, false, new[] { 1, 2, 3, 4, 5, 6 }, 2 },
        { new[] { 900, 700, 500, 300, 100 }, 50, true, new[] { 2, 3, 4, 5, 6 }, 4 },
        { new[] { 900, 800, 700, 600, 500, 400, 300, 200, 100 }, 550, true, new[] { 3, 4, 5, 6, 7 }, 2 },
        { new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 }, 5, false, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 10 },
        { new[] { 1000, 900, 800, 700, 600, 500, 400, 300, 200, 100 }, 5, true, new[] { 7, 8, 9, 10, 11 }, 4 },
        { System.Array.Empty<int>(), 40, true, new[] { 1 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_boards_best_runs_view_puts_the_players_line_at_the_place_its_score_takes_among_the_local_best(int[] stored, int player, bool shortBoard, int[] ranks, int playerIndex)
    {
        PlayerData data = PlayerData.instance;
        // The expected ranks count these stored scores alone, so whatever the fixture's player
        // already had must go.
        data.highscores.Clear();
        foreach (int s in stored)
            data.InsertScore(s, "R" + s);
        global::KelvoChase.Game.Services.Leaderboard board = shortBoard ? Results.miniLeaderboard! : Results.fullLeaderboard!;
        // The board is used without opening the results, so it is switched on by hand; the table
        // under it may still be inactive, which is why the lookup includes inactive objects.
        board.SceneObject.SetActive(true);
        board.playerEntry!.score = player.ToString(System.Globalization.CultureInfo.InvariantCulture);
        HighscoreTable table = board.GetComponentInChildren<HighscoreTable>(includeInactive: true)!;

        table.Refresh(force: true);

        Assert.Equal(ranks, table.shown.Select(s => s.rank));
        // The player's line is the shown entry without a name. Stored scores were inserted with
        // names such as "R900", so they cannot match.
        Assert.Equal(playerIndex, table.shown.FindIndex(s => s.name is null));
        Assert.Equal(ranks[playerIndex].ToString(System.Globalization.CultureInfo.InvariantCulture), table.playerLine!.entry!.number);
        // The player has a line of its own outside the rows, so five shown entries use four active
        // rows, and a lone player uses none.
        Assert.Equal(table.shown.Count - 1, table.rows.Count(r => r.SceneObject.ActiveSelf));
    }
}
