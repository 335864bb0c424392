/*
 * Checks how the ad front end chooses between two providers, a video service and a second network,
 * and when it pays the reward. Both are fakes registered as application services before the front
 * end is made, and tests make them ready, finish or close by hand. A rewarded request goes to the
 * second network when its video has loaded and to the video service otherwise, while a skippable
 * request uses the video service alone. The reward callback only counts its calls, so a missing or
 * double payment shows in m_Rewards.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Services;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Services;

public sealed class AdManagerTests : IDisposable
{
    private readonly TestSession m_Session = new();
    private readonly HeadlessHost m_Host = new();
    private readonly FakeVideoAdService m_Video = new();
    private readonly FakeAltAdNetwork m_Alt = new();
    private int m_Rewards;

    public AdManagerTests()
    {
        Application.Services.Add<IVideoAdService>(m_Video);
        Application.Services.Add<IAltAdNetwork>(m_Alt);
        // Messages from setting up the session are dropped, so tests that read the log see what
        // the front end wrote.
        Log.ClearHistory();
    }

    public void Dispose() => m_Session.Dispose();

    /// <summary>
    /// These names must match the placements the front end asks for, since the fake service is made
    /// ready by name.
    /// </summary>
    private const string k_Rewarded = "rewardedVideo";
    private const string k_Skippable = "video";

    /// <summary>
    /// Adds the component and runs one frame, so its start-up work is done and the second network's
    /// first video has been requested, though not loaded, when a test gets it.
    /// </summary>
    private AdManager MakeFrontEnd()
    {
        AdManager ads = new SceneObject("AdManager").AddComponent<AdManager>();
        m_Host.Step();
        return ads;
    }

    private void Reward() => m_Rewards++;

    [Fact]
    public void Starting_initialises_both_providers_with_the_settings_and_loads_a_second_network_video()
    {
        // Set to something other than 60, so that the 60 found later must come from the front end.
        Application.TargetFrameRate = 30;

        AdManager ads = MakeFrontEnd();

        Assert.Same(ads, AdManager.Instance);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(new GameSettings().adsGameId, m_Video.gameId);
        Assert.Contains(ads, m_Video.listeners);
        Assert.True(m_Alt.isInitialized);
        FakeAltVideo video = Assert.Single(m_Alt.made);
        Assert.Equal((new GameSettings().adsAltPlacement, "USER_ID", "REWARD_ID"), (video.placementId, video.rewardData.UserId, video.rewardData.Currency));
        Assert.Same(ads.SceneObject, video.owner);
        Assert.Equal(1, video.loadRequests);
        // Asking for a video is not enough: until one provider has finished loading there is
        // nothing to show.
        Assert.False(ads.RewardedAdReady);
        Assert.Equal(new[] { " Ad Awake", " Ad Instanstiated" }, Log.History.Select(e => e.Message).Where(m => m.StartsWith(" Ad")));
    }

    [Fact]
    public void With_both_providers_ready_a_rewarded_request_shows_the_second_networks_video()
    {
        AdManager ads = MakeFrontEnd();
        m_Video.ready.Add(k_Rewarded);
        m_Alt.last.FinishLoading();
        Assert.True(ads.RewardedAdReady);

        ads.ShowRewardedVideoAd(Reward);

        Assert.Equal(1, m_Alt.last.shows);
        Assert.Empty(m_Video.shown);
        // Showing a video pays nothing by itself; the reward waits for the video to end.
        Assert.Equal(0, m_Rewards);
    }

    [Theory]
    [InlineData(k_Rewarded, ShowResult.Finished, 1)]
    [InlineData(k_Rewarded, ShowResult.Skipped, 0)]
    [InlineData(k_Rewarded, ShowResult.Failed, 0)]
    [InlineData(k_Skippable, ShowResult.Finished, 0)]
    public void With_only_the_video_service_ready_the_reward_comes_only_for_a_finished_rewarded_video(string finishedPlacement, ShowResult result, int rewards)
    {
        AdManager ads = MakeFrontEnd();
        m_Video.ready.Add(k_Rewarded);
        Assert.True(ads.RewardedAdReady);

        ads.ShowRewardedVideoAd(Reward);
        Assert.Equal(new[] { k_Rewarded }, m_Video.shown);
        Assert.Equal(0, m_Alt.last.shows);

        m_Video.Finish(finishedPlacement, result);
        Assert.Equal(rewards, m_Rewards);
    }

    [Fact]
    public void With_no_advertisement_ready_nothing_is_shown_and_no_reward_ever_comes()
    {
        AdManager ads = MakeFrontEnd();
        Assert.False(ads.RewardedAdReady);

        ads.ShowRewardedVideoAd(Reward);
        // A few frames pass so that a late show or reward would be caught too.
        m_Host.StepFrames(3);

        Assert.Empty(m_Video.shown);
        Assert.Equal(0, m_Alt.last.shows);
        Assert.Equal(0, m_Rewards);
    }

    [Theory]
    [InlineData(true, "Rewarded video ad validated by server")]
    [InlineData(false, "Rewarded video ad not validated, or no response from server")]
    public void Closing_a_second_network_video_rewards_whatever_the_server_says_and_loads_the_next(bool validated, string logged)
    {
        AdManager ads = MakeFrontEnd();
        // Held in a variable because closing it makes a new video, and m_Alt.last then means that
        // one.
        FakeAltVideo first = m_Alt.last;
        first.FinishLoading();
        ads.ShowRewardedVideoAd(Reward);

        // Closed early: the network says no more than that it was closed.
        first.Close(validated);

        // Both rows expect one reward; the server's answer changes only the message in the log.
        Assert.Equal(1, m_Rewards);
        Assert.Contains(Log.History, e => e.Message == logged);
        Assert.True(first.isDisposed);
        Assert.Equal(2, m_Alt.made.Count);
        Assert.Equal(1, m_Alt.last.loadRequests);
        // The replacement has been asked for once but has not arrived, so the front end is not
        // ready again until it finishes loading.
        Assert.False(ads.IsAltRewardedVideoAdLoaded);

        m_Alt.last.FinishLoading();
        Assert.True(ads.IsAltRewardedVideoAdLoaded);
    }

    [Fact]
    public void A_second_network_video_that_fails_to_load_is_not_retried_and_the_video_service_serves_meanwhile()
    {
        AdManager ads = MakeFrontEnd();
        m_Alt.last.FailLoading();
        // Five frames give a retry time to appear, and still only the first video has been made.
        m_Host.StepFrames(5);
        Assert.Single(m_Alt.made);
        Assert.False(ads.IsAltRewardedVideoAdLoaded);

        m_Video.ready.Add(k_Rewarded);
        ads.ShowRewardedVideoAd(Reward);
        m_Video.Finish(k_Rewarded, ShowResult.Finished);

        Assert.Equal(1, m_Rewards);
    }

    [Fact]
    public void A_second_front_end_destroys_itself_and_the_first_keeps_its_callback_and_its_loaded_video()
    {
        AdManager first = MakeFrontEnd();
        FakeAltVideo video = m_Alt.last;
        video.FinishLoading();
        // Leaves the first front end with a video on show and a reward still owed, the state the
        // copy must not disturb.
        first.ShowRewardedVideoAd(Reward);
        Log.ClearHistory();

        AdManager second = new SceneObject("AdManager (copy)").AddComponent<AdManager>();
        m_Host.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, AdManager.Instance);
        Assert.Equal(new[] { " Ad Awake", " Ad Destroy" }, Log.History.Select(e => e.Message).Where(m => m.StartsWith(" Ad")));
        // The copy neither requested a video of its own nor stayed registered as a listener, which
        // would have made two of either.
        Assert.Single(m_Alt.made);
        Assert.Single(m_Video.listeners);
        Assert.True(first.IsAltRewardedVideoAdLoaded);
        Assert.True(first.hasCallback);

        // Closing the video begun before the copy appeared pays exactly once, so the first front
        // end's callback is still connected.
        video.Close(validated: true);
        Assert.Equal(1, m_Rewards);
    }

    [Fact]
    public void A_skippable_request_shows_the_video_services_skippable_placement_only_when_it_is_ready()
    {
        AdManager ads = MakeFrontEnd();
        Assert.False(ads.SkippableAdReady);
        ads.ShowSkippableVideoAd();
        Assert.Empty(m_Video.shown);

        m_Video.ready.Add(k_Skippable);
        // The second network is made ready as well, to show that a skippable request passes it
        // over although a rewarded one would prefer it.
        m_Alt.last.FinishLoading();
        Assert.True(ads.SkippableAdReady);
        ads.ShowSkippableVideoAd();

        Assert.Equal(new[] { k_Skippable }, m_Video.shown);
        Assert.Equal(0, m_Alt.last.shows);
    }
}
