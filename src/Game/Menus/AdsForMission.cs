using System.Collections;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Tasks;
using KelvoChase.Engine.UI;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Services;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.Menus;

/// <summary>
/// The mission board's last slot: another mission for watching a rewarded advertisement,
/// offered while the player has at most two and an advertisement is ready. After the
/// advertisement the board closes and opens again a moment later with the new mission.
/// </summary>
public class AdsForMission : Component
{
    public const int k_MaxMissionsForOffer = 2;
    public const float k_ReopenDelay = 0.2f;

    public MissionUI? missionUI;
    public Text? newMissionText;
    public Button? adsButton;

    /// <summary>The plate behind the caption and the button, shown with them.</summary>
    public SceneObject? offerPanel;

    public bool isOffered => adsButton is not null && adsButton.SceneObject.ActiveSelf;

    protected override void Awake()
    {
        adsButton?.OnClick.AddListener(ShowAds);
    }

    protected override void OnEnable()
    {
        Show(false);
        if (PlayerData.instance.missions.Count <= k_MaxMissionsForOffer)
            Show(AdManager.Instance is { RewardedAdReady: true });
    }

    // The offer follows the providers while the board is open: one opened before a video was
    // loaded (the first seconds after start-up) offers it as soon as one is ready, and an offer
    // whose video is no longer ready is taken down, since pressing it would show nothing.
    protected override void Update()
    {
        bool offer = PlayerData.instance.missions.Count <= k_MaxMissionsForOffer && AdManager.Instance is { RewardedAdReady: true };
        if (offer != isOffered)
            Show(offer);
    }

    public void ShowAds() => AdManager.Instance?.ShowRewardedVideoAd(OnAdWatched);

    private void OnAdWatched()
    {
        Log.Info("new Mission Ad");
        PlayerData.instance.AddMission();
        PlayerData.instance.Save();

        // The board is closed before the wait, and this row with it: the reopening runs on the
        // host that outlives both.
        MissionUI? board = missionUI;
        FrameTaskHost.StartStaticTask(Reopen(board));
    }

    private static IEnumerator Reopen(MissionUI? board)
    {
        board?.Close();
        yield return new WaitForSeconds(k_ReopenDelay);
        if (board is { IsDestroyed: false })
            board.CallOpen();
    }

    private void Show(bool shown)
    {
        adsButton?.SceneObject.SetActive(shown);
        newMissionText?.SceneObject.SetActive(shown);
        offerPanel?.SetActive(shown);
    }
}
