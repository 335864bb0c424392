/*
 * Registers sound sets through SoundVariety.Use, by factory or directly, then looks them up by
 * clip with SetOf. A counter inside the factory shows when it runs, and reference comparisons show
 * which set answered. The clips are static and shared by the tests, while each test gets its own
 * TestSession.
 */
using KelvoChase.Engine.Audio;
using KelvoChase.Game.Audio;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Audio;

/// <summary>Sets handed over to be made later are made when an effect first asks, once, and count as if given at once.</summary>
public sealed class SoundVarietyTests : IDisposable
{
    private static readonly AudioClip s_Jump = AudioSynth.Silence("jump", 0.1f);
    private static readonly AudioClip s_Jump2 = AudioSynth.Silence("jump2", 0.1f);
    private static readonly AudioClip s_Coin = AudioSynth.Silence("coin", 0.1f);

    private readonly TestSession m_Session = new();

    public void Dispose() => m_Session.Dispose();

    [Fact]
    public void Sets_made_later_are_made_at_the_first_ask_and_only_once()
    {
        int made = 0;
        SoundVariety.Use(() =>
        {
            made++;
            return new[] { new SoundSet(new[] { s_Jump, s_Jump2 }, 1f, 1f) };
        });
        Assert.Equal(0, made);

        Assert.Same(s_Jump2, SoundVariety.SetOf(s_Jump)!.Takes[1]);
        // The set answers to its first clip; s_Jump2 is a later take in it, so asking by that clip
        // finds nothing.
        Assert.Null(SoundVariety.SetOf(s_Jump2));
        Assert.Null(SoundVariety.SetOf(s_Coin));
        Assert.Equal(1, made);
    }

    [Fact]
    public void Sets_given_after_those_made_later_add_to_them_and_win_over_them()
    {
        SoundVariety.Use(() => new[] { new SoundSet(new[] { s_Jump, s_Jump2 }, 1f, 1f), new SoundSet(new[] { s_Coin }, 0.1f, 1f) });
        var coin = new SoundSet(new[] { s_Coin }, 0.5f, 1f);
        SoundVariety.Use(new[] { coin });

        Assert.NotNull(SoundVariety.SetOf(s_Jump));
        // Both sources hold a set for s_Coin, so identity, not mere presence, shows which one won.
        Assert.Same(coin, SoundVariety.SetOf(s_Coin));
    }
}
