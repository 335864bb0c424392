using KelvoChase.Engine.Scene;

namespace KelvoChase.Game.Services;

/// <summary>The advertisements front end. No provider is wired in this build, so no rewarded video is ever ready.</summary>
public class AdManager : Component
{
    public static AdManager? Instance { get; private set; }

    public bool RewardedAdReady => false;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    public void ShowRewardedVideoAd(Action onWatched) => _ = onWatched;
}
