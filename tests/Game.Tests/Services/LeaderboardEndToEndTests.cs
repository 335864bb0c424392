/*
 * Runs the game's client against a real leaderboard service in the same process, over a local
 * network address. WatchedHost wraps the desktop host and notes its starts and address, which lets
 * tests check that the service was started once and was stopped. Two tests play a whole run up to
 * the results screen; the others use a bare session and submit scores directly. Requests take real
 * time, so each test steps frames until they are answered before it checks anything.
 */
using System.Globalization;
using System.Net.Sockets;
using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Game.App;
using KelvoChase.Game.Menus;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Services;
using KelvoChase.Game.Tests.App;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Services;

/// <summary>The game's client against the game's own leaderboard service, started in this process as a player's game starts it.</summary>
public sealed class LeaderboardEndToEndTests
{
    /// <summary>
    /// Real time, not game time: it bounds how long a test waits for the service before it fails.
    /// </summary>
    private static readonly TimeSpan s_Limit = TimeSpan.FromSeconds(30);

    /// <summary>The desktop program's host, noting where its service listened and whether it was stopped.</summary>
    private sealed class WatchedHost : ILocalLeaderboardHost
    {
        private readonly LocalLeaderboardHost m_Inner = new();

        public Uri? address { get; private set; }

        public int starts { get; private set; }

        public async Task<Uri> StartAsync(string databasePath, string writeCode, string readCode)
        {
            // Counted before the inner host is awaited, so a start that fails is counted too,
            // while the address stays null until a start succeeds.
            starts++;
            address = await m_Inner.StartAsync(databasePath, writeCode, readCode);
            return address;
        }

        /// <summary>
        /// Passed on to the inner host, which owns the running service.
        /// </summary>
        public void Dispose() => m_Inner.Dispose();
    }

    /// <summary>
    /// Picks the log lines that help explain a failed wait: those with "leaderboard" in any case,
    /// or "run" in lower case. It is used only in failure messages.
    /// </summary>
    private static string LeaderboardLog() =>
        string.Join("\n", Log.History.Where(static e => e.Message.Contains("leaderboard", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("run", StringComparison.Ordinal)).Select(static e => e.Message));

    /// <summary>
    /// Tries a real connection: success means something accepts connections at the address, and a
    /// socket error such as a refusal counts as not listening.
    /// </summary>
    private static bool Listens(Uri address)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect(address.Host, address.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public void A_lost_run_puts_the_nameplate_and_its_score_on_the_board_the_results_screen_shows()
    {
        Log.ClearHistory();
        var host = new WatchedHost();
        using var game = new GameFixture(settings: GameFixture.NoAds, localLeaderboard: host);
        game.StartRunAndMove(obstacles: false);
        game.Host.StepSeconds(3f);
        game.LoseLastLife();
        // Gives the game time to open its popup after the last life is lost; GameOver is called
        // only once the popup is known to be open.
        game.Host.StepSeconds(2.1f);
        Assert.True(game.Game.isPopupOpen);
        game.Game.GameOver();

        GameOverState results = game.Scene.GameOver;
        // Finds the run's own line among the scores. The player's separate entry is left out, as
        // it could bear the same name and match before any list had arrived. The search is
        // repeated on each call because lines are filled while frames go by, and it gives null
        // until one matches.
        HighscoreUI? Mine() => results.miniLeaderboard!.entriesRoot!.SceneObject.GetComponentsInChildren<HighscoreUI>()
            .FirstOrDefault(l => l != results.miniLeaderboard.playerEntry && l.SceneObject.ActiveSelf && l.playerName == GotManager.GotString);
        Assert.True(game.Host.StepUntil(() => Mine() is not null, s_Limit), "the results' board never showed the run");

        HighscoreUI line = Mine()!;
        Assert.Equal(("1", game.Track.score.ToString(CultureInfo.InvariantCulture)), (line.number, line.score));
        // Makes sure the comparison above was not between two zeros.
        Assert.True(game.Track.score > 0);
        HighscoreUI player = results.miniLeaderboard!.playerEntry!;
        Assert.Equal(player.Transform.Parent!.ChildCount - 1, player.Transform.GetSiblingIndex());
        Assert.False(results.miniLeaderboard.statusText!.SceneObject.ActiveSelf);
        // The standing is waited for separately, since the line being on the board does not mean
        // that its rank has been answered.
        Assert.True(game.Host.StepUntil(() => results.miniLeaderboard.rankText!.Content == "#1 of 1", s_Limit), "the results never said where the run stands:\n" + LeaderboardLog());

        // The service keeps its scores in the data folder, its codes in a file only the owner reads, and neither code reaches the log.
        Assert.True(File.Exists(Path.Combine(game.DataDir, LeaderboardConnection.k_DatabaseFileName)));
        string codes = Path.Combine(game.DataDir, LeaderboardCodes.k_FileName);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(codes));
        // Read from the file the service's codes were kept in, so the log is searched below for
        // the very code this session used.
        string writeCode = System.Text.Json.JsonDocument.Parse(File.ReadAllText(codes)).RootElement.GetProperty("writeCode").GetString()!;
        Assert.Equal(24, writeCode.Length);
        Assert.DoesNotContain(Log.History, e => e.Message.Contains(writeCode, StringComparison.Ordinal));
        Assert.Equal(1, host.starts);
    }

    [Fact]
    public void The_weekly_road_enters_its_score_on_the_weeks_board_and_its_results_show_that_board()
    {
        var host = new WatchedHost();
        using var game = new GameFixture(settings: GameFixture.NoAds, localLeaderboard: host);
        // Set before the run starts, so that the whole run is played as the weekly one.
        game.Scene.Loadout.SetModifier(new SeededRun());
        game.StartRunAndMove(obstacles: false);
        game.Host.StepSeconds(3f);
        game.LoseLastLife();
        game.Host.StepSeconds(2.1f);
        Assert.True(game.Game.isPopupOpen);
        game.Game.GameOver();

        Game.Services.Leaderboard board = game.Scene.GameOver.miniLeaderboard!;
        // Any text ends the wait, and the exact wording is checked afterwards; a wrong text then
        // fails with both values shown instead of running into the time limit.
        Assert.True(game.Host.StepUntil(() => board.rankText!.Content.Length > 0, s_Limit), "the results never said where the run stands:\n" + LeaderboardLog());
        Assert.Equal("#1 of 1 this week", board.rankText!.Content);
        OnlineLeaderBoard client = OnlineLeaderBoard.Instance;
        Assert.Equal(OnlineLeaderBoard.WeekBoard(DateTime.UtcNow), client.board);
        // Single also proves that the week's board holds this one run and nothing else.
        Assert.Equal((GotManager.GotString, game.Track.score), (client.ToListHighToLow().Single().name, client.ToListHighToLow().Single().score));

        // The full board can show the lines around the player, numbered by their ranks.
        GameOverState results = game.Scene.GameOver;
        results.OpenLeaderboard();
        results.fullLeaderboard!.ToggleAround();
        // Both conditions are needed: the lines may have reached the client while the board is
        // still filling its own.
        Assert.True(game.Host.StepUntil(() => client.around.Count > 0 && !results.fullLeaderboard.isPopulating, s_Limit), "the lines around the player never came");
        HighscoreUI first = results.fullLeaderboard.entriesRoot!.SceneObject.GetComponentsInChildren<HighscoreUI>().First(l => l != results.fullLeaderboard.playerEntry);
        Assert.Equal(("1", GotManager.GotString), (first.number, first.playerName));
        // While the lines around the player are shown, the label holds the text for the top list.
        Assert.Equal(Game.Services.Leaderboard.k_TopLabel, results.fullLeaderboard.aroundLabel!.Content);
    }

    [Fact]
    public void The_service_stops_with_the_session_and_the_next_session_finds_its_codes_and_scores_again()
    {
        // Not started yet: the test starts two sessions in turn on this one folder, which is how
        // the codes and scores can outlive the first.
        using var session = new TestSession(start: false);
        var first = new WatchedHost();
        session.Start(localLeaderboard: first);
        var frames = new HeadlessHost();
        OnlineLeaderBoard.Instance.AddScore("Ann", 50);
        // The score must have been answered before the session stops, or it might not be in the
        // database for the second session to find.
        frames.Settle();
        Assert.False(OnlineLeaderBoard.Instance.isOffline);
        string codes = File.ReadAllText(Path.Combine(session.Folder, LeaderboardCodes.k_FileName));

        GameServices.Stop();
        // A connection that fails here proves that stopping the session also stopped the service
        // it had started.
        Assert.False(Listens(first.address!), "the service still listens after the session stopped");

        session.Start(localLeaderboard: new WatchedHost());
        OnlineLeaderBoard.Instance.AddScore("Bo", 20);
        frames.Settle();

        Assert.Equal(codes, File.ReadAllText(Path.Combine(session.Folder, LeaderboardCodes.k_FileName)));
        // Ann's score was sent only to the first service, so finding it beside Bo's shows that the
        // second opened the same database.
        Assert.Equal(new[] { "Ann:50", "Bo:20" }, OnlineLeaderBoard.Instance.ToListHighToLow().Select(static s => $"{s.name}:{s.score}"));
    }

    [Fact]
    public void Codes_given_in_the_settings_open_the_games_own_service_and_no_codes_file_is_made()
    {
        // Only the codes are set, with no address, so the client still uses the service started
        // through the host given here.
        using var session = new TestSession(settings: new Dictionary<string, string>
        {
            [GameSettings.k_LeaderboardWriteCode] = "write-code-from-the-settings",
            [GameSettings.k_LeaderboardReadCode] = "read-code-from-the-settings",
        }, localLeaderboard: new WatchedHost());
        var frames = new HeadlessHost();

        OnlineLeaderBoard.Instance.AddScore("Cy", 5);
        frames.Settle();

        Assert.Equal("Cy", Assert.Single(OnlineLeaderBoard.Instance.ToListHighToLow()).name);
        Assert.False(File.Exists(Path.Combine(session.Folder, LeaderboardCodes.k_FileName)));
    }

    /// <summary>
    /// Names are stored with at most 16 characters, counted after cleaning. Full-width letters
    /// become plain ones, "/" and "|" are dropped and runs of spaces become one. In the third case
    /// "abc d e" takes 7 characters and each ligature opens into three, so three of the four fit: 7
    /// + 9 = 16. In the last, the cut after 16 characters leaves a space at the end, which is
    /// dropped too, giving 15.
    /// </summary>
    [Theory]
    [InlineData("NIGHTRIDER EXPRESS!", "NIGHTRIDER EXPRE")]
    [InlineData("Ｆｕｌｌ　Ｗｉｄｔｈ　Ｒｉｄｅｒ", "Full Width Rider")]
    [InlineData("a/b|c   d\u00A0\u00A0eﬃﬃﬃﬃ", "abc d effiffiffi")]
    [InlineData("FIFTEEN CHARSXY Z", "FIFTEEN CHARSXY")]
    public void A_nameplate_longer_than_the_service_takes_is_cut_so_the_score_is_kept(string nameplate, string stored)
    {
        using var session = new TestSession(localLeaderboard: new WatchedHost());
        var frames = new HeadlessHost();

        OnlineLeaderBoard.Instance.AddScore(nameplate, 77);
        frames.Settle();

        Assert.False(OnlineLeaderBoard.Instance.isOffline);
        OnlineLeaderBoard.Score score = Assert.Single(OnlineLeaderBoard.Instance.ToListHighToLow());
        Assert.Equal((stored, 77), (score.name, score.score));
    }
}
