/*
 * Checks the shared random generator: seeding it makes its draws repeatable, integer ranges leave
 * out their maximum, and fractions fill zero to one. The generator is reached through static
 * members, so a test that depends on the sequence seeds it first.
 */
using KelvoChase.Engine.Timing;

namespace KelvoChase.Engine.Tests;

public sealed class GameRandomTests
{
    public GameRandomTests() => KelvoChase.Engine.Hosting.EngineInstance.Start();

    /// <summary>
    /// Mixes the three kinds of draw, 150 in all, so a change in how much of the sequence any of
    /// them uses up shows as well.
    /// </summary>
    private static List<float> Draw(int seed)
    {
        GameRandom.Seed(seed);
        var draws = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            draws.Add(GameRandom.Range(0, 1000));
            draws.Add(GameRandom.Value);
            draws.Add(GameRandom.Range(-2f, 2f));
        }

        return draws;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        Assert.Equal(Draw(1234), Draw(1234));
        Assert.NotEqual(Draw(1234), Draw(1235));
    }

    // Worked out by hand from the generator's definition (splitmix32 seeding, then xoshiro128**,
    // whose reference state {1, 2, 3, 4} starts 11520, 0, 5927040, 70819200), not read off this code:
    // a seed must give these roads on every machine, now and after any change.
    [Theory]
    [InlineData(1234, new[] { 448, 646, 317, 264, 271, 317, 734, 810 })]
    [InlineData(-7, new[] { 955, 360, 340, 347, 960, 502, 711, 662 })]
    public void A_seed_gives_the_generators_known_draws(int seed, int[] expected)
    {
        GameRandom.Seed(seed);
        int[] draws = Enumerable.Range(0, expected.Length).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        Assert.Equal(expected, draws);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-1, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void An_integer_range_reaches_its_minimum_but_never_its_maximum(int min, int max)
    {
        GameRandom.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int value = GameRandom.Range(min, max);
            // The widest case spans 4294967295 values, more than an int holds, so a range computed
            // in int would overflow and leave these bounds.
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // For the small ranges (3, 3 and 1 values) each value must have turned up; the subtraction
        // is done in long because the widest case would overflow.
        if ((long)max - min <= 3)
            Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_minimum()
    {
        Assert.Equal(5, GameRandom.Range(5, 5));
        // A maximum below the minimum counts as empty too and gives the first argument, not an
        // error.
        Assert.Equal(5, GameRandom.Range(5, 2));
    }

    [Fact]
    public void Fractions_stay_within_zero_and_one_and_spread_over_it()
    {
        GameRandom.Seed(99);
        // Started at the opposite ends, so the first draw replaces both.
        float low = 1f, high = 0f;
        for (int i = 0; i < 20000; i++)
        {
            float v = GameRandom.Value;
            Assert.InRange(v, 0f, 1f);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }

        // With 20000 even draws, missing the lowest or highest thousandth has a chance of about
        // two in a billion, and the fixed seed makes the outcome the same on each run.
        Assert.True(low < 0.001f && high > 0.999f, $"draws spanned only [{low}, {high}]");
    }
}
