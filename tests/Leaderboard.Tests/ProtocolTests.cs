/*
 * Checks the add and list addresses over HTTP, running each test once for each database that
 * TestService.Databases supplies. A test starts a service, adds scores, and reads them back
 * through the pipe or JSON form, so storage, ranking and formatting are tested together. Where
 * dates matter, a FixedClock is passed in and moved by hand, which lets whole lines be compared
 * exactly. The restart test instead creates its database first and opens two services on it, one
 * after the other.
 */
using System.Net;
using System.Text.Json;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>The addresses and answers the game's client relies on, on each store.</summary>
public sealed class ProtocolTests
{
    private readonly PostgresFixture _postgres;

    public ProtocolTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Added_scores_list_best_first_in_both_forms(string database)
    {
        var clock = new FixedClock();
        await using TestService service = await TestService.StartAsync(database, _postgres, o => o.TimeProvider = clock);

        // A board without scores gives an empty body, not an error or a blank line.
        Assert.Equal("", await service.PipeAsync());
        foreach ((string name, string score) in new[] { ("Ann", "300"), ("Bob", "900"), ("Cy", "500") })
        {
            using HttpResponseMessage added = await service.AddAsync(name, score);
            Assert.Equal(HttpStatusCode.OK, added.StatusCode);
            // One second between adds gives each entry its own date: Ann :07, Bob :08, Cy :09. The
            // dates in the list can then be matched to the right names.
            clock.Now = clock.Now.AddSeconds(1);
        }

        // The fields are name, score, seconds, text and date, and each line ends with a newline,
        // the last included. The short add form leaves seconds at 0 and the text empty.
        Assert.Equal("Bob|900|0||2026-03-04T05:06:08Z\nCy|500|0||2026-03-04T05:06:09Z\nAnn|300|0||2026-03-04T05:06:07Z\n", await service.PipeAsync());
        Assert.Equal([("Bob", 900), ("Cy", 500)], await service.ListAsync(2));
        // A count of 0 means no entries; it is not read as "no limit".
        Assert.Empty(await service.ListAsync(0));

        using HttpResponseMessage json = await service.GetAsync($"{service.ReadCode}/json/10");
        Assert.Equal("application/json", json.Content.Headers.ContentType?.MediaType);
        using JsonDocument document = JsonDocument.Parse(await json.Content.ReadAsStringAsync());
        JsonElement[] entries = document.RootElement.GetProperty("entries").EnumerateArray().ToArray();
        Assert.Equal(["Bob", "Cy", "Ann"], entries.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal([900, 500, 300], entries.Select(e => e.GetProperty("score").GetInt32()));
        Assert.Equal("2026-03-04T05:06:08Z", entries[0].GetProperty("date").GetString());

        // Without a count, the whole list (up to the service's cap).
        using HttpResponseMessage whole = await service.GetAsync($"{service.ReadCode}/pipe");
        Assert.Equal(3, (await whole.Content.ReadAsStringAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task A_name_keeps_only_its_best_result(string database)
    {
        var clock = new FixedClock();
        await using TestService service = await TestService.StartAsync(database, _postgres, o => o.TimeProvider = clock);

        (await service.AddAsync("Dee", "100", "30", "first")).Dispose();
        // Time moves on before the two adds that must not count, so a wrongly replaced row would
        // also show a later date.
        clock.Now = clock.Now.AddMinutes(1);
        (await service.AddAsync("Dee", "40", "99", "worse")).Dispose();
        (await service.AddAsync("Dee", "100", "11", "equal")).Dispose();
        // Neither the lower score with 99 seconds nor the equal score with 11 changes anything: a
        // tie keeps the earlier result whole.
        Assert.Equal("Dee|100|30|first|2026-03-04T05:06:07Z\n", await service.PipeAsync());

        // A better score replaces seconds, text and date along with it.
        clock.Now = clock.Now.AddMinutes(1);
        (await service.AddAsync("Dee", "150", "45", "better")).Dispose();
        // 05:08:07 is the start time plus the two one-minute steps, so the date is that of the
        // better result.
        Assert.Equal("Dee|150|45|better|2026-03-04T05:08:07Z\n", await service.PipeAsync());
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Lists_follow_scores_that_enter_or_stay_below_the_top(string database)
    {
        await using TestService service = await TestService.StartAsync(database, _postgres);
        // Scores run from 10 for p1 to 1200 for p120, all different, so each place in the list can
        // be worked out.
        for (int i = 1; i <= 120; i++)
            (await service.AddAsync($"p{i}", (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture))).Dispose();
        // Read once before the further adds, so that those adds must show up in lists that have
        // already been served.
        Assert.Equal(("p120", 1200), (await service.ListAsync(10))[0]);

        // Below the best hundred, then into the middle of them, then a better score for a listed name.
        (await service.AddAsync("low", "5")).Dispose();
        (await service.AddAsync("mid", "955")).Dispose();
        (await service.AddAsync("p30", "2000")).Dispose();

        List<(string Name, int Score)> top = await service.ListAsync(100);
        Assert.Equal([("p30", 2000), ("p120", 1200)], top[..2]);
        // p30 is first at 2000, then p120 down to p96 (1200 to 960) fill the 25 places at index 1
        // to 25, which puts 955 at index 26.
        Assert.Equal(("mid", 955), top[26]);
        // After mid, 73 places remain. p95 down to p22 is 74 names, less p30, which has moved to
        // the top, so p22 comes last.
        Assert.Equal(("p22", 220), top[^1]);
        List<(string Name, int Score)> all = await service.ListAsync(1000);
        // The 120 names plus low and mid; p30 was replaced, not added a second time.
        Assert.Equal(122, all.Count);
        Assert.Equal(("low", 5), all[^1]);
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task The_longer_add_forms_store_seconds_and_text(string database)
    {
        await using TestService service = await TestService.StartAsync(database, _postgres);

        using HttpResponseMessage withSeconds = await service.AddAsync("Eve", "70", "12");
        using HttpResponseMessage withText = await service.AddAsync("Flo", "80", "34", "fast | lap\n two");
        Assert.Equal(HttpStatusCode.OK, withSeconds.StatusCode);
        Assert.Equal(HttpStatusCode.OK, withText.StatusCode);

        string[][] lines = (await service.PipeAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('|')).ToArray();
        // The pipe and the newline in the text would break the line format, so they come back as
        // plain spacing. The date is left out because this test sets no clock.
        Assert.Equal(["Flo", "80", "34", "fast lap two"], lines[0][..4]);
        Assert.Equal(["Eve", "70", "12", ""], lines[1][..4]);
        // Five fields on each line shows that no separator from the text got through.
        Assert.All(lines, fields => Assert.Equal(5, fields.Length));
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Scores_survive_a_restart_on_the_same_database(string database)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-");
        try
        {
            // Made outside either service, so that both starts open the same database.
            string db = await TestService.NewDatabaseAsync(database, _postgres, folder);
            string write = TestService.NewCode();
            string read = TestService.NewCode();
            // The block disposes the first service before the second starts, so the score must
            // come from the database and not from memory.
            await using (TestService first = await TestService.StartOnAsync(db, o => (o.WriteCode, o.ReadCode) = (write, read)))
            {
                Assert.True(first.Server.BaseAddress.IsLoopback);
                // The address must give the port actually bound, as a client could not connect to
                // port 0.
                Assert.NotEqual(0, first.Server.BaseAddress.Port);
                (await first.AddAsync("Gus", "1234")).Dispose();
            }

            await using TestService second = await TestService.StartOnAsync(db, o => (o.WriteCode, o.ReadCode) = (write, read));
            Assert.Equal([("Gus", 1234)], await second.ListAsync());
        }
        finally
        {
            // Runs after the second service has been disposed at the end of the try block, so it
            // no longer uses the folder.
            folder.Delete(recursive: true);
        }
    }
}
