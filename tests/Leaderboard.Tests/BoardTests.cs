/*
 * Runs the leaderboard service on a clock the test controls, sends it board requests over HTTP and
 * reads the answers back as text. It covers three things: that boards do not mix their entries,
 * which board names accept a score, and which weekly boards outlast the passing of weeks.
 * ListAsync and TextAsync here fetch a named board through the read code, while the service's own
 * ListAsync reads the all-time board, so a test can check that a score went to one and not the
 * other.
 */
using System.Net;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>Named and weekly boards beside the all-time one, on each store.</summary>
public sealed class BoardTests
{
    // FixedClock's day, a Wednesday of ISO week 10.
    private const string ThisWeek = "week-2026-W10";

    private readonly PostgresFixture _postgres;

    public BoardTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Each_board_keeps_its_own_entries_and_answers_every_verb(string database)
    {
        await using TestService service = await TestService.StartAsync(database, _postgres, o => o.TimeProvider = new FixedClock());

        (await service.AddAsync("Ann", "100")).Dispose();
        (await service.GetAsync($"{service.WriteCode}/board/{ThisWeek}/add/Ann/40")).Dispose();
        (await service.GetAsync($"{service.WriteCode}/board/{ThisWeek}/add/Bob/70/12/fast")).Dispose();
        (await service.GetAsync($"{service.WriteCode}/board/spring-cup/add/Cy/5")).Dispose();

        // Ann has 100 on the all-time board and 40 on the week's, so a score kept per player
        // instead of per board would show here.
        Assert.Equal([("Ann", 100)], await service.ListAsync());
        Assert.Equal([("Bob", 70), ("Ann", 40)], await ListAsync(service, ThisWeek));
        Assert.Equal([("Cy", 5)], await ListAsync(service, "spring-cup"));
        // A board nobody wrote to answers 200 with no lines, not 404, since ListAsync fails on any
        // other status.
        Assert.Empty(await ListAsync(service, "never-written"));

        using HttpResponseMessage json = await service.GetAsync($"{service.ReadCode}/board/{ThisWeek}/json/1");
        Assert.Contains("\"name\":\"Bob\"", await json.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Ann is second of the two entries on the week's board with 40, but first and alone on the
        // all-time board with 100.
        Assert.Equal("2|2|40", await TextAsync(service, $"{service.ReadCode}/board/{ThisWeek}/rank/Ann"));
        Assert.Equal("1|1|100", await TextAsync(service, $"{service.ReadCode}/rank/Ann"));
        // Asked for the entries around Ann, the board starts with Bob, who stands above her with
        // 70. His line carries the 12 and the "fast" that were sent with his score.
        Assert.StartsWith("1|Bob|70|12|fast|", await TextAsync(service, $"{service.ReadCode}/board/{ThisWeek}/around/Ann/1"), StringComparison.Ordinal);

        // The board's codes are the service's: a read code writes to no board.
        using HttpResponseMessage readWrites = await service.GetAsync($"{service.ReadCode}/board/spring-cup/add/Eve/9");
        Assert.Equal(HttpStatusCode.Forbidden, readWrites.StatusCode);
    }

    /// <summary>(board segment as sent, status of a submission to it.)</summary>
    public static TheoryData<string, HttpStatusCode> Submissions() => new()
    {
        { ThisWeek, HttpStatusCode.OK },
        { "week-2026-W09", HttpStatusCode.Conflict },
        { "week-2026-W11", HttpStatusCode.Conflict },
        { "week-2025-W10", HttpStatusCode.Conflict },
        { "a", HttpStatusCode.OK },
        { new string('z', 32), HttpStatusCode.OK },
        { "cup-2026", HttpStatusCode.OK },
        { "weekly", HttpStatusCode.OK },
        // Week names that name no week, and names outside a-z, 0-9 and '-'.
        { "week-2026-W54", HttpStatusCode.BadRequest },
        // 2026 has a 53rd ISO week, 2027 has none.
        { "week-2026-W53", HttpStatusCode.Conflict },
        { "week-2027-W53", HttpStatusCode.BadRequest },
        { "week-2026-w10", HttpStatusCode.BadRequest },
        { "week-2026-W00", HttpStatusCode.BadRequest },
        { "week-2026-10", HttpStatusCode.BadRequest },
        { "week-", HttpStatusCode.BadRequest },
        { new string('z', 33), HttpStatusCode.BadRequest },
        { "Spring", HttpStatusCode.BadRequest },
        { "spring_cup", HttpStatusCode.BadRequest },
        { "spring%20cup", HttpStatusCode.BadRequest },
        { "caf%C3%A9", HttpStatusCode.BadRequest },
        { "a%FFb", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Submissions))]
    public async Task Only_real_board_names_take_scores_and_of_the_weeks_only_the_current_one(string board, HttpStatusCode status)
    {
        // The clock stands in week 10 of 2026. Well-formed names of other weeks, such as week 9 or
        // 11, therefore get 409, while a name that breaks the rules gets 400.
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres, o => o.TimeProvider = new FixedClock());

        using HttpResponseMessage answer = await service.GetAsync($"{service.WriteCode}/board/{board}/add/Ann/10");

        Assert.Equal(status, answer.StatusCode);
        // Whatever the answer, nothing may spill onto the all-time board.
        Assert.Empty(await service.ListAsync());
        if (status == HttpStatusCode.OK)
            Assert.Equal([("Ann", 10)], await ListAsync(service, board));
        // A board that may not take scores can still be read, as a past week's results are.
        using HttpResponseMessage read = await service.GetAsync($"{service.ReadCode}/board/{board}/pipe/10");
        // A 409 on writing turns into 200 on reading, so week-2026-W09 can be listed, but
        // week-2026-W54 gets 400 both times.
        Assert.Equal(status == HttpStatusCode.BadRequest ? HttpStatusCode.BadRequest : HttpStatusCode.OK, read.StatusCode);
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Weeks_older_than_the_kept_ones_are_deleted_and_nothing_else(string database)
    {
        // Kept in a variable because the test moves this clock while the service is running on it.
        var clock = new FixedClock();
        await using TestService service = await TestService.StartAsync(database, _postgres, o =>
        {
            o.TimeProvider = clock;
            o.KeepWeeks = 1;
        });

        // The status is not checked here, so only the lists read later tell whether a score was
        // stored.
        async Task AddAsync(string board, string name) => (await service.GetAsync($"{service.WriteCode}/board/{board}/add/{name}/10")).Dispose();
        await AddAsync("week-2026-W10", "w10");
        await AddAsync("weekly", "plain");
        await AddAsync("week-cup", "cup");
        (await service.AddAsync("allTime", "10")).Dispose();

        // Seven days on from 4 March is 11 March, in week 11. With one week kept besides the
        // current one, week 10 must still be listed.
        clock.Now = clock.Now.AddDays(7);
        await AddAsync("week-2026-W11", "w11");
        Assert.Equal([("w10", 10)], await ListAsync(service, "week-2026-W10"));

        // Week 12 keeps week 11 and lets week 10 go; every board that is not a week stays.
        clock.Now = clock.Now.AddDays(7);
        await AddAsync("week-2026-W12", "w12");
        Assert.Empty(await ListAsync(service, "week-2026-W10"));
        Assert.Equal([("w11", 10)], await ListAsync(service, "week-2026-W11"));
        Assert.Equal([("plain", 10)], await ListAsync(service, "weekly"));
        Assert.Equal([("allTime", 10)], await service.ListAsync());
        using HttpResponseMessage gone = await service.GetAsync($"{service.ReadCode}/board/week-2026-W10/rank/w10");
        // Listing a deleted week gives 200 and no entries, but asking for one player's rank there
        // gives 404.
        Assert.Equal(HttpStatusCode.NotFound, gone.StatusCode);
    }

    /// <summary>
    /// Takes the first two fields of each line, so "Bob|70|12|fast|..." becomes ("Bob", 70). An
    /// empty body gives an empty list, and no more than 10 entries are asked for.
    /// </summary>
    private static async Task<List<(string Name, int Score)>> ListAsync(TestService service, string board) =>
        (await TextAsync(service, $"{service.ReadCode}/board/{board}/pipe/10")).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('|'))
            .Select(fields => (fields[0], int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();

    /// <summary>
    /// The status is asserted before the body is read, so an error text cannot be parsed as entries
    /// or pass for an empty board.
    /// </summary>
    private static async Task<string> TextAsync(TestService service, string path)
    {
        using HttpResponseMessage response = await service.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }
}
