/*
 * Tests from two sides that the service answers "OK" only once a score is committed. The first
 * test runs the service as a separate process, floods it with submissions, kills it and compares
 * the acknowledged scores with the rows in the database. The second makes PostgreSQL unable to
 * finish commits and checks that no answer arrives until it can. StoredAsync reads the database
 * directly, without the service, and AdminAsync changes settings of the server.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>What "OK" promises: a score acknowledged before the service dies is in the database after it.</summary>
public sealed class DurabilityTests
{
    private const int Clients = 24;
    private const int AcknowledgedBeforeTheKill = 400;

    private readonly PostgresFixture _postgres;

    public DurabilityTests(PostgresFixture postgres)
    {
        _postgres = postgres;
    }

    [Theory]
    [MemberData(nameof(TestService.Databases), MemberType = typeof(TestService))]
    public async Task Every_acknowledged_score_survives_a_kill_in_mid_stream(string kind)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-");
        try
        {
            string database = await TestService.NewDatabaseAsync(kind, _postgres, folder);
            string write = TestService.NewCode();
            // Port 0 lets the system pick a free port, which ListeningAsync reports. The request
            // limits are passed as 0 because all the clients share one address and need hundreds
            // of answers in a short time.
            using var service = ServiceProcess.Start(write, TestService.NewCode(), database,
                "--urls", "http://127.0.0.1:0", "--requests-per-minute", "0", "--writes-per-minute", "0");
            Uri address = await service.ListeningAsync();

            // Many clients at once, so that the kill lands while batches are gathering and committing.
            var acknowledged = new ConcurrentDictionary<string, int>();
            int count = 0;
            using var enough = new SemaphoreSlim(0);
            using var stop = new CancellationTokenSource();
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            Task[] clients = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
            {
                for (int n = 1; !stop.IsCancellationRequested; n++)
                {
                    // Client and counter make each name unique, such as c3-17, so every
                    // acknowledged score has a row of its own and none can hide the loss of
                    // another.
                    string name = string.Create(CultureInfo.InvariantCulture, $"c{c}-{n}");
                    try
                    {
                        using HttpResponseMessage answer = await http.GetAsync(new Uri($"{write}/add/{name}/{n}", UriKind.Relative), stop.Token);
                        if (answer.StatusCode == HttpStatusCode.OK && await answer.Content.ReadAsStringAsync(stop.Token) == "OK")
                        {
                            // Recorded before it is counted, so that when the count reaches 400
                            // the dictionary holds at least 400 entries.
                            acknowledged[name] = n;
                            // The increment is atomic, so exactly one client sees the count reach
                            // 400 and the semaphore is released once.
                            if (Interlocked.Increment(ref count) == AcknowledgedBeforeTheKill)
                                enough.Release();
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
                    {
                        // Cut off by the kill: not acknowledged, so nothing is promised.
                    }
                }
            })).ToArray();

            Assert.True(await enough.WaitAsync(TimeSpan.FromMinutes(2)), "the service never acknowledged enough scores");
            service.Kill();
            // Only what was acknowledged up to the kill counts: later answers cannot come.
            KeyValuePair<string, int>[] promised = acknowledged.ToArray();
            // Clients keep retrying against the dead service until this stops them; without it the
            // wait for them would not end.
            await stop.CancelAsync();
            await Task.WhenAll(clients);

            Dictionary<string, int> kept = await StoredAsync(kind, database);
            // A score is lost if its row is missing or holds another number. Extra rows are fine:
            // a commit may have finished just before the kill without its answer going out.
            string[] lost = promised.Where(p => !kept.TryGetValue(p.Key, out int score) || score != p.Value).Select(p => p.Key).ToArray();
            Assert.True(lost.Length == 0, $"{lost.Length} of {promised.Length} acknowledged scores were lost, such as {string.Join(", ", lost.Take(5))}");
        }
        finally
        {
            // Pooled connections can keep the SQLite file open, which may stop the folder from
            // being deleted. The service is declared inside the try, so it is already disposed
            // here.
            NpgsqlConnection.ClearAllPools();
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Commits that cannot finish (the server waits for a standby that never comes) must hold
    /// every answer back: an "OK" sent before its commit returned is a promise a kill then breaks.
    /// A server of its own, since the standby setting is the whole server's.
    /// </summary>
    [Fact]
    public async Task No_score_is_acknowledged_while_its_commit_cannot_finish()
    {
        string? bin = TemporaryPostgres.FindBinaries();
        Assert.SkipWhen(bin is null, "PostgreSQL cases skipped: no PostgreSQL binaries on this machine.");
        await using TemporaryPostgres server = await TemporaryPostgres.StartAsync(bin!);
        string database = await server.CreateDatabaseAsync();
        // Before the service opens its connections, which take the database's setting as they open.
        await AdminAsync(server, $"ALTER DATABASE {new NpgsqlConnectionStringBuilder(database).Database} SET synchronous_commit = on");
        await using TestService service = await TestService.StartOnAsync(database);
        (await service.AddAsync("before", "1")).Dispose();

        // ALTER SYSTEM only writes the setting to a file; the reload makes the running server take
        // it up.
        await AdminAsync(server, "ALTER SYSTEM SET synchronous_standby_names = 'nobody'", "SELECT pg_reload_conf()");
        Task<HttpResponseMessage>[] held;
        try
        {
            // ToArray starts all 20 requests now. Left as a lazy query, they would be sent anew
            // each time it was enumerated.
            held = Enumerable.Range(0, 20).Select(i => service.AddAsync($"held{i}", "5")).ToArray();
            // Time only lets a fault show: on a slow machine the check is weaker, never wrong.
            await Task.WhenAny(Task.WhenAll(held), Task.Delay(TimeSpan.FromSeconds(2)));
            // A completed task fails the test whatever its status, as no answer of any kind is due
            // yet.
            Assert.DoesNotContain(held, t => t.IsCompleted);
        }
        finally
        {
            // Runs even if the check fails, so that the stuck commits are let go before the
            // service and the server are disposed.
            await AdminAsync(server, "ALTER SYSTEM RESET synchronous_standby_names", "SELECT pg_reload_conf()");
        }

        foreach (HttpResponseMessage answer in await Task.WhenAll(held))
        {
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            answer.Dispose();
        }

        // The score sent before the change and the 20 held ones make 21. Asking for 100 keeps the
        // request itself from cutting the list short.
        Assert.Equal(21, (await service.ListAsync(100)).Count);
    }

    private static async Task AdminAsync(TemporaryPostgres server, params string[] statements)
    {
        await using var connection = new NpgsqlConnection(server.AdminConnectionString);
        await connection.OpenAsync();
        // One command per statement: PostgreSQL refuses ALTER SYSTEM inside a transaction block,
        // and several statements sent as one command share a transaction.
        foreach (string sql in statements)
        {
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }
    }

    private static async Task<Dictionary<string, int>> StoredAsync(string kind, string database)
    {
        var kept = new Dictionary<string, int>(StringComparer.Ordinal);
        if (kind == TestService.Sqlite)
        {
            // What follows "sqlite:" is the file's path. With pooling off, the file is closed as
            // soon as the connection is disposed.
            await using var connection = new SqliteConnection($"Data Source={database["sqlite:".Length..]};Pooling=False");
            await connection.OpenAsync();
            await using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT name, score FROM scores";
            await using SqliteDataReader reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                kept[reader.GetString(0)] = reader.GetInt32(1);
        }
        else
        {
            await using var connection = new NpgsqlConnection(database);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SELECT name, score FROM scores", connection);
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
                kept[reader.GetString(0)] = reader.GetInt32(1);
        }

        return kept;
    }
}
