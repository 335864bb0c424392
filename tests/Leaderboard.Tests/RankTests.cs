/*
 * Checks the rank, around and list answers the service gives over HTTP against a board that Board
 * works out in memory from the same submissions. The comparison test moves a fixed clock, posts
 * each submission, then walks the expected board and asks for each name's rank and neighbours. The
 * other tests cover refused requests and a database that WriteFirstSchemaAsync fills with the
 * first schema. That database must be filled before the service starts on it, and the service must
 * have stopped before the folder is deleted.
 */
using System.Globalization;
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>Rank and the lines around a name, against the same answers worked out here from the entries.</summary>
public sealed class RankTests
{
    /// <summary>
    /// (name, score, minute of the submission). Scores sit on either side of the score bands'
    /// edges (every sixteenth, 256th, ... value) and at the ends of the range; ties share a
    /// score at different minutes and at the same minute (where the name orders them).
    /// </summary>
    private static readonly (string Name, int Score, int Minute)[] s_submissions =
    [
        ("zero", 0, 0), ("one", 1, 1), ("fifteen", 15, 2), ("sixteen", 16, 3), ("seventeen", 17, 4),
        ("b255", 255, 5), ("b256", 256, 6), ("b4095", 4095, 7), ("b4096", 4096, 8),
        ("b65535", 65_535, 9), ("b65536", 65_536, 10), ("m20", 1 << 20, 11), ("m28a", (1 << 28) - 1, 12), ("m28", 1 << 28, 13),
        ("max-late", int.MaxValue, 30), ("max-early", int.MaxValue, 14),
        ("tie-b", 500, 15), ("tie-a", 500, 15), ("tie-c", 500, 16), ("tie-first", 500, 5),
        ("low-tie", 0, 17), ("mid", 4096, 2),
        // A better score moves a name, a worse one leaves it where it was.
        ("climber", 20, 18), ("climber", 70_000, 19), ("climber", 3, 20),
        ("faller", 300, 21), ("faller", 299, 22),
    ];

    private readonly PostgresFixture _postgres;

    public RankTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Rank_and_around_agree_with_the_board_worked_out_from_its_entries(string database)
    {
        // The start is kept apart because the clock moves with each submission, and the expected
        // dates are counted from it.
        var clock = new FixedClock();
        DateTimeOffset start = clock.Now;
        await using TestService service = await TestService.StartAsync(database, _postgres, o => o.TimeProvider = clock);
        foreach ((string name, int score, int minute) in s_submissions)
        {
            // The clock has to move before the post, as the entry's date comes from it. Minutes do
            // not rise along the list: max-late goes in at minute 30 before max-early at 14, so
            // that tie must be settled by time and not by arrival. The minute is also sent as the
            // seconds, so an around line shows which submission was kept.
            clock.Now = start.AddMinutes(minute);
            (await service.AddAsync(name, score.ToString(CultureInfo.InvariantCulture), minute.ToString(CultureInfo.InvariantCulture))).Dispose();
        }

        List<Expected> board = Board(s_submissions, start);
        foreach (Expected entry in board)
        {
            Assert.Equal($"{entry.Rank}|{board.Count}|{entry.Score}", await TextAsync(service, $"{service.ReadCode}/rank/{entry.Name}"));
            foreach (int either in new[] { 0, 1, 3, 60 })
            {
                int at = board.IndexOf(entry);
                // The window is clipped at the top of the board. For the entry at index 2 with 3
                // either side, it starts at max(0, -1) = 0 and takes 2 + 1 + 3 = 6 lines, indexes
                // 0 to 5. Take stops by itself at the bottom, so with 24 names on the board, 60
                // gives the whole of it.
                IEnumerable<Expected> window = board.Skip(Math.Max(0, at - either)).Take(at - Math.Max(0, at - either) + 1 + Math.Min(either, 50));
                string expected = string.Concat(window.Select(e => $"{e.Rank}|{e.Name}|{e.Score}|{e.Minute}||{e.Date}\n"));
                Assert.Equal(expected, await TextAsync(service, $"{service.ReadCode}/around/{entry.Name}/{either}"));
            }
        }

        // The list is in the same order.
        Assert.Equal(board.Select(e => e.Name), (await service.ListAsync(100)).Select(e => e.Name));
    }

    public static TheoryData<string, string, HttpStatusCode> Refusals()
    {
        var data = new TheoryData<string, string, HttpStatusCode>();
        foreach (string database in new[] { TestService.Sqlite, TestService.Postgres })
        {
            // Ann is entered on the all-time board only, so asking for her on another board is an
            // unknown name, not a malformed path.
            data.Add(database, "rank/nobody", HttpStatusCode.NotFound);
            data.Add(database, "around/nobody/3", HttpStatusCode.NotFound);
            data.Add(database, "board/other/rank/Ann", HttpStatusCode.NotFound);
        }

        // These must fail as requests, whatever is stored: a missing or surplus part, a count that
        // is negative or no number, and names that cannot be used. %FF is not valid UTF-8, and
        // %E2%80%8B is a lone zero-width space.
        foreach (string path in new[] { "rank", "rank/Ann/2", "rank/%FF", "rank/%E2%80%8B", "around/Ann", "around/Ann/-1", "around/Ann/x", "around/Ann/1/2" })
            data.Add(TestService.Sqlite, path, HttpStatusCode.BadRequest);
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Unknown_names_answer_404_and_malformed_asks_400(string database, string path, HttpStatusCode status)
    {
        await using TestService service = await TestService.StartAsync(database, _postgres);
        (await service.AddAsync("Ann", "5")).Dispose();

        using HttpResponseMessage answer = await service.GetAsync($"{service.ReadCode}/{path}");
        using HttpResponseMessage wrongCode = await service.GetAsync($"{service.WriteCode}/{path}");

        // The write code in the read code's place must give 403 for every one of these paths, so
        // the code's refusal wins over both 404 and 400.
        Assert.Equal(status, answer.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, wrongCode.StatusCode);
    }

    /// <summary>A database written before boards existed: its scores become the all-time board, ranked from the first request.</summary>
    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Scores_from_before_boards_are_the_all_time_board_with_their_ranks(string database)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-");
        try
        {
            string db = await TestService.NewDatabaseAsync(database, _postgres, folder);
            await WriteFirstSchemaAsync(database, db, [("old-a", 900), ("old-b", 40), ("old-c", 900), ("old-d", 1 << 30)]);

            // Declared inside the try, so the service is disposed before the finally block deletes
            // the folder that may hold its database.
            await using TestService service = await TestService.StartOnAsync(db);
            (await service.AddAsync("new", "500")).Dispose();

            // The order is old-d, then old-a and old-c level on 900, then new, then old-b. The
            // tied pair shares rank 2, and new is 4th because three scores are higher; rank 3 is
            // not given out.
            Assert.Equal("2|5|900", await TextAsync(service, $"{service.ReadCode}/rank/old-c"));
            Assert.Equal("4|5|500", await TextAsync(service, $"{service.ReadCode}/rank/new"));
            Assert.Equal("5|5|40", await TextAsync(service, $"{service.ReadCode}/rank/old-b"));
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Names are unique on the board, so the record's value equality lets IndexOf find exactly the
    /// entry asked for.
    /// </summary>
    private sealed record Expected(string Name, int Score, int Minute, string Date, long Rank);

    /// <summary>Each name's best (the earlier on an equal score), in board order, with ranks shared on a tie.</summary>
    private static List<Expected> Board(IEnumerable<(string Name, int Score, int Minute)> submissions, DateTimeOffset start)
    {
        var best = new Dictionary<string, (int Score, int Minute)>();
        foreach ((string name, int score, int minute) in submissions)
        {
            // Only a strictly higher score replaces what is kept, and its minute comes with it.
            // Climber goes from 20 to 70,000 at minute 19 and ignores the later 3; faller stays at
            // 300 with minute 21.
            if (!best.TryGetValue(name, out (int Score, int Minute) kept) || score > kept.Score)
                best[name] = (score, minute);
        }

        // Names compare ordinally so that the expected order does not depend on the test machine's
        // culture.
        var ordered = best.OrderByDescending(b => b.Value.Score).ThenBy(b => b.Value.Minute).ThenBy(b => b.Key, StringComparer.Ordinal).ToList();
        // A rank is one more than the number of strictly higher scores. Eleven scores beat 500, so
        // the four tied names are all 12th, and faller with 300 comes next as 16th.
        return ordered.Select(b => new Expected(b.Key, b.Value.Score, b.Value.Minute,
            start.AddMinutes(b.Value.Minute).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            1 + ordered.Count(o => o.Value.Score > b.Value.Score))).ToList();
    }

    private static async Task<string> TextAsync(TestService service, string path)
    {
        using HttpResponseMessage response = await service.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The first schema, as the service made it before boards, with some scores in it.</summary>
    private static async Task WriteFirstSchemaAsync(string kind, string database, (string Name, int Score)[] scores)
    {
        const string schema = """
            CREATE TABLE scores (name TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, seconds INTEGER NOT NULL, text TEXT NOT NULL, achieved INTEGER NOT NULL);
            CREATE INDEX scores_by_score ON scores (score DESC, achieved);
            """;
        // Each row's achieved value is one above the row before, so old-a counts as earlier than
        // old-c on their equal 900.
        string rows = string.Join(", ", scores.Select((s, i) => string.Create(CultureInfo.InvariantCulture, $"('{s.Name}', {s.Score}, 0, '', {1_700_000_000_000L + i})")));
        if (kind == TestService.Sqlite)
        {
            // The prefix belongs to the service's own setting and is cut off to leave the file
            // path. Without pooling, the file is closed along with this connection.
            await using var connection = new SqliteConnection($"Data Source={database["sqlite:".Length..]};Pooling=False");
            await connection.OpenAsync();
            await using SqliteCommand command = connection.CreateCommand();
            command.CommandText = $"{schema} INSERT INTO scores VALUES {rows}; PRAGMA user_version = 1;";
            await command.ExecuteNonQueryAsync();
        }
        else
        {
            await using var connection = new NpgsqlConnection(database);
            await connection.OpenAsync();
            // PostgreSQL's INTEGER has 32 bits and cannot hold the achieved values, which SQLite's
            // INTEGER can, hence BIGINT. The schema version goes into a table here, where SQLite
            // uses user_version.
            await using var command = new NpgsqlCommand(
                $"{schema.Replace("achieved INTEGER", "achieved BIGINT", StringComparison.Ordinal)} INSERT INTO scores VALUES {rows}; " +
                "CREATE TABLE leaderboard_schema (version INTEGER NOT NULL); INSERT INTO leaderboard_schema VALUES (1);", connection);
            await command.ExecuteNonQueryAsync();
        }
    }
}
