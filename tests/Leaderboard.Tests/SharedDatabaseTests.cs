using System.Net;
using Npgsql;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>Several service instances on one PostgreSQL database, as behind a load balancer.</summary>
public sealed class SharedDatabaseTests
{
    private readonly PostgresFixture _postgres;

    public SharedDatabaseTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    [Fact]
    public async Task Two_instances_racing_for_one_name_keep_the_best_in_one_row()
    {
        string database = await _postgres.Server.CreateDatabaseAsync();
        string write = TestService.NewCode();
        string read = TestService.NewCode();
        void Codes(LeaderboardServerOptions o) => (o.WriteCode, o.ReadCode) = (write, read);

        // Started together, so both migrate the empty database at the same moment.
        TestService[] services = await Task.WhenAll(TestService.StartOnAsync(database, Codes), TestService.StartOnAsync(database, Codes));
        await using TestService first = services[0];
        await using TestService second = services[1];

        int[] scores = Enumerable.Range(1, 300).Select(i => (i * 7919) % 300 + 1).ToArray();
        HttpResponseMessage[] answers = await Task.WhenAll(scores.Select((score, i) =>
            (i % 2 == 0 ? first : second).AddAsync("Racer", score.ToString(System.Globalization.CultureInfo.InvariantCulture), i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        foreach (HttpResponseMessage answer in answers)
            answer.Dispose();

        Assert.Equal([("Racer", 300)], await first.ListAsync());
        Assert.Equal([("Racer", 300)], await second.ListAsync());
        // The seconds travelled with the winning score, not with some later loser.
        int winner = Array.IndexOf(scores, 300);
        Assert.StartsWith($"Racer|300|{winner}|", await second.PipeAsync());

        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand("SELECT count(*) FROM scores", connection);
        Assert.Equal(1L, await count.ExecuteScalarAsync());
        await using var version = new NpgsqlCommand("SELECT count(*) FROM leaderboard_schema", connection);
        Assert.Equal(1L, await version.ExecuteScalarAsync());
    }
}
