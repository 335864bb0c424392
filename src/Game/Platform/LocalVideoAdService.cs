using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;

namespace KelvoChase.Game.Platform;

/// <summary>
/// Our stand-in for the video ad service; nothing leaves the machine. Each placement loads a
/// video for a moment after start-up and again after each show, filled or not by the
/// fill setting (no fill: the listeners hear an error and the placement tries again later).
/// A shown video is the house advertisement on the game's <see cref="IAdScreen"/>: the rewarded
/// placement runs to its end, the skippable one may be closed after five seconds (skipped).
/// </summary>
public sealed class LocalVideoAdService : IVideoAdService
{
    public const float k_LoadDelay = 1.5f;
    public const float k_RetryDelay = 10f;
    public const float k_VideoLength = 15f;
    public const float k_SkippableAfter = 5f;

    private readonly List<IVideoAdListener> m_Listeners = new();
    // Sized for every placement when made: a load that finishes while the loadout is shown grows nothing.
    private readonly HashSet<string> m_Ready;
    private readonly HashSet<string> m_Loading;
    private readonly string[] m_Placements;
    private readonly string m_SkippablePlacement;
    private readonly AdFill m_Fill;
    private readonly float m_LoadDelay;
    private AdProviderClock? m_Clock;

    /// <param name="placements">the placements the game asks for (rewarded, skippable)</param>
    /// <param name="skippablePlacement">the one placement that may be closed early</param>
    public LocalVideoAdService(IReadOnlyList<string> placements, string skippablePlacement, AdFill fill, float loadDelay = k_LoadDelay)
    {
        m_Placements = placements.Where(p => !string.IsNullOrEmpty(p)).Distinct(StringComparer.Ordinal).ToArray();
        m_Ready = new HashSet<string>(m_Placements.Length, StringComparer.Ordinal);
        m_Loading = new HashSet<string>(m_Placements.Length, StringComparer.Ordinal);
        m_Told.Push(new List<IVideoAdListener>(4));
        m_SkippablePlacement = skippablePlacement;
        m_Fill = fill;
        m_LoadDelay = loadDelay;
    }

    /// <summary>The stand-in as the settings describe it.</summary>
    public static LocalVideoAdService FromSettings(GameSettings settings) =>
        new(new[] { settings.adsRewardedPlacement, settings.adsSkippablePlacement }, settings.adsSkippablePlacement, AdFill.Parse(settings.adsVideoFill, GameSettings.k_AdsVideoFill, seed: 11));

    public bool isInitialized { get; private set; }

    public string gameId { get; private set; } = string.Empty;

    public void AddListener(IVideoAdListener listener)
    {
        if (!m_Listeners.Contains(listener))
            m_Listeners.Add(listener);
    }

    public void Initialize(string gameId)
    {
        if (isInitialized)
            return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Log.Warning("The video ad service was started without a game identifier (ads.gameId); it shows no advertisement.");
            return;
        }

        this.gameId = gameId;
        isInitialized = true;
        foreach (string placement in m_Placements)
            Load(placement, m_LoadDelay);
    }

    public bool IsReady(string placementId) => isInitialized && m_Ready.Contains(placementId);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Tell(l => l.OnAdsDidError($"Placement {placementId} is not ready."));
            Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        IAdScreen? screen = Application.Services.Get<IAdScreen>();
        if (screen is null)
        {
            Tell(l => l.OnAdsDidError("There is no screen to show an advertisement on."));
            Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        // A video is watched once; the placement loads its next one after this.
        m_Ready.Remove(placementId);
        bool skippable = placementId == m_SkippablePlacement;
        var request = new AdScreenRequest("video ad service: " + placementId, k_VideoLength, skippable ? k_SkippableAfter : null, outcome =>
        {
            Load(placementId, m_LoadDelay);
            Tell(l => l.OnAdsDidFinish(placementId, outcome == AdScreenOutcome.Watched ? ShowResult.Finished : ShowResult.Skipped));
        });
        if (!screen.Show(request))
        {
            m_Ready.Add(placementId);
            Tell(l => l.OnAdsDidError("Another advertisement is on the screen."));
            Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }

        Tell(l => l.OnAdsDidStart(placementId));
    }

    private void Load(string placement, float delay)
    {
        if (!m_Loading.Add(placement))
            return;
        m_Clock = AdProviderClock.Ensure(m_Clock, "Video Ad Service");
        m_Clock.After(delay, () =>
        {
            m_Loading.Remove(placement);
            if (m_Fill.NextFills())
            {
                m_Ready.Add(placement);
                Tell(m_ReadyCall, placement);
            }
            else
            {
                Tell(l => l.OnAdsDidError($"No video to fill placement {placement}."));
                Load(placement, k_RetryDelay);
            }
        });
    }

    private void Tell(Action<IVideoAdListener> call) => Tell(static (l, c) => c(l), call);

    /// <summary>
    /// Tells every listener there is now, also when one of them adds or removes listeners. A load
    /// finishing while the loadout is shown makes nothing: the list of those told is kept.
    /// </summary>
    private void Tell<T>(Action<IVideoAdListener, T> call, T argument)
    {
        List<IVideoAdListener> told = m_Told.Count > 0 ? m_Told.Pop() : new List<IVideoAdListener>();
        told.AddRange(m_Listeners);
        try
        {
            foreach (IVideoAdListener listener in told)
                call(listener, argument);
        }
        finally
        {
            told.Clear();
            m_Told.Push(told);
        }
    }

    private readonly Stack<List<IVideoAdListener>> m_Told = new();

    // Made with the service rather than at the first load, which finishes while the loadout is shown.
    private readonly Action<IVideoAdListener, string> m_ReadyCall = static (l, placement) => l.OnAdsReady(placement);
}
