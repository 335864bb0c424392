/*
 * Sends the service odd, malformed and excessive requests and checks both the status of the answer
 * and what is stored afterwards, so that a refused request that still wrote something is caught.
 * The name tables pair an input with the name it should be stored under, or with null where a 400
 * is due. Each test starts a service of its own and sets the limits it needs there, so it can
 * count on a board that holds only its own scores.
 */
using System.Net;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>What a request may put in the address, and what of it may reach the list.</summary>
public sealed class HostileInputTests
{
    private readonly PostgresFixture _postgres;

    public HostileInputTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    /// <summary>(database, name segment exactly as sent, stored name or null for a 400).</summary>
    public static TheoryData<string, string, string?> Names()
    {
        (string Segment, string? Stored)[] cases =
        [
            (Escape("a' OR '1'='1"), "a' OR '1'='1"),
            (Escape("');DROP TABLE--"), "');DROP TABLE--"),
            (Escape("Bo\u0001b\u0007\u001b\u007f"), "Bob"),
            // The server itself refuses a NUL anywhere in the path.
            (Escape("Bo\u0000b"), null),
            (Escape("\u202Eevil\u202C\u2066"), "evil"),
            (Escape("A\u200Bd\u200Da\uFEFF\u2060"), "Ada"),
            (Escape("\uFF22\uFF4F\uFF42"), "Bob"),
            (Escape("e\u0301t\u00E9"), "\u00E9t\u00E9"),
            (Escape("  Two \t  words "), "Two words"),
            (Escape("line\nbreak|pipe"), "linebreakpipe"),
            ("Al%2Fice", "Alice"),
            ("Al%2fice", "Alice"),
            (Escape("Lit%2F"), "Lit%2F"),
            (Escape(new string('x', 16)), new string('x', 16)),
            (Escape(new string('x', 17)), null),
            (Escape("\u200B\u200E\u202E"), null),
            (Escape("   "), null),
            (Escape("%%%"), "%%%"),
            // Escapes that are not UTF-8 are not text: once they were stored as "%FF".
            ("a%FFb", null),
            ("a%C3", null),
            ("%ED%A0%80", null),
            ("%C3%A9t%C3%A9", "\u00E9t\u00E9"),
            ("100%zz", "100%zz"),
            ("", null),
        ];
        // Crosses each case with both databases, as a quote or an odd character could be handled
        // differently by each.
        var data = new TheoryData<string, string, string?>();
        foreach (string database in new[] { TestService.Sqlite, TestService.Postgres })
            foreach ((string segment, string? stored) in cases)
                data.Add(database, segment, stored);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Names_are_cleaned_or_refused_and_stored_only_as_data(string database, string segment, string? stored)
    {
        // This earlier row has to survive the odd names, among them one that tries to drop a
        // table.
        await using TestService service = await TestService.StartAsync(database, _postgres);
        (await service.AddAsync("Keeper", "10")).Dispose();

        using HttpResponseMessage response = await service.GetAsync($"{service.WriteCode}/add/{segment}/500");

        Assert.Equal(stored is null ? HttpStatusCode.BadRequest : HttpStatusCode.OK, response.StatusCode);
        // With 500 the new name is listed above Keeper's 10. After a 400 only Keeper is left.
        List<(string Name, int Score)> expected = stored is null ? [("Keeper", 10)] : [(stored, 500), ("Keeper", 10)];
        Assert.Equal(expected, await service.ListAsync());
    }

    /// <summary>(request target with {w} for the write code, name stored or null for a 400.)</summary>
    public static TheoryData<string, string?> DotTargets() => new()
    {
        // Routed as "/{w}/add/trav/5" once resolved, while the name by position was the write code.
        { "/x/%2e%2e/{w}/add/trav/5", null },
        { "/x/%2E%2e/{w}/add/trav/5", null },
        { "/a/b/../../{w}/add/x/../dotnm/7", null },
        { "/{w}/./add/dot/5", null },
        { "/{w}/add/./5", null },
        { "/{w}/add/%2E/5", null },
        { "/{w}/add/Ann/5/1/%2e%2E", null },
        { "http://127.0.0.1/x/../{w}/add/abs/5", null },
        { "http://127.0.0.1/x/%2E%2E/{w}/add/abs/5", null },
        // Dots that are not a whole segment are ordinary characters.
        { "/{w}/add/%2e%2e%2e/5", "..." },
        { "/{w}/add/a..b/5", "a..b" },
        { "/{w}/add/.x/5", ".x" },
    };

    [Theory]
    [MemberData(nameof(DotTargets))]
    public async Task Targets_with_dot_segments_are_refused_plain_or_escaped(string target, string? stored)
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres);

        // The target goes out raw because Uri, which HttpClient uses, resolves dot segments before
        // sending: "/x/../y" would arrive as "/y" and the case would test nothing.
        HttpStatusCode status = await service.RawGetAsync(target.Replace("{w}", service.WriteCode, StringComparison.Ordinal));

        Assert.Equal(stored is null ? HttpStatusCode.BadRequest : HttpStatusCode.OK, status);
        // The expected score is what follows the last slash of the target, so "/{w}/add/a..b/5"
        // expects ("a..b", 5). It is parsed only for accepted targets, since a refused one may end
        // in text that is no number.
        Assert.Equal(stored is null ? [] : [(stored, int.Parse(target[(target.LastIndexOf('/') + 1)..], System.Globalization.CultureInfo.InvariantCulture))], await service.ListAsync());
    }

    [Theory]
    [InlineData(1100)]
    [InlineData(10_000)]
    public async Task Overlong_addresses_are_refused(int length)
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres);

        using HttpResponseMessage response = await service.AddAsync(new string('n', length), "1");

        // A name of 17 characters gets 400, yet these get 414, so the length of the address is
        // judged before the name.
        Assert.Equal(HttpStatusCode.RequestUriTooLong, response.StatusCode);
        Assert.Empty(await service.ListAsync());
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("2147483648")]
    [InlineData("99999999999999999999999")]
    [InlineData("1e3")]
    [InlineData("0x10")]
    [InlineData("+5")]
    [InlineData("%205")]
    [InlineData("1.5")]
    [InlineData("\uFF15")]
    [InlineData("\u0665")]
    [InlineData("NaN")]
    public async Task Scores_and_seconds_outside_plain_decimal_range_are_refused(string number)
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres);
        // "%205" is already escaped, a space and a 5, and escaping it again would send a literal
        // percent sign. The others are escaped here, so "+5" goes out as "%2B5".
        string escaped = number.StartsWith('%') ? number : Uri.EscapeDataString(number);

        using HttpResponseMessage score = await service.GetAsync($"{service.WriteCode}/add/Ann/{escaped}");
        using HttpResponseMessage seconds = await service.GetAsync($"{service.WriteCode}/add/Ann/5/{escaped}");
        using HttpResponseMessage count = await service.GetAsync($"{service.ReadCode}/pipe/{escaped}");

        // The same text is tried as score, as seconds and as a count of entries to list. The first
        // two follow one rule, the third a looser one.
        Assert.Equal(HttpStatusCode.BadRequest, score.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, seconds.StatusCode);
        // A count of plain digits is never refused for being large: see the counts' own table.
        bool digits = number.All(char.IsAsciiDigit);
        // Only 2147483648 and the long run of nines are digits throughout, so they expect 200 here
        // and 400 above. IsAsciiDigit keeps out the full-width and Arabic-Indic fives, which
        // IsDigit would let in.
        Assert.Equal(digits ? HttpStatusCode.OK : HttpStatusCode.BadRequest, count.StatusCode);
        Assert.Empty(await service.ListAsync());
    }

    /// <summary>(count as sent, rows listed) with five scores stored and a cap of three.</summary>
    public static TheoryData<string, int> Counts() => new()
    {
        { "0", 0 },
        { "2", 2 },
        { "3", 3 },
        { "4", 3 },
        // One rule on either side of the 32-bit edge, and far beyond it.
        { "2147483647", 3 },
        { "2147483648", 3 },
        { "99999999999999999999999", 3 },
        { "0000000000000000000000002", 2 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public async Task A_count_above_the_cap_lists_the_cap(string count, int rows)
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres, o => o.MaxListLength = 3);
        // Stores p1 to p5 with 10 to 50, two more than the cap, so a count that ignored the cap
        // would list five.
        for (int i = 1; i <= 5; i++)
            (await service.AddAsync($"p{i}", $"{i}0")).Dispose();

        foreach (string form in new[] { "pipe", "json" })
        {
            using HttpResponseMessage response = await service.GetAsync($"{service.ReadCode}/{form}/{count}");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            string body = await response.Content.ReadAsStringAsync();
            // Each pipe entry ends in a line break, so the breaks count the entries; in JSON the
            // length of the "entries" array does. A count of 0 gives none in either form, still
            // with a 200.
            int listed = form == "pipe" ? body.Count(c => c == '\n') : System.Text.Json.JsonDocument.Parse(body).RootElement.GetProperty("entries").GetArrayLength();
            Assert.Equal(rows, listed);
        }
    }

    [Theory]
    [InlineData("add")]
    [InlineData("add/")]
    [InlineData("add//5")]
    [InlineData("add/Ann")]
    [InlineData("add/Ann/5/1/note/more")]
    [InlineData("add/Ann/5/1/a%FFb")]
    public async Task Malformed_submissions_answer_400_and_a_wrong_code_still_403(string rest)
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres);

        using HttpResponseMessage malformed = await service.GetAsync($"{service.WriteCode}/{rest}");
        using HttpResponseMessage wrongCode = await service.GetAsync($"{service.ReadCode}/{rest}");

        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.StartsWith("Bad request: ", await malformed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The same broken path under the read code gets 403 and not 400, so the code is checked
        // before the shape of the rest.
        Assert.Equal(HttpStatusCode.Forbidden, wrongCode.StatusCode);
        Assert.Empty(await service.ListAsync());
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("007", 7)]
    [InlineData("2147483647", int.MaxValue)]
    public async Task Scores_at_the_ends_of_the_range_are_stored(string number, int stored)
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres);

        using HttpResponseMessage response = await service.AddAsync("Ann", number, number);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The number is sent both as score and as seconds, so "007" must come back as "Ann|7|7||":
        // leading zeros are dropped and the note stays empty.
        Assert.StartsWith($"Ann|{stored}|{stored}||", await service.PipeAsync());
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Only_the_write_code_writes_and_the_read_code_alone_reads(string database)
    {
        await using TestService service = await TestService.StartAsync(database, _postgres);
        // Differs from the write code in its last character alone: a final 0 becomes 1, anything
        // else becomes 0. That makes it wrong for certain and still of the right length.
        string nearMiss = service.WriteCode[..^1] + (service.WriteCode[^1] == '0' ? '1' : '0');

        // Besides the near miss, these try the service's other code, a change of case, one
        // character too many and a single letter.
        foreach (string code in new[] { nearMiss, service.ReadCode, service.WriteCode.ToUpperInvariant(), service.WriteCode + "0", "x" })
        {
            using HttpResponseMessage refused = await service.GetAsync($"{code}/add/Mallory/999");
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }

        // Neither code includes the other's rights: the write code may not read, just as the read
        // code may not write.
        using (HttpResponseMessage writeCodeReading = await service.GetAsync($"{service.WriteCode}/pipe/10"))
            Assert.Equal(HttpStatusCode.Forbidden, writeCodeReading.StatusCode);
        using (HttpResponseMessage wrongRead = await service.GetAsync($"{nearMiss}/json/10"))
            Assert.Equal(HttpStatusCode.Forbidden, wrongRead.StatusCode);

        // A wrong code is refused before the input is looked at.
        using (HttpResponseMessage badEverything = await service.GetAsync("nope/add/%E2%80%AE/-1"))
            Assert.Equal(HttpStatusCode.Forbidden, badEverything.StatusCode);

        // None of the refused submissions may have left a row behind, whatever their status said.
        Assert.Empty(await service.ListAsync());
    }

    [Fact]
    public async Task Too_many_requests_from_one_address_get_429_with_retry_after()
    {
        await using TestService service = await TestService.StartAsync(TestService.Sqlite, _postgres, o =>
        {
            // The write limit trips first, at the third add. Reads and writes together count
            // towards the limit of 6.
            o.WritesPerWindow = 2;
            o.RequestsPerWindow = 6;
        });

        (await service.AddAsync("Ann", "1")).Dispose();
        (await service.AddAsync("Bob", "2")).Dispose();
        using HttpResponseMessage thirdWrite = await service.AddAsync("Cy", "3");
        Assert.Equal(HttpStatusCode.TooManyRequests, thirdWrite.StatusCode);
        // Delta is set only if the header gives seconds rather than a date. The wait must be at
        // least a second, as zero would invite an immediate retry, and at most a minute.
        TimeSpan? retryAfter = thirdWrite.Headers.RetryAfter?.Delta;
        Assert.NotNull(retryAfter);
        Assert.InRange(retryAfter.Value, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));

        // Reads have the wider limit, and the refused write was not stored.
        Assert.Equal([("Bob", 2), ("Ann", 1)], await service.ListAsync());
        (await service.GetAsync($"{service.ReadCode}/pipe/10")).Dispose();
        (await service.GetAsync($"{service.ReadCode}/pipe/10")).Dispose();
        using HttpResponseMessage seventh = await service.GetAsync($"{service.ReadCode}/pipe/10");
        // Three adds, one list and two reads make six, so this request is one too many. The
        // refused add counts as well; without it this would be only the sixth and would pass.
        Assert.Equal(HttpStatusCode.TooManyRequests, seventh.StatusCode);
        Assert.NotNull(seventh.Headers.RetryAfter?.Delta);
    }

    /// <summary>
    /// Turns a readable name into one path segment of UTF-8 escapes. "Lit%2F" goes out as
    /// "Lit%252F" and is stored as "Lit%2F", which shows that the service decodes once. Cases
    /// written without this call fix the exact escapes that are sent.
    /// </summary>
    private static string Escape(string name) => Uri.EscapeDataString(name);
}
