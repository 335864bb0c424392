/*
 * Plays the part of one rewarded video from load to reward. LoadAd waits on the network's clock
 * and ends in Loaded or FailedWithError; Show then hands a request to the game's ad screen, whose
 * outcome raises the reward verdict and Closed. The flags let one load run at a time and one
 * accepted showing per object, so a further video needs a new object.
 */
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Platform;

/// <summary>One rewarded video of the stand-in second network (see <see cref="LocalAltAdNetwork"/>).</summary>
public sealed class LocalAltRewardedVideoAd : IAltRewardedVideoAd
{
    private readonly LocalAltAdNetwork m_Network;
    /// <summary>
    /// Optional: while none is registered, OwnerGone is false and the ad runs without an owner.
    /// </summary>
    private SceneObject? m_Owner;
    private bool m_Loading;
    private bool m_Shown;

    internal LocalAltRewardedVideoAd(LocalAltAdNetwork network, string placementId, AltRewardData rewardData)
    {
        m_Network = network;
        this.placementId = placementId;
        this.rewardData = rewardData;
    }

    public string placementId { get; }

    public AltRewardData rewardData { get; }

    public bool isLoaded { get; private set; }

    public bool isDisposed { get; private set; }

    public Action? Loaded { get; set; }

    public Action<string>? FailedWithError { get; set; }

    public Action? WillLogImpression { get; set; }

    public Action? Clicked { get; set; }

    public Action? RewardValidated { get; set; }

    public Action? RewardNotValidated { get; set; }

    public Action? Closed { get; set; }

    public Action? ActivityDestroyed { get; set; }

    public void Register(SceneObject owner) => m_Owner = owner;

    public void LoadAd()
    {
        // A shown ad still has isLoaded set, so calling this again does not reload it.
        if (isDisposed || isLoaded || m_Loading)
            return;
        if (!m_Network.isInitialized)
        {
            FailedWithError?.Invoke("The second ad network was not initialised.");
            return;
        }

        m_Loading = true;
        m_Network.clock.After(m_Network.loadDelay, () =>
        {
            // Cleared before any exit, so that an unfilled load can be tried again.
            m_Loading = false;
            // The ad or its owner may have gone during the delay; then no callback is raised and
            // no fill is drawn.
            if (isDisposed || OwnerGone())
                return;
            if (!m_Network.NextFills())
            {
                FailedWithError?.Invoke($"No video to fill placement {placementId}.");
                return;
            }

            isLoaded = true;
            Loaded?.Invoke();
        });
    }

    public bool Show()
    {
        if (isDisposed || !isLoaded || m_Shown || OwnerGone())
            return false;
        IAdScreen? screen = Application.Services.Get<IAdScreen>();
        if (screen is null)
        {
            FailedWithError?.Invoke("There is no screen to show an advertisement on.");
            return false;
        }

        // The verdict comes before Closed, so a Closed handler already knows it. Closing at 6 of
        // the 15 seconds gives RewardNotValidated, as does a full watch when the network does not
        // validate.
        var request = new AdScreenRequest("second ad network: " + placementId, LocalAltAdNetwork.k_VideoLength, LocalAltAdNetwork.k_ClosableAfter, outcome =>
        {
            // The server hears of a reward only for a video watched to its end.
            if (outcome == AdScreenOutcome.Watched && m_Network.validates)
                RewardValidated?.Invoke();
            else
                RewardNotValidated?.Invoke();
            Closed?.Invoke();
        });
        // A refusal leaves m_Shown false and raises no error: the caller learns of it from the
        // result and may call Show again.
        if (!screen.Show(request))
            return false;
        m_Shown = true;
        WillLogImpression?.Invoke();
        return true;
    }

    public void Dispose()
    {
        isDisposed = true;
        isLoaded = false;
    }

    private bool OwnerGone() => m_Owner is { IsBeingDestroyed: true };
}
