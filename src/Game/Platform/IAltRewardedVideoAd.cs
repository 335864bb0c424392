using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Platform;

/// <summary>
/// One rewarded video of the second ad network: made for a placement, loaded, shown once and
/// disposed. Its notifications arrive on the main thread; a handler left null is not called.
/// </summary>
public interface IAltRewardedVideoAd : IDisposable
{
    string placementId { get; }

    AltRewardData rewardData { get; }

    bool isLoaded { get; }

    bool isDisposed { get; }

    Action? Loaded { get; set; }

    Action<string>? FailedWithError { get; set; }

    Action? WillLogImpression { get; set; }

    Action? Clicked { get; set; }

    Action? RewardValidated { get; set; }

    Action? RewardNotValidated { get; set; }

    /// <summary>The video has left the screen, watched to its end or closed early.</summary>
    Action? Closed { get; set; }

    Action? ActivityDestroyed { get; set; }

    /// <summary>Ties the video to the object that shows it: once that object is gone the video is disposed.</summary>
    void Register(SceneObject owner);

    void LoadAd();

    /// <summary>Shows a loaded video; false (and nothing shown) when it is not loaded or already disposed.</summary>
    bool Show();
}
