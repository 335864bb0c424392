/*
 * Checks that a session's services write into its own folder and that nothing in memory passes to
 * the next session. Both tests drive the session by hand: Start, then PlayerData.Create for the
 * record, then GameServices.Stop or Reset before looking at what remains.
 */
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Progress;
using KelvoChase.Game.Services;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// Left unstarted so that a test can put a settings file into the folder first, as the services
    /// take their settings from it when they start.
    /// </summary>
    private readonly TestSession m_Session = new(start: false);

    public void Dispose() => m_Session.Dispose();

    [Fact]
    public void A_session_keeps_everything_it_writes_in_its_own_data_folder()
    {
        File.WriteAllText(Path.Combine(m_Session.Folder, GameSettings.k_FileName), """{ "website": { "url": "https://elsewhere.example/" } }""");
        GameServices services = m_Session.Start();
        PlayerData.Create();
        Analytics.Service.FirstInteraction("start_button_pressed");

        // The services are stopped before the files are looked at, so the checks see what a closed
        // session leaves behind.
        GameServices.Stop();

        Assert.Equal("https://elsewhere.example/", services.settings.websiteUrl);
        Assert.True(File.Exists(Path.Combine(m_Session.Folder, SaveFile.k_FileName)));
        string events = File.ReadAllText(Path.Combine(m_Session.Folder, LocalAnalyticsService.k_FileName));
        Assert.Contains("start_button_pressed", events, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_session_starts_with_none_of_the_last_ones_services_or_record()
    {
        m_Session.Start();
        PlayerData.Create();
        // Marks the old session's record, together with the submitted score and the recorder
        // below. No save is asked for, so the 0 coins at the end show that the balance in memory
        // was dropped.
        PlayerData.instance.SetBalance(coins: 77);
        OnlineLeaderBoard.Instance.AddScore("VARKO", 10);
        var recorded = new RecordingAnalytics();
        Analytics.Service = recorded;

        GameServices.Reset();
        m_Session.Start();

        // Must come before the second Create: a new session has no record until one is created.
        Assert.False(PlayerData.exists);
        Assert.Equal(0, OnlineLeaderBoard.Instance.submissions);
        Assert.NotSame(recorded, Analytics.Service);
        Assert.Null(Application.Services.Get<RecordingAnalytics>());
        PlayerData.Create();
        Assert.Equal(0, PlayerData.instance.coins);
    }
}
