/*
 * Drives the local advertisement services through loading, showing and ending a video without a
 * real screen. The constructor registers a RecordingScreen as the live IAdScreen, which the
 * services hand their requests to. Stepping the headless host lets load and retry delays pass, and
 * calling End on the screen plays the part of the player watching or closing the video. Callbacks
 * are written down as short text lines, so a test can compare both what was reported and in which
 * order.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.Platform;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Platform;

public sealed class AdStandInTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the session and
    /// the host exist by the time the screen is registered.
    /// </summary>
    private readonly TestSession m_Session = new();
    private readonly HeadlessHost m_Host = new();
    private readonly RecordingScreen m_Screen = new();

    public AdStandInTests()
    {
        Application.Services.SetLive<IAdScreen>(m_Screen);
        // The log history is static, so it is emptied here to keep earlier warnings out of the
        // assertions on it.
        Log.ClearHistory();
    }

    public void Dispose() => m_Session.Dispose();

    /// <summary>
    /// A number is the share of requests that fail, so "0" fills each request and "1" fills none.
    /// The entry with spaces and a capital shows that words are trimmed and matched without regard
    /// to case.
    /// </summary>
    public static TheoryData<string, bool[]> Fills => new()
    {
        { "always", new[] { true, true, true, true } },
        { "never", new[] { false, false, false, false } },
        { "alternate", new[] { true, false, true, false } },
        { " Alternate ", new[] { true, false, true, false } },
        { "0", new[] { true, true, true, true } },
        { "1", new[] { false, false, false, false } },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_fill_setting_decides_which_requests_get_a_video(string setting, bool[] expected)
    {
        AdFill fill = AdFill.Parse(setting, "ads.test");
        // The values of expected are ignored inside the Select; it only serves to draw one answer
        // per expectation.
        Assert.Equal(expected, expected.Select(_ => fill.NextFills()));
        Assert.DoesNotContain(Log.History, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_failure_rate_leaves_about_that_share_of_requests_without_a_video_and_draws_the_same_way_each_time()
    {
        AdFill a = AdFill.Parse("0.25", "ads.test", seed: 5);
        AdFill b = AdFill.Parse("0.25", "ads.test", seed: 5);
        bool[] draws = Enumerable.Range(0, 800).Select(_ => a.NextFills()).ToArray();

        // A rate of 0.25 over 800 requests should miss about 200, and the range allows 40 either
        // way. With the seed fixed, the count doesn't vary between runs.
        Assert.InRange(draws.Count(f => !f), 160, 240);
        Assert.Equal(draws, Enumerable.Range(0, 800).Select(_ => b.NextFills()));
    }

    /// <summary>
    /// Covers an unknown word, numbers on either side of the range 0 to 1, and empty text. Each
    /// falls back to filling, and the warning has to carry the setting name passed to Parse.
    /// </summary>
    [Theory]
    [InlineData("sometimes")]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("")]
    public void A_fill_setting_that_makes_no_sense_is_reported_and_fills_every_request(string setting)
    {
        AdFill fill = AdFill.Parse(setting, "ads.videoFill");
        Assert.True(fill.NextFills() && fill.NextFills());
        Assert.Contains(Log.History, e => e.Level == LogLevel.Warning && e.Message.Contains("ads.videoFill"));
    }

    /// <summary>
    /// The listener is added before Initialize so that it can't miss an early event. The service
    /// comes back with its placements still loading, so a caller that wants to show one must first
    /// step the host past the load delay.
    /// </summary>
    private LocalVideoAdService StartVideoService(string fill = "always", RecordingListener? listener = null)
    {
        var service = new LocalVideoAdService(new[] { "rewardedVideo", "video" }, "video", AdFill.Parse(fill, "ads.videoFill"));
        if (listener is not null)
            service.AddListener(listener);
        service.Initialize("kelvo-test");
        return service;
    }

    [Fact]
    public void The_video_services_placements_are_ready_after_their_load_delay_and_never_before_it_starts()
    {
        var service = new LocalVideoAdService(new[] { "rewardedVideo", "video" }, "video", AdFill.Parse("always", "x"));
        // Waiting longer than the load delay before Initialize shows that the delay is counted
        // from Initialize and not from construction.
        m_Host.StepSeconds(LocalVideoAdService.k_LoadDelay + 1f);
        Assert.False(service.IsReady("rewardedVideo"));

        var listener = new RecordingListener();
        service.AddListener(listener);
        service.Initialize("kelvo-test");
        m_Host.StepSeconds(LocalVideoAdService.k_LoadDelay - 0.2f);
        Assert.False(service.IsReady("rewardedVideo"));
        m_Host.StepSeconds(0.4f);

        Assert.True(service.IsReady("rewardedVideo") && service.IsReady("video"));
        Assert.False(service.IsReady("elsewhere"));
        // Both placements load side by side, so the lines are sorted first and the order of
        // arrival doesn't matter.
        Assert.Equal(new[] { "ready rewardedVideo", "ready video" }, listener.heard.Order());
    }

    [Fact]
    public void A_video_service_that_never_fills_reports_an_error_and_keeps_trying_without_becoming_ready()
    {
        var listener = new RecordingListener();
        LocalVideoAdService service = StartVideoService("never", listener);
        m_Host.StepSeconds(LocalVideoAdService.k_LoadDelay + LocalVideoAdService.k_RetryDelay + 0.5f);

        Assert.False(service.IsReady("rewardedVideo"));
        // Two placements each fail once after the load delay and once more after the retry delay,
        // which makes 2 x 2 = 4 errors.
        Assert.Equal(4, listener.heard.Count(h => h.StartsWith("error No video")));
    }

    /// <summary>
    /// The rewarded placement has no closing time at all, while the skippable one can be closed
    /// after 5 seconds. Closing reports Skipped, and watching to the end reports Finished for
    /// either placement.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", AdScreenOutcome.Watched, null, ShowResult.Finished)]
    [InlineData("video", AdScreenOutcome.Watched, 5f, ShowResult.Finished)]
    [InlineData("video", AdScreenOutcome.Closed, 5f, ShowResult.Skipped)]
    public void A_shown_placement_runs_fifteen_seconds_and_finishes_as_the_screen_ended(string placement, AdScreenOutcome outcome, float? closableAfter, ShowResult result)
    {
        var listener = new RecordingListener();
        LocalVideoAdService service = StartVideoService(listener: listener);
        m_Host.StepSeconds(2f);
        // Dropping the "ready" lines leaves "start" as the only line expected after Show.
        listener.heard.Clear();

        service.Show(placement);

        AdScreenRequest request = Assert.Single(m_Screen.requests);
        Assert.Equal((15f, closableAfter), (request.Length, request.ClosableAfter));
        Assert.Equal(new[] { "start " + placement }, listener.heard);
        // Showing uses up the loaded video, so the placement stops being ready until its next
        // load, which is checked after the screen has ended.
        Assert.False(service.IsReady(placement));

        m_Screen.End(outcome);
        Assert.Equal("finish " + placement + " " + result, listener.heard[^1]);

        // The placement loads its next video.
        m_Host.StepSeconds(LocalVideoAdService.k_LoadDelay + 0.2f);
        Assert.True(service.IsReady(placement));
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_or_while_another_advertisement_is_up_finishes_as_failed()
    {
        var listener = new RecordingListener();
        LocalVideoAdService service = StartVideoService(listener: listener);
        // No time has passed since Initialize, so this show fails because nothing is loaded.
        service.Show("rewardedVideo");
        Assert.Equal("finish rewardedVideo Failed", listener.heard[^1]);

        m_Host.StepSeconds(2f);
        m_Screen.busy = true;
        service.Show("rewardedVideo");
        Assert.Equal("finish rewardedVideo Failed", listener.heard[^1]);
        // A refusal by a busy screen must not use up the video. The "ready" lines heard since the
        // first failure also mean that the last line checked above is a new one.
        Assert.True(service.IsReady("rewardedVideo"));
        Assert.Empty(m_Screen.requests);
    }

    [Fact]
    public void Without_a_screen_to_show_on_the_video_service_fails_the_show()
    {
        // Undoes the registration made in the constructor, so the video is loaded but the service
        // finds no screen for it.
        Application.Services.ForgetLive<IAdScreen>(m_Screen);
        var listener = new RecordingListener();
        LocalVideoAdService service = StartVideoService(listener: listener);
        m_Host.StepSeconds(2f);

        service.Show("rewardedVideo");

        Assert.Equal("finish rewardedVideo Failed", listener.heard[^1]);
    }

    /// <summary>
    /// The callbacks are attached before LoadAd so that the load result can't be missed. The ad is
    /// returned while still loading, and the error text is dropped, so tests depend only on the
    /// kind and order of events.
    /// </summary>
    private IAltRewardedVideoAd LoadAltVideo(bool validates, List<string> heard, string fill = "always")
    {
        var network = new LocalAltAdNetwork(AdFill.Parse(fill, "ads.altFill"), validates);
        network.Initialize();
        IAltRewardedVideoAd ad = network.CreateRewardedVideoAd("kelvo-rewarded", new AltRewardData("USER_ID", "REWARD_ID"));
        ad.Loaded = () => heard.Add("loaded");
        ad.FailedWithError = e => heard.Add("failed");
        ad.RewardValidated = () => heard.Add("validated");
        ad.RewardNotValidated = () => heard.Add("not validated");
        ad.Closed = () => heard.Add("closed");
        ad.LoadAd();
        return ad;
    }

    /// <summary>
    /// Validation needs both a network that validates and a video watched to its end; failing
    /// either one gives "not validated".
    /// </summary>
    [Theory]
    [InlineData(true, AdScreenOutcome.Watched, "validated")]
    [InlineData(false, AdScreenOutcome.Watched, "not validated")]
    [InlineData(true, AdScreenOutcome.Closed, "not validated")]
    public void A_second_network_video_loads_shows_closable_after_five_seconds_and_is_validated_only_when_watched(bool validates, AdScreenOutcome outcome, string verdict)
    {
        var heard = new List<string>();
        IAltRewardedVideoAd ad = LoadAltVideo(validates, heard);
        // Show answers false both before the load is done and, further down, while the same video
        // is already on screen.
        Assert.False(ad.Show());
        m_Host.StepSeconds(LocalAltAdNetwork.k_LoadDelay + 0.2f);
        Assert.True(ad.isLoaded);

        Assert.True(ad.Show());
        Assert.False(ad.Show());
        AdScreenRequest request = Assert.Single(m_Screen.requests);
        Assert.Equal((15f, (float?)5f), (request.Length, request.ClosableAfter));

        m_Screen.End(outcome);
        // The verdict has to arrive before "closed", so code that reacts to closing already knows
        // whether to give the reward.
        Assert.Equal(new[] { "loaded", verdict, "closed" }, heard);
    }

    [Fact]
    public void A_second_network_without_fill_fails_the_load_and_never_marks_the_video_loaded()
    {
        var heard = new List<string>();
        IAltRewardedVideoAd ad = LoadAltVideo(true, heard, fill: "never");
        m_Host.StepSeconds(LocalAltAdNetwork.k_LoadDelay + 5f);

        // The wait runs 5 seconds past the load delay, yet a single failure is expected: unlike
        // the video service, this one doesn't try again by itself.
        Assert.Equal(new[] { "failed" }, heard);
        Assert.False(ad.isLoaded);
        Assert.False(ad.Show());
    }

    [Fact]
    public void The_session_makes_both_stand_ins_from_its_settings()
    {
        // Settings are passed as text, so "false" has to be turned into a bool on its way to the
        // network the session creates.
        m_Session.Start(settings: new Dictionary<string, string> { [GameSettings.k_AdsAltValidates] = "false", [GameSettings.k_AdsVideoFill] = "alternate" });

        Assert.IsType<LocalVideoAdService>(Application.Services.Get<IVideoAdService>());
        LocalAltAdNetwork alt = Assert.IsType<LocalAltAdNetwork>(Application.Services.Get<IAltAdNetwork>());
        Assert.False(alt.validates);
    }

    /// <summary>
    /// Holds at most one open request, because Show refuses while isShowing is true. Setting busy
    /// imitates an advertisement from elsewhere without adding a request.
    /// </summary>
    private sealed class RecordingScreen : IAdScreen
    {
        public readonly List<AdScreenRequest> requests = new();
        public bool busy;

        public bool isShowing => busy || requests.Count > 0;

        public bool Show(AdScreenRequest request)
        {
            if (isShowing)
                return false;
            requests.Add(request);
            return true;
        }

        /// <summary>
        /// Needs an open request, otherwise the index throws. The list is emptied before OnEnd
        /// runs, so a callback that looks at the screen, or shows another video, finds it free.
        /// </summary>
        public void End(AdScreenOutcome outcome)
        {
            AdScreenRequest request = requests[0];
            requests.Clear();
            request.OnEnd(outcome);
        }
    }

    /// <summary>
    /// Writes the different callbacks into a single list, which keeps their order relative to each
    /// other.
    /// </summary>
    private sealed class RecordingListener : IVideoAdListener
    {
        public readonly List<string> heard = new();

        public void OnAdsReady(string placementId) => heard.Add("ready " + placementId);

        public void OnAdsDidError(string message) => heard.Add("error " + message);

        public void OnAdsDidStart(string placementId) => heard.Add("start " + placementId);

        public void OnAdsDidFinish(string placementId, ShowResult result) => heard.Add("finish " + placementId + " " + result);
    }
}
