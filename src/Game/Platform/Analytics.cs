using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Storage;

namespace KelvoChase.Game.Platform;

/// <summary>
/// The game's one way to the analytics service: the one the session's services hold. The
/// session makes it as it starts; without a session there is none, which is a fault of the host.
/// </summary>
public static class Analytics
{
    public static IAnalyticsService Service
    {
        get => Application.Services.Get<IAnalyticsService>()
            ?? throw new InvalidOperationException("No game session is running: the analytics service is made when the host starts one (GameServices.Start).");
        set => Application.Services.Add(value);
    }
}
