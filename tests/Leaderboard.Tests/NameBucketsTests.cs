using KelvoChase.Leaderboard.Storage;

namespace KelvoChase.Leaderboard.Tests;

public sealed class NameBucketsTests
{
    // Instances of different builds may share one database during an upgrade, so a name's bucket
    // must never change: these are pinned, not worked out from the code under test.
    [Theory]
    [InlineData("", "Ada", 110)]
    [InlineData("", "player42", 433)]
    [InlineData("week-2026-W52", "Ada", 210)]
    [InlineData("a", "bc", 118)]
    [InlineData("ab", "c", 228)]
    [InlineData("", "Zoë", 751)]
    public void A_name_falls_in_the_same_bucket_in_every_process(string board, string name, int bucket) =>
        Assert.Equal(bucket, NameBuckets.Of(board, name));

    [Fact]
    public void A_batch_takes_each_bucket_once_in_ascending_order_and_long_names_hash_whole()
    {
        string longName = new('x', 400);
        int[] buckets = NameBuckets.Sorted([("", "Ada"), ("ab", "c"), ("", "Ada"), ("a", "bc"), ("", longName), ("", longName + "y")]);

        Assert.Equal(buckets.Order().Distinct(), buckets);
        Assert.Equal(5, buckets.Length);
    }
}
