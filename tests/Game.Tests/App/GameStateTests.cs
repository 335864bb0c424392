/*
 * Checks GameState from the loss of the last life to the pop-up's outcome, and its pausing,
 * resuming and quitting. Most tests start a moving run through the fixture, lose the last life,
 * and step the host to either side of a time limit. The outcome shows in the manager's top state,
 * the track's movement and the static Time values, which pausing changes and quitting must
 * restore.
 */
using KelvoChase.Game.Runner;
using KelvoChase.Engine.Timing;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Services;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

public sealed class GameStateTests : IDisposable
{
    // No advertisement is ever ready here: the pop-up offers the premium continue alone.
    private readonly GameFixture m_Fixture = new(settings: GameFixture.NoAds);

    public void Dispose() => m_Fixture.Dispose();

    [Fact]
    public void The_pop_up_opens_two_seconds_after_the_last_life_is_lost_and_not_before()
    {
        m_Fixture.StartRunAndMove();
        m_Fixture.LoseLastLife();
        Assert.True(m_Fixture.Game.isFinished);
        Assert.False(m_Fixture.Track.isMoving);

        // The two checks stand on either side of the two-second delay: 1.9 s is too early, and 2.1
        // s in all is past it.
        m_Fixture.Host.StepSeconds(1.9f);
        Assert.False(m_Fixture.Game.isPopupOpen);
        m_Fixture.Host.StepSeconds(0.2f);
        Assert.True(m_Fixture.Game.isPopupOpen);
    }

    [Fact]
    public void A_pop_up_left_alone_ends_the_run_after_five_seconds()
    {
        m_Fixture.StartRunAndMove();
        m_Fixture.LoseLastLife();
        m_Fixture.Host.StepSeconds(2.1f);
        // The pop-up opens at about 2 s and lasts 5 s, so the run ends at about 7 s. At 6.9 s it
        // is still the game, and at 7.3 s it is over.
        m_Fixture.Host.StepSeconds(4.8f);
        Assert.Equal("Game", m_Fixture.Manager.topState!.GetName());
        m_Fixture.Host.StepSeconds(0.4f);
        Assert.Equal("GameOver", m_Fixture.Manager.topState!.GetName());
    }

    [Fact]
    public void A_premium_continue_costs_three_never_takes_the_run_tally_below_zero_and_gives_three_lives()
    {
        m_Fixture.StartRunAndMove();
        var controller = m_Fixture.Track.Rider()!;
        // Raised above three so that the lives given by the continue cannot be mistaken for a
        // refill to the maximum.
        controller.maxLife = 5;
        PlayerData.instance.SetBalance(premium: 2);
        // The balance becomes 2 + 1 = 3, exactly the price, but the run's tally is only 1. Paying
        // 3 would take the tally to -2, so it has to stop at 0.
        PlayerData.instance.wallet.Collect(0, 1);
        float distance = m_Fixture.Track.worldDistance;
        m_Fixture.LoseLastLife();
        m_Fixture.Host.StepSeconds(2.1f);

        m_Fixture.Game.PremiumForLife();

        Assert.Equal(0, PlayerData.instance.premium);
        Assert.Equal(SaveReadStatus.OK, SaveFile.TryReadFile(Path.Combine(m_Fixture.DataDir, SaveFile.k_FileName), out PlayerData? saved).status);
        Assert.Equal(0, saved!.premium); // paid for at once, not only when the results save
        Assert.Equal(0, controller.premium);
        Assert.Equal(3, controller.currentLife);
        Assert.True(m_Fixture.Track.isRerun);
        Assert.False(m_Fixture.Game.isPopupOpen);
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 60 * 10));
        // The continued run keeps the distance already ridden and does not start again from zero.
        Assert.True(m_Fixture.Track.worldDistance >= distance);
    }

    [Fact]
    public void Losing_again_after_a_continue_opens_the_pop_up_and_submits_the_score_again()
    {
        m_Fixture.StartRunAndMove();
        PlayerData.instance.SetBalance(premium: 10);
        // Taken as a starting point before the first loss, since the test counts the submissions
        // added by its two losses.
        int submitted = OnlineLeaderBoard.Instance.submissions;
        m_Fixture.LoseLastLife();
        m_Fixture.Host.StepSeconds(2.1f);
        // The balance of 10 covers the price of three. The run then has to move again before it
        // can be lost a second time.
        m_Fixture.Game.PremiumForLife();
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Track.isMoving, 60 * 10));

        m_Fixture.LoseLastLife();
        m_Fixture.Host.StepSeconds(2.1f);

        Assert.Equal(2, m_Fixture.Game.popupsOpened);
        Assert.Equal(submitted + 2, OnlineLeaderBoard.Instance.submissions);
    }

    [Fact]
    public void With_no_advertisement_ready_the_advertisement_button_ends_the_run_at_once_and_a_later_press_is_ignored()
    {
        m_Fixture.StartRunAndMove();
        m_Fixture.LoseLastLife();
        m_Fixture.Host.StepSeconds(2.1f);
        // Five premium would pay for a continue, so an unchanged balance shows that the late press
        // was ignored and not that it was too dear.
        PlayerData.instance.SetBalance(premium: 5);
        m_Fixture.Game.ShowRewardedAd();
        m_Fixture.Game.PremiumForLife();
        Assert.Equal("GameOver", m_Fixture.Manager.topState!.GetName());
        Assert.Equal(5, PlayerData.instance.premium);
    }

    [Fact]
    public void Pausing_freezes_game_time_and_is_ignored_once_paused_or_lost()
    {
        m_Fixture.StartRunAndMove();
        m_Fixture.Game.Pause();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Time.AudioPaused);
        Assert.False(m_Fixture.Track.isMoving);
        float distance = m_Fixture.Track.worldDistance;
        m_Fixture.Host.StepSeconds(1f);
        // An exact comparison is right here: with the time scale at 0, a second of frames must not
        // move the track at all.
        Assert.Equal(distance, m_Fixture.Track.worldDistance);

        m_Fixture.Game.Resume();
        Assert.True(m_Fixture.Track.isMoving);

        m_Fixture.LoseLastLife();
        m_Fixture.Game.Pause();
        // A lost run must not be paused. The pop-up's delay and time limit still have to pass, and
        // the time scale shows that the call did nothing.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Pausing_during_the_countdown_and_resuming_does_not_start_the_track_early()
    {
        m_Fixture.Manager.SwitchState("Game");
        // One second in, the countdown is still running. Resuming must let it go on, and not set
        // the track moving as it does for a run already under way.
        m_Fixture.Host.StepSeconds(1f);
        m_Fixture.Game.Pause();
        m_Fixture.Game.Resume();
        Assert.False(m_Fixture.Track.isMoving);
        Assert.True(m_Fixture.Track.timeToStart > 0f);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_run_with_the_menu_and_regaining_it_does_not_resume()
    {
        m_Fixture.StartRunAndMove();
        // Sent through the engine's own notification, as a real loss of focus would be. Getting
        // the focus back leaves the pause for the player to end.
        KelvoChase.Engine.Scene.Runtime.NotifyApplicationFocus(false);
        Assert.True(Time.AudioPaused);
        KelvoChase.Engine.Scene.Runtime.NotifyApplicationFocus(true);
        Assert.True(Time.AudioPaused);
    }

    [Fact]
    public void Quitting_to_the_loadout_releases_the_run_and_restores_time()
    {
        m_Fixture.StartRunAndMove();
        m_Fixture.Game.Pause();
        m_Fixture.Game.QuitToLoadout();
        Assert.Equal("Loadout", m_Fixture.Manager.topState!.GetName());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Time.AudioPaused);
        Assert.Empty(m_Fixture.Track.segments);
    }
}
