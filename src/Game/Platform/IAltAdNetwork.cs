namespace KelvoChase.Game.Platform;

/// <summary>The second ad network: rewarded videos with a server-side check of the reward.</summary>
public interface IAltAdNetwork
{
    bool isInitialized { get; }

    void Initialize();

    IAltRewardedVideoAd CreateRewardedVideoAd(string placementId, AltRewardData rewardData);
}
