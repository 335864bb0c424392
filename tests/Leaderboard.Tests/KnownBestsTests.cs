/*
 * Checks that KnownBests calls a score covered only when a best at least as high was learnt for
 * the same board and name. Forgetting, through overflow or Clear, must turn the answer to no.
 */
using KelvoChase.Leaderboard.Storage;

namespace KelvoChase.Leaderboard.Tests;

public sealed class KnownBestsTests
{
    [Fact]
    public void Only_a_score_not_above_the_highest_best_learnt_for_that_board_and_name_is_covered()
    {
        var known = new KnownBests();
        // With nothing learnt, even 0 is not covered.
        Assert.False(known.Covers("", "Ada", 0));

        known.Learn("", "Ada", 500);
        known.Learn("", "Ada", 300); // an older, lower best never lowers the floor
        Assert.True(known.Covers("", "Ada", 500));
        Assert.False(known.Covers("", "Ada", 501));
        Assert.False(known.Covers("cup", "Ada", 1));
        Assert.False(known.Covers("", "Bob", 1));

        known.Learn("", "Ada", 800);
        Assert.True(known.Covers("", "Ada", 800));
    }

    [Fact]
    public void Past_its_capacity_it_forgets_rather_than_grows_and_a_cleared_floor_covers_nothing()
    {
        var known = new KnownBests(capacity: 3);
        foreach (string name in new[] { "a", "b", "c" })
            known.Learn("", name, 10);
        known.Learn("", "a", 20); // a known name does not count again
        Assert.True(known.Covers("", "c", 10));

        // A fourth name exceeds the capacity of 3, after which the floor of 20 for "a" no longer
        // covers even 10.
        known.Learn("", "d", 10);
        Assert.False(known.Covers("", "a", 10));

        known.Learn("", "e", 10);
        known.Clear();
        Assert.False(known.Covers("", "e", 0));
    }
}
