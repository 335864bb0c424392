/*
 * Plays two ad networks in memory, so that a test decides when a video is ready, loads, fails or
 * ends. The first network keeps its listeners and tells them of an ending through Finish. The
 * second hands out a new FakeAltVideo for each request, keeps it in made, and reports through
 * callbacks set on that video. Show only records the call in both, so the test itself must follow
 * it with Finish or Close.
 */
using KelvoChase.Engine.Scene;
using KelvoChase.Game.Platform;

namespace KelvoChase.Game.Tests.Services;

/// <summary>A video ad service whose readiness the test sets and whose shown videos it ends.</summary>
internal sealed class FakeVideoAdService : IVideoAdService
{
    public readonly List<IVideoAdListener> listeners = new();
    public readonly HashSet<string> ready = new();
    public readonly List<string> shown = new();

    public bool isInitialized { get; private set; }

    public string? gameId { get; private set; }

    public void AddListener(IVideoAdListener listener) => listeners.Add(listener);

    public void Initialize(string gameId)
    {
        this.gameId = gameId;
        isInitialized = true;
    }

    public bool IsReady(string placementId) => ready.Contains(placementId);

    public void Show(string placementId) => shown.Add(placementId);

    /// <summary>
    /// Reports to the listeners in the order they were added, without checking that the placement
    /// was ready or shown. The live list is walked, so a listener must not add another during its
    /// callback: the loop would throw.
    /// </summary>
    public void Finish(string placementId, ShowResult result)
    {
        foreach (IVideoAdListener listener in listeners)
            listener.OnAdsDidFinish(placementId, result);
    }
}

/// <summary>A second network whose videos load, show and close when the test says.</summary>
internal sealed class FakeAltAdNetwork : IAltAdNetwork
{
    public readonly List<FakeAltVideo> made = new();

    public bool isInitialized { get; private set; }

    /// <summary>
    /// Throws when no video has been created yet, so a test must first bring the game to ask for
    /// one.
    /// </summary>
    public FakeAltVideo last => made[^1];

    public void Initialize() => isInitialized = true;

    public IAltRewardedVideoAd CreateRewardedVideoAd(string placementId, AltRewardData rewardData)
    {
        var video = new FakeAltVideo(placementId, rewardData);
        made.Add(video);
        return video;
    }
}

internal sealed class FakeAltVideo(string placementId, AltRewardData rewardData) : IAltRewardedVideoAd
{
    public string placementId { get; } = placementId;

    public AltRewardData rewardData { get; } = rewardData;

    public bool isLoaded { get; private set; }

    public bool isDisposed { get; private set; }

    public int loadRequests { get; private set; }

    public int shows { get; private set; }

    public SceneObject? owner { get; private set; }

    public Action? Loaded { get; set; }

    public Action<string>? FailedWithError { get; set; }

    public Action? WillLogImpression { get; set; }

    public Action? Clicked { get; set; }

    public Action? RewardValidated { get; set; }

    public Action? RewardNotValidated { get; set; }

    public Action? Closed { get; set; }

    public Action? ActivityDestroyed { get; set; }

    public void Register(SceneObject owner) => this.owner = owner;

    public void LoadAd() => loadRequests++;

    public bool Show()
    {
        // Counted before the answer is worked out: a refused show, of a video not loaded or
        // already disposed, still raises the count.
        shows++;
        return isLoaded && !isDisposed;
    }

    public void Dispose() => isDisposed = true;

    public void FinishLoading()
    {
        // Set before the callback runs, so a Loaded handler that calls Show at once gets true.
        isLoaded = true;
        Loaded?.Invoke();
    }

    public void FailLoading() => FailedWithError?.Invoke("no fill");

    /// <summary>Leaves the screen: validated or not by the server, then closed.</summary>
    public void Close(bool validated)
    {
        if (validated)
            RewardValidated?.Invoke();
        else
            RewardNotValidated?.Invoke();
        // Comes after the verdict on the reward, so a Closed handler can rely on that verdict
        // having been reported.
        Closed?.Invoke();
    }
}
