using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Services;

/// <summary>The advertisements front end. No provider is wired in this build, so no rewarded video is ever ready.</summary>
public class AdManager : Component
{
    public static AdManager? Instance => Application.Services.Get<AdManager>() is { IsDestroyed: false } live ? live : null;

    public bool RewardedAdReady => false;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        Application.Services.SetLive(this);
        SceneObject.DontDestroyOnLoad();
    }

    public void ShowRewardedVideoAd(Action onWatched) => _ = onWatched;
}
