/*
 * Feeds SoundVariation made-up times and checks the clip, pitch and volume it returns, without
 * playing anything. One test runs each real sound set through 200 separate plays, and the other
 * uses a set without random variation to follow a streak step by step. Each generator carries its
 * state from call to call, so the order and times of the calls are part of the result.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Audio;
using KelvoChase.Game.Content.Sounds;

namespace KelvoChase.Game.Tests.Audio;

/// <summary>Each play of an often-heard sound varies within its set's ranges, the same way for a seed, and coins climb through a streak.</summary>
public sealed class SoundVariationTests
{
    private static readonly AudioClip[] s_Takes = { AudioSynth.Silence("a", 0.1f), AudioSynth.Silence("b", 0.1f), AudioSynth.Silence("c", 0.1f) };

    public static TheoryData<string> Sets()
    {
        var data = new TheoryData<string>();
        foreach (SoundSet set in EffectVariations.All)
            data.Add(set.Primary.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_play_stays_within_its_ranges_and_a_seed_gives_the_same_plays(string name)
    {
        SoundSet set = EffectVariations.All.Single(s => s.Primary.Name == name);
        var first = new SoundVariation(7);
        var again = new SoundVariation(7);
        var other = new SoundVariation(8);
        // Max throws on an empty list, so a set without a streak gets a top of 0.
        float top = set.StreakSemitones.Count == 0 ? 0f : set.StreakSemitones.Max();

        var plays = new List<SoundPlay>();
        bool differs = false;
        for (int i = 0; i < 200; i++)
        {
            double now = i * 0.7; // slower than any streak: each play on its own
            SoundPlay play = first.Next(set, now);
            Assert.Equal(play, again.Next(set, now));
            // The |= operator evaluates its right side even once differs is true, so the third
            // generator is advanced on each turn like the other two.
            differs |= play != other.Next(set, now);
            plays.Add(play);
        }

        Assert.True(differs, "another seed should give other plays");
        foreach (SoundPlay play in plays)
        {
            Assert.Contains(play.Clip, set.Takes);
            // Turns a pitch ratio into semitones: 1 gives 0 and 2 gives 12. A streak only raises
            // the pitch, so its top widens the upper bound alone.
            double semitones = 12 * Math.Log2(play.Pitch);
            Assert.InRange(semitones, -set.PitchSemitones - 1e-3, top + set.PitchSemitones + 1e-3);
            // Measured against the set's gain: a volume equal to it is 0 dB, and half of it about
            // -6 dB.
            double db = 20 * Math.Log10(play.Volume / set.Gain);
            Assert.InRange(db, -set.LevelDb - 1e-3, set.LevelDb + 1e-3);
        }

        Assert.True(plays.Select(p => p.Pitch).Distinct().Count() > 100, "the pitch should vary from play to play");
        if (set.Takes.Count > 1)
        {
            // Over 200 plays each take must come up, and pairing the list with itself shifted by
            // one shows that no take follows itself.
            Assert.Equal(set.Takes.Count, plays.Select(p => p.Clip).Distinct().Count());
            Assert.All(plays.Zip(plays.Skip(1)), pair => Assert.NotSame(pair.First.Clip, pair.Second.Clip));
        }
    }

    [Fact]
    public void A_quick_run_of_plays_climbs_its_streak_holds_the_top_and_a_gap_starts_it_again()
    {
        var set = new SoundSet(s_Takes[..1], 0f, 0f, 0.5f, new[] { 0f, 2f, 4f }, 0.3f);
        var variation = new SoundVariation(1);
        // Gaps of 0.2 s keep the streak going, so the pitch climbs 0, 2, 4 and then holds 4 at the
        // fourth play. The gap of 0.6 s before 1.2 breaks it, and the climb begins again with 0
        // and 2.
        double[] times = { 0, 0.2, 0.4, 0.6, 1.2, 1.4 };

        double[] semitones = times.Select(t => Math.Round(12 * Math.Log2(variation.Next(set, t).Pitch), 3)).ToArray();

        Assert.Equal(new[] { 0.0, 2.0, 4.0, 4.0, 0.0, 2.0 }, semitones);
    }
}
