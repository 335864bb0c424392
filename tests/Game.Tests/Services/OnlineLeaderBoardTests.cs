/*
 * Drives the leaderboard client over a fake HTTP stack and checks the exact addresses it asks, the
 * list and standing it keeps, and what it logs. Client starts a session with a full set of
 * settings, puts the fake stack under it and returns the new client. Tests then set the fake's
 * answers, submit a score or run, and call Settle, which steps frames until no request is under
 * way. Checks on requests compare the whole sequence, so an extra, missing or reordered request
 * fails them.
 */
using System.Net;
using System.Net.Http;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Game.Platform;
using KelvoChase.Game.Services;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.Services;

/// <summary>The client against a fake HTTP stack: the addresses it asks, what it keeps, how it fails.</summary>
public sealed class OnlineLeaderBoardTests : IDisposable
{
    private const string k_Write = "Wr1teC0deSecret";
    private const string k_Read = "r3adc0de";
    private const string k_Plain = "http://board.test/";

    private readonly TestSession m_Session = new(start: false);
    private readonly HeadlessHost m_Host = new();
    private readonly FakeLeaderboardHttp m_Http = new();

    /// <summary>
    /// The log history is shared, so each test starts with an empty one and finds only messages
    /// from its own session.
    /// </summary>
    public OnlineLeaderBoardTests() => Log.ClearHistory();

    public void Dispose() => m_Session.Dispose();

    /// <summary>
    /// Starts the session and returns the client that talks to the fake stack. Entries in more
    /// replace the defaults of the same name. With logFromTheClientOn the history is emptied
    /// between the session's start and the making of the tested connection, so messages logged by
    /// both are then found once.
    /// </summary>
    private OnlineLeaderBoard Client(Dictionary<string, string>? more = null, bool logFromTheClientOn = false)
    {
        var settings = new Dictionary<string, string>
        {
            [GameSettings.k_LeaderboardUrl] = k_Plain,
            [GameSettings.k_LeaderboardWriteCode] = k_Write,
            [GameSettings.k_LeaderboardReadCode] = k_Read,
        };
        foreach ((string name, string value) in more ?? new Dictionary<string, string>())
            settings[name] = value;
        GameServices session = m_Session.Start(settings: settings);
        // The session made a connection of its own; what the one under test logs is kept apart.
        if (logFromTheClientOn)
            Log.ClearHistory();
        LeaderboardTestKit.UseFakeConnection(session, m_Session.Folder, m_Http);
        // Read only now, because the line above destroyed the session's first client and made
        // another.
        return OnlineLeaderBoard.Instance;
    }

    /// <summary>
    /// Covers the parser's edge cases: 99999999999 is beyond a 32-bit integer and gives 0, as "ten"
    /// does, yet the entry keeps its name. Blank lines and "\r\n" endings make no entries. Bad and
    /// Big, both with 0, stay in the order of the answer.
    /// </summary>
    public static TheoryData<string, string[]> Lists => new()
    {
        // The answer, then each entry as name:score:seconds:text:date, best first.
        { "Bo|10\nAl|30\nCy|20", new[] { "Al:30:0::", "Cy:20:0::", "Bo:10:0::" } },
        { "Ann|12|7|hi|2026-01-01T00:00:00Z", new[] { "Ann:12:7:hi:2026-01-01T00:00:00Z" } },
        { "A line without fields", new[] { "A line without fields:0:0::" } },
        { "Bad|ten|x\nBig|99999999999", new[] { "Bad:0:0::", "Big:0:0::" } },
        { "\n\nA|1\r\n\r\nB|2\n", new[] { "B:2:0::", "A:1:0::" } },
        { "", System.Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_cached_answer_parses_into_entries_best_first_with_missing_and_bad_fields_as_zero_or_empty(string answer, string[] expected)
    {
        OnlineLeaderBoard client = Client();
        // Written straight into the cache, so only the parsing is tested and no request is sent.
        client.highScores = answer;

        List<OnlineLeaderBoard.Score> list = client.ToListHighToLow();

        Assert.Equal(expected, list.Select(static s => $"{s.name}:{s.score}:{s.seconds}:{s.text}:{s.dateString}"));
    }

    /// <summary>
    /// "/" would split the path and "|" separates the fields of a list, so both are removed from
    /// the name. What remains is percent-encoded as UTF-8, so that "ë" becomes %C3%AB. A name of
    /// nothing but those two signs leaves an empty segment and is still sent.
    /// </summary>
    [Theory]
    [InlineData("VARKO", "VARKO")]
    [InlineData("Ze/d|x", "Zedx")]
    [InlineData("//||", "")]
    [InlineData("Zoë Q", "Zo%C3%AB%20Q")]
    [InlineData("a+b?c#%", "a%2Bb%3Fc%23%25")]
    public void A_submission_sends_the_cleaned_escaped_name_then_fetches_the_list_into_the_cache(string name, string segment)
    {
        OnlineLeaderBoard client = Client();
        m_Http.ListIs("Al|30\nBo|10");

        client.AddScore(name, 42);
        m_Host.Settle();

        // AbsoluteUri keeps the escapes as they are sent, and the order shows that the list is
        // asked for only after the submission.
        Assert.Equal(new[] { $"{k_Plain}{k_Write}/add/{segment}/42", $"{k_Plain}{k_Read}/pipe/10" }, m_Http.Asked.Select(static u => u.AbsoluteUri));
        Assert.Equal("Al|30\nBo|10", client.highScores);
        Assert.True(client.hasList);
        Assert.False(client.isOffline);
    }

    /// <summary>(how the service answers the replay, the addresses asked after it.)</summary>
    public static TheoryData<HttpStatusCode, string[]> RunAnswers => new()
    {
        { HttpStatusCode.OK, new[] { "pipe/10" } },
        // A service of before replays: the score still goes in through add.
        { HttpStatusCode.NotFound, new[] { "add/VARKO/42", "pipe/10" } },
        { HttpStatusCode.MethodNotAllowed, new[] { "add/VARKO/42", "pipe/10" } },
        // Re-played and not reproduced: the run's score is still entered, unmarked, where add is open.
        { HttpStatusCode.UnprocessableEntity, new[] { "add/VARKO/42", "pipe/10" } },
        { HttpStatusCode.ServiceUnavailable, new[] { "add/VARKO/42", "pipe/10" } },
        // A service of another game version cannot read the replay.
        { HttpStatusCode.BadRequest, new[] { "add/VARKO/42", "pipe/10" } },
        // No answer (0: the network failed): the run may have gone in, and an add of the same score changes nothing.
        { (HttpStatusCode)0, new[] { "add/VARKO/42", "pipe/10" } },
        // A failing service (it answered): the list is still fetched, nothing more is sent.
        { HttpStatusCode.InternalServerError, new[] { "pipe/10" } },
    };

    [Theory]
    [MemberData(nameof(RunAnswers))]
    public void A_run_goes_with_its_replay_and_falls_back_to_add_where_the_service_takes_no_replays_or_did_not_reproduce_it(HttpStatusCode answer, string[] after)
    {
        OnlineLeaderBoard client = Client();
        // Only the run request gets the answer under test; the add and list requests succeed, so
        // that what follows depends on that answer alone. The status 0 is not sent but turned into
        // a thrown network error.
        m_Http.Answer = uri => uri.AbsolutePath.Contains("/run/", StringComparison.Ordinal)
            ? answer == 0 ? throw new HttpRequestException("the line went dead") : FakeLeaderboardHttp.Text(answer == HttpStatusCode.OK ? "OK 42" : "no", answer)
            : FakeLeaderboardHttp.Text(uri.AbsolutePath.Contains("/pipe/", StringComparison.Ordinal) ? "VARKO|42" : "OK");

        client.SubmitRun("VARKO", 42, null, [1, 2, 3]);
        m_Host.Settle();

        string[] asked = m_Http.Asked.Select(static u => u.AbsolutePath).ToArray();
        Assert.Equal($"/{k_Write}/run/VARKO", asked[0]);
        // Builds the expected paths from the short forms: list requests start with the read code,
        // submissions with the write code. For a 404 this gives an add and then a list request,
        // and nothing after them.
        Assert.Equal(after.Select(a => "/" + (a.StartsWith("pipe", StringComparison.Ordinal) ? k_Read : k_Write) + "/" + a), asked[1..]);
        Assert.Equal("VARKO|42", client.highScores);
    }

    [Fact]
    public void The_secure_setting_moves_submissions_to_the_https_base_while_the_list_stays_on_the_plain_one()
    {
        // The secure address has a path of its own and no "/" at its end; the address expected
        // below shows that the client keeps that path and puts in the missing separator.
        OnlineLeaderBoard client = Client(new Dictionary<string, string>
        {
            [GameSettings.k_LeaderboardUseSecure] = "true",
            [GameSettings.k_LeaderboardSecureUrl] = "https://secure.test/lb",
        });

        client.AddScore("VARKO", 7);
        m_Host.Settle();

        Assert.True(client.IUpgradedAndGotSSL);
        Assert.Equal(new[] { $"https://secure.test/lb/{k_Write}/add/VARKO/7", $"{k_Plain}{k_Read}/pipe/10" }, m_Http.Asked.Select(static u => u.AbsoluteUri));
        Assert.False(Log.Contains(LogLevel.Warning, "plain HTTP"));
    }

    [Fact]
    public void Without_the_secure_setting_a_warning_says_some_platforms_need_https()
    {
        // Making the client is enough for the warning: no score is submitted and no frame is
        // stepped.
        Client();
        Assert.True(Log.Contains(LogLevel.Warning, "some platforms allow only HTTPS"));
    }

    public static TheoryData<string> Failures => new() { "refused", "timeout", "forbidden", "error page", "too long" };

    /// <summary>
    /// Gives the fake's answer for each kind of failure. A time limit that runs out reaches callers
    /// of HttpClient as a TaskCanceledException, hence that type. The "too long" answer has status
    /// 200 and well-formed lines, 7 × 60,000 = 420,000 characters, so that nothing but its length
    /// can make it fail.
    /// </summary>
    private Func<Uri, HttpResponseMessage> Failing(string kind) => kind switch
    {
        // A network error whose message carries the whole address, code and all.
        "refused" => static uri => throw new HttpRequestException($"Connection refused while asking {uri.AbsoluteUri}"),
        "timeout" => static _ => throw new TaskCanceledException("The request timed out."),
        "forbidden" => static _ => FakeLeaderboardHttp.Text("wrong code", HttpStatusCode.Forbidden),
        // An error answer that happens to look like a list must not become one.
        "error page" => static _ => FakeLeaderboardHttp.Text("Mallory|999999", HttpStatusCode.InternalServerError),
        "too long" => static _ => FakeLeaderboardHttp.Text(string.Concat(Enumerable.Repeat("Name|1\n", 60_000))),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_leaves_the_list_empty_marks_the_board_offline_and_never_logs_the_write_code(string kind)
    {
        OnlineLeaderBoard client = Client();
        // An earlier list is put in the cache, so that finding it empty below proves the failure
        // cleared it.
        client.highScores = "Old|5";
        m_Http.Answer = Failing(kind);

        client.AddScore("VARKO", 42);
        m_Host.Settle();

        Assert.True(client.isOffline);
        Assert.Equal(string.Empty, client.highScores);
        Assert.Empty(client.ToListHighToLow());
        // The address is logged with the code replaced by asterisks, while the name and score stay
        // readable.
        Assert.True(Log.Contains(LogLevel.Warning, "The score could not be submitted (http://board.test/****/add/VARKO/42)"));
        Assert.DoesNotContain(Log.History, static e => e.Message.Contains(k_Write, StringComparison.Ordinal));
        // The failed list request's address holds the read code: masked the same way.
        Assert.DoesNotContain(Log.History, static e => e.Message.Contains(k_Read, StringComparison.Ordinal));

        // The next good answer brings the board back.
        m_Http.ListIs("VARKO|42");
        // Nothing is reset in between: the same client must recover through an ordinary
        // submission.
        client.AddScore("VARKO", 42);
        m_Host.Settle();
        Assert.False(client.isOffline);
        Assert.Equal("VARKO", Assert.Single(client.ToListHighToLow()).name);
    }

    [Fact]
    public void With_no_address_and_no_service_of_its_own_a_submission_only_marks_the_board_offline()
    {
        // Started without settings and without a host for a local service, so the client has
        // nowhere to send a request.
        m_Session.Start();
        OnlineLeaderBoard client = OnlineLeaderBoard.Instance;

        client.AddScore("VARKO", 42);
        m_Host.Settle();

        Assert.True(client.isOffline);
        Assert.Empty(client.ToListHighToLow());
        // The submission is counted even though no request could be made for it.
        Assert.Equal(1, client.submissions);
    }

    [Fact]
    public void Without_a_write_code_nothing_is_submitted_but_the_list_is_still_fetched()
    {
        OnlineLeaderBoard client = Client(new Dictionary<string, string> { [GameSettings.k_LeaderboardWriteCode] = "" });
        m_Http.ListIs("Al|30");

        client.AddScore("VARKO", 42);
        m_Host.Settle();

        // One request in all: the add is left out, and the list needs only the read code.
        Assert.Equal(new[] { $"{k_Plain}{k_Read}/pipe/10" }, m_Http.Asked.Select(static u => u.AbsoluteUri));
        Assert.True(Log.Contains(LogLevel.Warning, "No leaderboard write code is set"));
        Assert.Equal("Al", Assert.Single(client.ToListHighToLow()).name);
    }

    /// <summary>(setting, code that would leave its one path segment.)</summary>
    public static TheoryData<string, string> UnsafeCodes => new()
    {
        { GameSettings.k_LeaderboardWriteCode, "w/../../elsewhere" },
        { GameSettings.k_LeaderboardWriteCode, "w?x=" },
        { GameSettings.k_LeaderboardWriteCode, "w#frag" },
        { GameSettings.k_LeaderboardWriteCode, ".." },
        { GameSettings.k_LeaderboardWriteCode, "w%2F.." },
        { GameSettings.k_LeaderboardWriteCode, "w\\up" },
        { GameSettings.k_LeaderboardWriteCode, "w code" },
        { GameSettings.k_LeaderboardReadCode, "r/../../elsewhere" },
    };

    /// <summary>
    /// Each code would change the shape of the address instead of filling one segment: ".." climbs
    /// a level, "/" adds segments, "?" and "#" end the path, and "%2F" is an escaped "/". A faulty
    /// read code stops submissions as well, since no request at all may be sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnsafeCodes))]
    public void A_code_that_would_leave_the_base_address_is_refused_with_one_line_and_the_board_stays_offline(string setting, string code)
    {
        // The session's own connection reads the same setting, so the log is emptied after it;
        // otherwise the single error line expected below could be found twice.
        OnlineLeaderBoard client = Client(new Dictionary<string, string> { [setting] = code }, logFromTheClientOn: true);

        client.AddScore("VARKO", 42);
        m_Host.Settle();

        Assert.Empty(m_Http.Asked);
        Assert.True(client.isOffline);
        Assert.Single(Log.History, static e => e.Level == LogLevel.Error && e.Message.Contains("would take requests outside", StringComparison.Ordinal));
        // The message must name the setting, so that the reader knows which one to correct.
        Assert.Contains(Log.History, e => e.Message.Contains(setting, StringComparison.Ordinal));
        // Had it been used, it would follow a "/" of an address.
        Assert.DoesNotContain(Log.History, e => e.Message.Contains("/" + code, StringComparison.Ordinal));
    }

    [Fact]
    public void A_score_for_a_board_goes_to_that_board_whose_list_and_rank_the_client_then_keeps()
    {
        OnlineLeaderBoard client = Client();
        // Answers by the kind of request, whichever board it names. Lines around the player begin
        // with their rank, so the name is the second field there, not the first as in the list.
        m_Http.Answer = static uri => FakeLeaderboardHttp.Text(
            uri.AbsolutePath.EndsWith("/pipe/10", StringComparison.Ordinal) ? "Ann|90\nVARKO|42"
            : uri.AbsolutePath.Contains("/rank/", StringComparison.Ordinal) ? "2|2|42"
            : uri.AbsolutePath.Contains("/around/", StringComparison.Ordinal) ? "1|Ann|90|0||d\n2|VARKO|42|0||d\n" : "OK");
        // Belongs to the all-time board, so it must not be left in the cache once the client has
        // moved to the week's board.
        client.highScores = "Old|5";

        // The rank is asked at once, but only sent once the submission and its list are answered.
        client.AddScore("VARKO", 42, "week-2026-W10");
        client.RefreshRank();
        m_Host.Settle();
        // Asked after the first Settle, so it comes fourth in the sequence of addresses checked
        // below.
        client.RefreshAround();
        m_Host.Settle();

        string board = $"{k_Plain}{k_Read}/board/week-2026-W10/";
        Assert.Equal(
            new[] { $"{k_Plain}{k_Write}/board/week-2026-W10/add/VARKO/42", board + "pipe/10", board + "rank/VARKO", board + "around/VARKO/4" },
            m_Http.Asked.Select(static u => u.AbsoluteUri));
        Assert.Equal(("week-2026-W10", true), (client.board, client.isWeeklyBoard));
        // Rank, count and score, read from the answer "2|2|42".
        Assert.Equal(new OnlineLeaderBoard.Standing(2, 2, 42), client.standing);
        Assert.Equal(new[] { "1 Ann", "2 VARKO" }, client.around.Select(static s => $"{s.rank} {s.name}"));
        Assert.False(client.isStandingUnderway);

        // Back on the all-time board, the week's list, rank and lines are not shown for it.
        client.AddScore("VARKO", 7);
        // Checked before any frame is stepped: changing the board clears the list, standing and
        // lines at once, without waiting for an answer.
        Assert.Equal((null, string.Empty), (client.board, client.highScores));
        Assert.Null(client.standing);
        Assert.Empty(client.around);
        m_Host.Settle();
        // Index 4 is the fifth request, after the four of the week's board; it has no board
        // segment, which means the all-time board.
        Assert.Equal($"{k_Plain}{k_Write}/add/VARKO/7", m_Http.Asked[4].AbsoluteUri);
    }

    public static TheoryData<string, int, string?> Standings => new()
    {
        // The answer, its status, and the standing kept as rank/count/score (null for none).
        { "3|10|500", 200, "3/10/500" },
        { "3|10|500\n", 200, "3/10/500" },
        { "1|1|0", 200, "1/1/0" },
        { "0|10|500", 200, null },
        { "11|10|500", 200, null },
        { "x|10|500", 200, null },
        { "-3|10|500", 200, null },
        { "3|10", 200, null },
        { "", 200, null },
        { "Not found", 404, null },
        { "3|10|500", 500, null },
    };

    /// <summary>
    /// A standing needs three numbers and a rank from 1 to the count: of 10 players, 0 and 11 are
    /// both turned down. A score of 0 and a line break at the end are accepted. A 404 leaves no
    /// standing but the service did answer, while a 500 marks the board offline and its body is
    /// ignored, however well formed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Standings))]
    public void Only_a_well_formed_rank_answer_is_a_standing_and_a_404_is_no_outage(string answer, int status, string? kept)
    {
        OnlineLeaderBoard client = Client();
        m_Http.Answer = uri => uri.AbsolutePath.Contains("/rank/", StringComparison.Ordinal) ? FakeLeaderboardHttp.Text(answer, (HttpStatusCode)status) : FakeLeaderboardHttp.Text("OK");
        // A submission that succeeds comes first, so the client has a player to ask about and is
        // online; the offline state checked at the end then comes from the rank request alone.
        client.AddScore("VARKO", 42);
        m_Host.Settle();

        client.RefreshRank();
        m_Host.Settle();

        Assert.Equal(kept, client.standing is { } s ? $"{s.rank}/{s.count}/{s.score}" : null);
        Assert.Equal(status == 500, client.isOffline);
    }

    /// <summary>
    /// An ISO week starts on Monday and belongs to the year that holds its Thursday. 1 January 2027
    /// is a Friday whose week has its Thursday on 31 December 2026, hence 2026-W53; Monday 30
    /// December 2024 already belongs to 2025-W01. The last two dates stand on either side of the
    /// change from Sunday to Monday.
    /// </summary>
    [Theory]
    [InlineData("2026-03-04T05:06:07", "week-2026-W10")]
    [InlineData("2026-01-01T00:00:00", "week-2026-W01")]
    [InlineData("2027-01-01T12:00:00", "week-2026-W53")]
    [InlineData("2024-12-30T00:00:00", "week-2025-W01")]
    [InlineData("2026-03-08T23:59:59", "week-2026-W10")]
    [InlineData("2026-03-09T00:00:00", "week-2026-W11")]
    public void The_weekly_board_is_named_by_the_ISO_week_of_the_UTC_date(string utc, string board)
    {
        // The text has no time zone, so the parsed value keeps its clock time as written, and the
        // expected names hold only if WeekBoard takes it as it is.
        Assert.Equal(board, OnlineLeaderBoard.WeekBoard(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
