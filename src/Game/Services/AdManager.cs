using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Services;

/// <summary>
/// The advertisements front end, one for the whole game: it drives the video ad service and the
/// second ad network (both reached through the session's services), prefers the second
/// network's rewarded video when one is loaded, and hands the requester's reward callback its
/// reward. A copy brought in by a later scene load destroys itself and leaves this one in place.
/// </summary>
public class AdManager : Component, IVideoAdListener
{
    public const string k_RewardUserId = "USER_ID";
    public const string k_RewardCurrency = "REWARD_ID";

    /// <summary>The reward callback of the last rewarded request; each request replaces it.</summary>
    protected CalBack? _calBack;

    /// <summary>The placements and the second network's placement, read from the settings of the build.</summary>
    public string rewardedVideoPlacementID = string.Empty;
    public string skippableVideoPlacementID = string.Empty;
    public string altRewardedPlacementID = string.Empty;

    /// <summary>The second network's interstitial: the game never makes one, so skippable videos come from the video ad service.</summary>
    public object? altInterstitialAd;
    public bool IsAltInterstitialAdLoaded;

    public IAltRewardedVideoAd? altRewardedVideoAd;
    public bool IsAltRewardedVideoAdLoaded;

    private bool m_Duplicate;
    private IVideoAdService? m_VideoAds;
    private IAltAdNetwork? m_AltNetwork;

    public static AdManager? Instance => Application.Services.Get<AdManager>() is { IsDestroyed: false } live ? live : null;

    public bool RewardedAdReady => IsAltRewardedVideoAdLoaded || (m_VideoAds?.IsReady(rewardedVideoPlacementID) ?? false);

    public bool SkippableAdReady => IsAltInterstitialAdLoaded || (m_VideoAds?.IsReady(skippableVideoPlacementID) ?? false);

    /// <summary>Whether a reward callback is waiting (the last request's).</summary>
    public bool hasCallback => _calBack is not null;

    protected override void Awake()
    {
        Log.Info(" Ad Awake");
        if (Instance is { } other && other != this)
        {
            m_Duplicate = true;
            Log.Info(" Ad Destroy");
            SceneObject.Destroy(SceneObject);
            return;
        }

        Application.Services.SetLive(this);
        Application.TargetFrameRate = 60;
        SceneObject.DontDestroyOnLoad();
        Log.Info(" Ad Instanstiated");
    }

    protected override void Start()
    {
        if (m_Duplicate)
            return;

        if (Application.Services.Get<GameSettings>() is { } settings)
        {
            rewardedVideoPlacementID = settings.adsRewardedPlacement;
            skippableVideoPlacementID = settings.adsSkippablePlacement;
            altRewardedPlacementID = settings.adsAltPlacement;
        }
        else
        {
            Log.Warning("The advertisements front end found no settings; it shows no advertisement.");
        }

        m_VideoAds = Application.Services.Get<IVideoAdService>();
        m_AltNetwork = Application.Services.Get<IAltAdNetwork>();
        if (m_VideoAds is null)
            Log.Warning("No video ad service is wired in this session.");
        if (m_AltNetwork is null)
            Log.Warning("No second ad network is wired in this session.");

        if (m_VideoAds is not null)
        {
            m_VideoAds.AddListener(this);
            m_VideoAds.Initialize(Application.Services.Get<GameSettings>()?.adsGameId ?? string.Empty);
        }

        m_AltNetwork?.Initialize();
        LoadAltRewardedVideoAD();
    }

    protected override void OnDestroy()
    {
        if (!m_Duplicate)
            Application.Services.ForgetLive(this);
    }

    /// <summary>Makes the second network's next rewarded video and starts loading it.</summary>
    public void LoadAltRewardedVideoAD()
    {
        IsAltRewardedVideoAdLoaded = false;
        if (m_AltNetwork is null || string.IsNullOrEmpty(altRewardedPlacementID))
            return;

        IAltRewardedVideoAd ad = m_AltNetwork.CreateRewardedVideoAd(altRewardedPlacementID, new AltRewardData(k_RewardUserId, k_RewardCurrency));
        altRewardedVideoAd = ad;
        ad.Register(SceneObject);

        // Notifications of a video that has since been replaced change nothing.
        ad.Loaded = () =>
        {
            if (altRewardedVideoAd == ad)
                IsAltRewardedVideoAdLoaded = true;
        };
        ad.RewardValidated = () => Log.Info("Rewarded video ad validated by server");
        ad.RewardNotValidated = () => Log.Info("Rewarded video ad not validated, or no response from server");
        ad.Closed = () =>
        {
            if (altRewardedVideoAd == ad)
                OnAltRewardedVideoClosed();
        };
        ad.LoadAd();
    }

    /// <summary>The reward is given on closing, whether or not the server validated it; the next video starts loading.</summary>
    private void OnAltRewardedVideoClosed()
    {
        if (altRewardedVideoAd is null)
            return;
        altRewardedVideoAd.Dispose();
        _calBack?.Invoke();
        LoadAltRewardedVideoAD();
    }

    public void ShowRewardedVideoAd(CalBack calBack)
    {
        _calBack = calBack;
        if (IsAltRewardedVideoAdLoaded && altRewardedVideoAd is not null)
        {
            altRewardedVideoAd.Show();
        }
        else if (m_VideoAds is not null && m_VideoAds.IsReady(rewardedVideoPlacementID))
        {
            m_VideoAds.Show(rewardedVideoPlacementID);
        }
    }

    public void ShowSkippableVideoAd()
    {
        if (IsAltInterstitialAdLoaded)
            return;
        if (m_VideoAds is not null && m_VideoAds.IsReady(skippableVideoPlacementID))
            m_VideoAds.Show(skippableVideoPlacementID);
    }

    public void OnAdsReady(string placementId)
    {
    }

    public void OnAdsDidError(string message)
    {
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (result == ShowResult.Finished && placementId == rewardedVideoPlacementID && _calBack is not null)
            _calBack();
    }
}
