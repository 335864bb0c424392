/*
 * Checks what the results screen reports, saves and releases after a run. RideAndLose takes a run
 * from start to GameOver with a given amount collected, and the tests then leave by GoToLoadout or
 * RunAgain. The currency events are there once the results open, while the game_over event comes
 * on leaving, so the order of checks and calls matters. Events are read from the
 * RecordingAnalytics that the constructor installs.
 */
using KelvoChase.Game.Runner;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

public sealed class GameOverStateTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();
    private readonly RecordingAnalytics m_Analytics = new();

    /// <summary>
    /// Field initialisers run before this body, so the game has already started its own services
    /// when the recorder takes over. Events sent during start-up are not in the recorder.
    /// </summary>
    public GameOverStateTests() => Analytics.Service = m_Analytics;

    public void Dispose()
    {
        m_Fixture.Dispose();
    }

    /// <summary>
    /// Collects straight into the wallet, which raises both the balance and the run's tally. The
    /// pop-up is left unanswered: it opens after two seconds and gives up after five more, within
    /// the 600 frames, ten seconds, allowed.
    /// </summary>
    private void RideAndLose(int coins, int premium)
    {
        m_Fixture.StartRunAndMove();
        PlayerData.instance.wallet.Collect(coins, premium);
        m_Fixture.LoseLastLife();
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Manager.topState!.GetName() == "GameOver", 60 * 10));
    }

    [Fact]
    public void A_run_without_currency_reports_only_the_game_over_on_leaving()
    {
        RideAndLose(0, 0);
        Assert.DoesNotContain(m_Analytics.Events, e => e.Name == "item_acquired");
        Assert.DoesNotContain(m_Analytics.Events, e => e.Name == "game_over");
        // Leaving is what sends game_over. A run that took nothing sends no item_acquired at all,
        // not one with an amount of zero.
        m_Fixture.Scene.GameOver.GoToLoadout();
        Assert.Single(m_Analytics.Events, e => e.Name == "game_over");
    }

    [Fact]
    public void The_currency_events_carry_the_runs_tally_the_whole_balance_and_one_transaction()
    {
        PlayerData.instance.SetBalance(coins: 100);
        RideAndLose(12, 2);
        var acquired = m_Analytics.Events.Where(e => e.Name == "item_acquired").ToList();
        Assert.Equal(2, acquired.Count);
        // The amount is the run's 12 coins, while the balance is the whole 112: 100 from before
        // plus those 12.
        Assert.Equal(12, acquired[0].Fields["amount"]);
        Assert.Equal(PlayerData.instance.coins, acquired[0].Fields["balance"]);
        Assert.Equal("coin", acquired[0].Fields["item_id"]);
        Assert.Equal("premium", acquired[1].Fields["item_id"]);
        // Coins and premium come as two events, and the shared id marks them as takings of the
        // same run.
        Assert.Equal(acquired[0].Fields["transaction_id"], acquired[1].Fields["transaction_id"]);
    }

    [Fact]
    public void Two_runs_through_run_again_insert_two_scores_and_report_two_game_overs()
    {
        // Emptied first, so the count of two below comes from these two runs.
        PlayerData.instance.highscores.Clear();
        RideAndLose(0, 0);
        m_Fixture.Scene.GameOver.RunAgain();
        Assert.Equal("Game", m_Fixture.Manager.topState!.GetName());
        m_Fixture.Host.StepSeconds(0.5f);
        m_Fixture.LoseLastLife();
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Manager.topState!.GetName() == "GameOver", 60 * 20));
        m_Fixture.Scene.GameOver.GoToLoadout();

        Assert.Equal(2, PlayerData.instance.highscores.Count);
        Assert.Equal(2, m_Analytics.Events.Count(e => e.Name == "game_over"));
        Assert.All(PlayerData.instance.highscores, h => Assert.Equal("VARKO", h.name));
    }

    [Fact]
    public void Running_again_starts_the_tally_from_nothing_and_the_second_results_report_only_the_second_runs_takings()
    {
        PlayerData.instance.SetBalance(coins: 100, premium: 0);
        RideAndLose(12, 2);
        m_Fixture.Scene.GameOver.RunAgain();
        m_Fixture.Host.StepSeconds(0.5f);
        var controller = m_Fixture.Track.Rider()!;
        // The run's tally is back to zero while the balance keeps the first run's takings: 100 +
        // 12 coins and 0 + 2 premium.
        Assert.Equal((0, 0), (controller.coins, controller.premium));
        Assert.Equal((112, 2), (PlayerData.instance.coins, PlayerData.instance.premium));

        PlayerData.instance.wallet.Collect(5, 0);
        m_Fixture.LoseLastLife();
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Manager.topState!.GetName() == "GameOver", 60 * 20));

        var coinEvents = m_Analytics.Events.Where(e => e.Name == "item_acquired" && (string?)e.Fields["item_id"] == "coin").ToList();
        Assert.Equal(new object?[] { 12, 5 }, coinEvents.Select(e => e.Fields["amount"]).ToArray());
        // 100 + 12 + 5 coins. Had the tally not been reset, the second amount would read 17
        // instead of 5.
        Assert.Equal(117, coinEvents[1].Fields["balance"]);
        // The second run took no premium, so the one premium event is the first run's.
        Assert.Single(m_Analytics.Events, e => e.Name == "item_acquired" && (string?)e.Fields["item_id"] == "premium");
    }

    [Fact]
    public void Leaving_the_results_releases_the_run_and_keeps_the_score_after_a_restart()
    {
        RideAndLose(3, 0);
        int score = m_Fixture.Track.score;
        m_Fixture.Scene.GameOver.GoToLoadout();
        Assert.Empty(m_Fixture.Track.segments);

        // Creates the record anew from the save, so the score is found only if it was written and
        // not just held in memory.
        PlayerData.Create();
        Assert.Contains(PlayerData.instance.highscores, h => h.score == score);
    }
}
