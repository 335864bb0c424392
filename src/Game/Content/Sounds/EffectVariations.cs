using KelvoChase.Game.Audio;

namespace KelvoChase.Game.Content.Sounds;

/// <summary>
/// How each often-heard effect varies from play to play. Coins come three to five a second, so
/// they sit 6 dB under the rest, and a quick run of them climbs a major scale an octave up; the
/// rider's jump, slide and hit each have three takes; the rest only stray a little in pitch and level.
/// </summary>
public static class EffectVariations
{
    public const float k_CoinGain = 0.5f;

    /// <summary>A coin within this long of the last one goes on up the scale; a longer gap starts it again.</summary>
    public const float k_CoinStreakGap = 0.45f;

    public static readonly float[] k_CoinStreak = { 0f, 2f, 4f, 5f, 7f, 9f, 11f, 12f };

    private static readonly Lazy<SoundSet[]> s_All = new(() => new[]
    {
        new SoundSet(new[] { SoundLibrary.Coin }, 0.1f, 1f, k_CoinGain, k_CoinStreak, k_CoinStreakGap),
        new SoundSet(new[] { SoundLibrary.Premium }, 0.4f, 1f, 0.8f),
        new SoundSet(new[] { SoundLibrary.Jump, SoundLibrary.Jump2, SoundLibrary.Jump3 }, 1f, 1.5f),
        new SoundSet(new[] { SoundLibrary.Slide, SoundLibrary.Slide2, SoundLibrary.Slide3 }, 1f, 1.5f),
        new SoundSet(new[] { SoundLibrary.Hit, SoundLibrary.Hit2, SoundLibrary.Hit3 }, 0.7f, 1f),
        new SoundSet(new[] { SoundLibrary.PowerUpUse }, 0.5f, 1f),
        new SoundSet(new[] { SoundLibrary.BarricadeImpact }, 1.2f, 1.5f),
        new SoundSet(new[] { SoundLibrary.BarrierImpact }, 1.2f, 1.5f),
        new SoundSet(new[] { SoundLibrary.PatrolImpact }, 1f, 1.5f),
        new SoundSet(new[] { SoundLibrary.MissileImpact }, 1f, 1.5f),
    });

    public static IReadOnlyList<SoundSet> All => s_All.Value;
}
