/*
 * Opens a leaderboard built by hand from scene objects and checks which lines it shows, in what
 * order and with what note. The constructor starts a session on a fake HTTP stack, then builds
 * five score lines, a player's line and a status text under an inactive root. Tests either write
 * the client's cached list directly, which needs no request, or let requests run and step the host
 * through the board's wait. Game time moves only when the host is stepped, while answers arrive in
 * real time.
 */
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.UI;
using KelvoChase.Game.App;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Services;
using KelvoChase.Tests.Shared;
using Board = KelvoChase.Game.Services.Leaderboard;

namespace KelvoChase.Game.Tests.Services;

/// <summary>A board of five lines and the player's line, filled from the client's cached list.</summary>
public sealed class LeaderboardDisplayTests : IDisposable
{
    private readonly TestSession m_Session = new(start: false);
    private readonly HeadlessHost m_Host = new(1f / 60f);
    private readonly FakeLeaderboardHttp m_Http = new();
    private readonly Board m_Board;
    private readonly List<HighscoreUI> m_Lines = new();
    private readonly HighscoreUI m_Player;

    public LeaderboardDisplayTests()
    {
        GameServices session = m_Session.Start(settings: new Dictionary<string, string>
        {
            [GameSettings.k_LeaderboardUrl] = "http://board.test/",
            [GameSettings.k_LeaderboardWriteCode] = "w",
            [GameSettings.k_LeaderboardReadCode] = "r",
        });
        // Replaces the session's client, so it must come before a test takes
        // OnlineLeaderBoard.Instance; one taken earlier would be destroyed here.
        LeaderboardTestKit.UseFakeConnection(session, m_Session.Folder, m_Http);

        var root = new SceneObject("Board");
        m_Board = root.AddComponent<Board>();
        var entries = new SceneObject("Entries");
        entries.Transform.SetParent(root.Transform, worldPositionStays: false);
        m_Board.entriesRoot = entries.AddComponent<RectTransform>();
        m_Board.entriesCount = 5;
        for (int i = 0; i < 5; i++)
            m_Lines.Add(Line(entries, "Line " + i));
        // Made after the five score lines, so it starts as the sixth child of the entries. It is
        // not in m_Lines, and Shown(m_Lines) therefore leaves it out.
        m_Player = Line(entries, "Player");
        m_Player.playerName = "YOUR SCORE";
        m_Player.score = "123";
        m_Board.playerEntry = m_Player;
        var status = new SceneObject("Status");
        status.Transform.SetParent(root.Transform, worldPositionStays: false);
        m_Board.statusText = status.AddComponent<Text>();
        root.SetActive(false);
    }

    public void Dispose() => m_Session.Dispose();

    private static HighscoreUI Line(SceneObject parent, string name)
    {
        var line = new SceneObject(name);
        line.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return line.AddComponent<HighscoreUI>();
    }

    /// <summary>
    /// Gives the active lines in the order of the sequence passed in, not in their order on the
    /// board. An empty number or score leaves its space behind, as in " YOUR SCORE " for a player's
    /// line without either.
    /// </summary>
    private static IEnumerable<string> Shown(IEnumerable<HighscoreUI> lines) =>
        lines.Where(static l => l.SceneObject.ActiveSelf).Select(static l => $"{l.number} {l.playerName} {l.score}");

    [Fact]
    public void A_list_of_three_fills_three_lines_best_first_and_puts_the_players_line_last()
    {
        OnlineLeaderBoard.Instance.highScores = "Bo|10\nAl|30\nCy|20";

        m_Board.Open();

        // No frame has been stepped: with a list already in the cache, Open fills the board before
        // it returns.
        Assert.False(m_Board.isPopulating);
        Assert.Equal(new[] { "1 Al 30", "2 Cy 20", "3 Bo 10" }, Shown(m_Lines));
        Assert.True(m_Player.SceneObject.ActiveSelf);
        // The last place is the child count less one: with five score lines and the player's line,
        // index 5.
        Assert.Equal(m_Board.entriesRoot!.Transform.ChildCount - 1, m_Player.Transform.GetSiblingIndex());
        Assert.Equal(string.Empty, m_Player.number);
        Assert.Equal(("YOUR SCORE", "123"), (m_Player.playerName, m_Player.score));
        Assert.False(m_Board.statusText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_player_line_among_the_first_lines_is_kept_for_the_player_and_its_rank_is_skipped()
    {
        // The second of the five lines is the player's, and there is no other.
        m_Player.Transform.SetParent(null);
        // One of the five lines is now the player's, which leaves four for scores. Of the six
        // entries in the list, E and F find no line.
        m_Board.playerEntry = m_Lines[1];
        m_Lines[1].playerName = "YOUR SCORE";
        OnlineLeaderBoard.Instance.highScores = "A|50\nB|40\nC|30\nD|20\nE|10\nF|5";

        m_Board.Open();

        // Rank 2 goes to the third line because the second is passed over. The player's line
        // stands second here only because m_Lines keeps the order of creation; on the board it has
        // moved to the end, as the next check shows.
        Assert.Equal(new[] { "1 A 50", " YOUR SCORE ", "2 B 40", "3 C 30", "4 D 20" }, Shown(m_Lines));
        Assert.Equal(4, m_Lines[1].Transform.GetSiblingIndex());
    }

    [Fact]
    public void Before_any_submission_the_board_asks_for_the_list_itself_and_with_none_shows_only_the_players_line_after_five_seconds()
    {
        // Left active on purpose, so that the empty result below also proves that the board hides
        // lines it has no score for.
        m_Lines[0].SceneObject.SetActive(true);

        m_Board.Open();
        // Answered before the first frame, as on any machine however busy; the board's five seconds are game time.
        m_Host.WaitForAnswers();
        // Stops just short of the five seconds; the further 0.2 brings the total to 5.1, so the
        // wait must end between the two checks.
        m_Host.StepSeconds(4.9f);
        Assert.True(m_Board.isPopulating);
        m_Host.StepSeconds(0.2f);

        Assert.False(m_Board.isPopulating);
        Assert.Empty(Shown(m_Lines));
        Assert.True(m_Player.SceneObject.ActiveSelf);
        Assert.Equal(Board.k_EmptyText, m_Board.statusText!.Content);
        // No score was submitted in this test, so the list request can only have come from opening
        // the board.
        Assert.Contains(m_Http.Asked, uri => uri.AbsolutePath.Contains("/pipe/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_that_comes_during_the_wait_fills_the_board_at_once()
    {
        m_Board.Open();
        m_Host.StepSeconds(1f);
        // Until now list requests were answered with an empty text, so the board is still waiting.
        // The submission below makes the client fetch the list again, and this time it holds Al.
        m_Http.ListIs("Al|30");
        OnlineLeaderBoard.Instance.AddScore("Al", 30);

        // The ten seconds are real time and only keep a failing test from hanging. Had the board's
        // own five seconds of game time run out first, no line would be shown below.
        Assert.True(m_Host.StepUntil(() => !m_Board.isPopulating, TimeSpan.FromSeconds(10)));

        Assert.Equal(new[] { "1 Al 30" }, Shown(m_Lines));
    }

    [Theory]
    [InlineData(true, Board.k_OfflineText)]
    [InlineData(false, Board.k_EmptyText)]
    public void An_empty_board_says_whether_the_service_is_offline_or_has_no_scores(bool offline, string note)
    {
        m_Http.Answer = offline
            ? static _ => throw new System.Net.Http.HttpRequestException("Connection refused")
            : static _ => FakeLeaderboardHttp.Text(string.Empty);
        // Gives the client a finished exchange before the board opens, so that it already knows
        // whether the service failed or answered with nothing.
        OnlineLeaderBoard.Instance.AddScore("VARKO", 1);
        m_Host.Settle();

        m_Board.Open();
        // Just past the board's five seconds, after which it gives up waiting and shows its note.
        m_Host.StepSeconds(5.1f);

        Assert.Empty(Shown(m_Lines));
        Assert.True(m_Board.statusText!.SceneObject.ActiveSelf);
        Assert.Equal(note, m_Board.statusText.Content);
    }
}
