using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Platform;

/// <summary>
/// The game's one way to the analytics service: the one the session's services hold. Without a
/// session (a tool reading a save), events go to the local record in the persistent data folder.
/// </summary>
public static class Analytics
{
    public static IAnalyticsService Service
    {
        get => Application.Services.Get<IAnalyticsService>()
            ?? Application.Services.Add<IAnalyticsService>(new LocalAnalyticsService(Path.Combine(DataFolders.Persistent, LocalAnalyticsService.k_FileName)));
        set => Application.Services.Add(value);
    }
}
