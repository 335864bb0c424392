using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Platform;

/// <summary>
/// The game's one way to the analytics service. Until a host sets another, events go to the
/// local record in the persistent data folder.
/// </summary>
public static class Analytics
{
    private static IAnalyticsService? s_Service;

    public static IAnalyticsService Service
    {
        get => s_Service ??= new LocalAnalyticsService(Path.Combine(DataFolders.Persistent, LocalAnalyticsService.k_FileName));
        set => s_Service = value;
    }

    /// <summary>Flushes and forgets the current service; the next use makes a fresh one (after a folder change, in tests).</summary>
    public static void Reset()
    {
        s_Service?.Flush();
        s_Service = null;
    }
}
