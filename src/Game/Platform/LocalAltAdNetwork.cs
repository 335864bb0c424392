namespace KelvoChase.Game.Platform;

/// <summary>
/// Our stand-in for the second ad network; nothing leaves the machine. Its rewarded videos
/// load for a moment, filled or not by the fill setting, and are shown as the house
/// advertisement, which may be closed after five seconds. Whether the reward is then confirmed
/// (as the network's server would) follows the validation setting, and only for a video watched
/// to its end.
/// </summary>
public sealed class LocalAltAdNetwork : IAltAdNetwork
{
    public const float k_LoadDelay = 2f;
    public const float k_VideoLength = 15f;
    public const float k_ClosableAfter = 5f;

    private readonly AdFill m_Fill;
    private readonly bool m_Validates;
    private readonly float m_LoadDelay;
    private AdProviderClock? m_Clock;

    public LocalAltAdNetwork(AdFill fill, bool validates, float loadDelay = k_LoadDelay)
    {
        m_Fill = fill;
        m_Validates = validates;
        m_LoadDelay = loadDelay;
    }

    public static LocalAltAdNetwork FromSettings(GameSettings settings) =>
        new(AdFill.Parse(settings.adsAltFill, GameSettings.k_AdsAltFill, seed: 23), settings.adsAltValidates);

    public bool isInitialized { get; private set; }

    public bool validates => m_Validates;

    public void Initialize() => isInitialized = true;

    public IAltRewardedVideoAd CreateRewardedVideoAd(string placementId, AltRewardData rewardData) =>
        new LocalAltRewardedVideoAd(this, placementId, rewardData);

    internal AdProviderClock clock => m_Clock = AdProviderClock.Ensure(m_Clock, "Second Ad Network");

    internal float loadDelay => m_LoadDelay;

    internal bool NextFills() => m_Fill.NextFills();
}
