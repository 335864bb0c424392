/*
 * Checks the loadout's challenge selector and how the chosen rule lives through one run.
 * ChangeChallenge moves the index through Challenge.All, starting the run hands the rule to
 * GameState as currentModifier, and the selector then goes back to index 0. The tests end a run by
 * quitting or by reaching the sprint's distance, and then look at what is left for the next one.
 */
using KelvoChase.Game.App;

namespace KelvoChase.Game.Tests.App;

public sealed class ChallengeTests : IDisposable
{
    private readonly GameFixture m_Fixture = new();

    public void Dispose() => m_Fixture.Dispose();

    private LoadoutState Loadout => m_Fixture.Scene.Loadout;

    [Fact]
    public void The_selector_offers_the_plain_run_and_three_challenges_and_wraps_both_ways()
    {
        var labels = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Each label is read before the step, so the list holds indices 0 to 3 and the fourth
            // step wraps from 3 to 0.
            labels.Add(Challenge.All[Loadout.challengeIndex].label);
            Loadout.ChangeChallenge(1);
        }

        Assert.Equal(0, Loadout.challengeIndex);
        Assert.Equal("Classic run", labels[0]);
        Assert.Equal("Sprint 1000 m", labels[1]);
        Assert.StartsWith("Weekly road ", labels[2]);
        Assert.Equal("One life", labels[3]);
        Loadout.ChangeChallenge(-1);
        Assert.Equal(3, Loadout.challengeIndex);
    }

    [Fact]
    public void A_chosen_challenge_applies_to_one_run_and_the_selector_falls_back_to_the_plain_run()
    {
        Loadout.ChangeChallenge(1);
        m_Fixture.StartRunAndMove();
        Assert.IsType<LimitedLengthRun>(m_Fixture.Game.currentModifier);
        // The selector is already back at the plain run while the challenge is being ridden, so
        // the next start needs no reset by the player.
        Assert.Equal(0, Loadout.challengeIndex);

        m_Fixture.Game.Pause();
        m_Fixture.Game.QuitToLoadout();
        m_Fixture.StartRunAndMove();
        // The exact type is compared because LimitedLengthRun is itself a Modifier and would pass
        // a looser check.
        Assert.Equal(typeof(Modifier), m_Fixture.Game.currentModifier.GetType());
    }

    [Fact]
    public void A_sprint_that_reaches_its_distance_returns_to_the_loadout_with_a_completed_banner()
    {
        // Choosing the challenge creates the rule before the run starts, so its distance can be
        // cut to 30 here and is reached well within the 30 seconds allowed.
        Loadout.ChangeChallenge(1);
        ((LimitedLengthRun)GetPendingRule()).distance = 30f;
        m_Fixture.StartRunAndMove();
        Assert.True(m_Fixture.Host.StepUntil(() => m_Fixture.Manager.topState is LoadoutState, 60 * 30));

        ChallengeResult result = Loadout.lastChallengeResult!;
        Assert.True(result.Completed);
        Assert.True(result.Distance >= 30);
        Assert.Equal(m_Fixture.Track.score, result.Score);
        // A finished sprint goes straight to the loadout, without the pop-up that follows a lost
        // life.
        Assert.Equal(0, m_Fixture.Game.popupsOpened);
    }

    [Fact]
    public void The_weekly_road_keeps_its_seed_to_its_own_run()
    {
        // A known value set before the weekly road, which must replace it for its own run and
        // leave it as -1 for the plain run after.
        m_Fixture.Track.trackSeed = -1;
        Loadout.ChangeChallenge(2);
        m_Fixture.StartRunAndMove();
        Assert.NotEqual(-1, m_Fixture.Track.trackSeed);
        m_Fixture.Game.Pause();
        m_Fixture.Game.QuitToLoadout();

        m_Fixture.StartRunAndMove();
        Assert.Equal(-1, m_Fixture.Track.trackSeed);
    }

    /// <summary>
    /// The pending rule is private to LoadoutState, so it is read by reflection. The field name is
    /// a plain string: renaming the field still compiles, but the sprint test then fails.
    /// </summary>
    private Modifier GetPendingRule() =>
        (Modifier)typeof(LoadoutState).GetField("m_CurrentModifier", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Loadout)!;
}
