using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.App;
using KelvoChase.Game.Platform;

namespace KelvoChase.Tests.Shared;

/// <summary>
/// A fresh game session for one test: the engine and every service reset, and a data folder of
/// its own under the system's temporary folder, removed again (with whatever the session wrote
/// there, analytics included) when the test ends.
/// </summary>
internal sealed class TestSession : IDisposable
{
    public TestSession(IAnalyticsService? analytics = null, IReadOnlyDictionary<string, string>? settings = null, bool start = true, ILocalLeaderboardHost? localLeaderboard = null)
    {
        Log.EchoToConsole = false;
        GameServices.Reset();
        Folder = Path.Combine(Path.GetTempPath(), "kelvo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (start)
            Start(analytics, settings, localLeaderboard);
    }

    public string Folder { get; }

    /// <summary>Starts (or starts again) the session's services on this folder; a leaderboard host given is the session's to stop.</summary>
    public GameServices Start(IAnalyticsService? analytics = null, IReadOnlyDictionary<string, string>? settings = null, ILocalLeaderboardHost? localLeaderboard = null) =>
        GameServices.Start(Folder, settings, analytics, localLeaderboard);

    public void Dispose()
    {
        // The reset writes what the session still queues before the folder goes.
        GameServices.Reset();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
