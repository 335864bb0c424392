/*
 * Times single lookups on a large leaderboard, one store after the other, and prints p50, p99 and
 * maximum for each kind of request. Run makes the temporary folder and, where its binaries are
 * found, a PostgreSQL server, and hands Measure a database together with the action that fills it.
 * Measure starts and stops the service, seeds, starts the service again and calls Ask twice,
 * keeping only the second result. Both starts and the seeding must use the same database, and the
 * read code given to the service is also the first part of each request path.
 */
using System.Diagnostics;
using System.Globalization;
using KelvoChase.Leaderboard.Tests;

namespace KelvoChase.Bench;

/// <summary>
/// Rank, the lines around a name and the top ten on one large board (--rows N, default ten
/// million), on SQLite and on PostgreSQL: the service makes its database, the rows go in
/// straight in SQL (<see cref="BoardSeeder"/>), and the service, started again on it, answers a
/// few clients asking for random names in turn. Goal: rank and around under 10 ms at p99.
/// </summary>
public static class LeaderboardRankBenchmark
{
    public const double P99GoalMs = 10;
    /// <summary>
    /// Each client waits for its answer before asking again, so at most this many requests are
    /// under way at once.
    /// </summary>
    public const int Clients = 4;
    public const int AroundEither = 5;

    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(15);

    public static void Run(IReadOnlyList<string> options)
    {
        long rows = Rows(options);
        string service = LeaderboardBenchmark.Program("src/Leaderboard", "KelvoChase.Leaderboard.dll");
        string write = LeaderboardBenchmark.NewCode();
        string read = LeaderboardBenchmark.NewCode();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows:N0} entries; {Clients} clients asking rank, around/NAME/{AroundEither} and pipe/10 in turn for random names; {s_warmUp.TotalSeconds:0} s warm-up, then {s_duration.TotalSeconds:0} s; {LeaderboardBenchmark.Configuration} build"));

        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-rank-");
        try
        {
            string sqlite = Path.Combine(folder.FullName, "scores.db");
            Measure("SQLite", service, "sqlite:" + sqlite, write, read, rows, () => BoardSeeder.SeedSqlite(sqlite, rows));

            string? bin = TemporaryPostgres.FindBinaries();
            if (bin is null)
            {
                Console.WriteLine("PostgreSQL run skipped: no /usr/lib/postgresql/*/bin/initdb on this machine (apt-get install postgresql).");
                // Leaving here still runs the outer finally, so the folder with the SQLite file is
                // deleted.
                return;
            }

            TemporaryPostgres postgres = TemporaryPostgres.StartAsync(bin).GetAwaiter().GetResult();
            try
            {
                string database = postgres.CreateDatabaseAsync().GetAwaiter().GetResult();
                // The one connection string goes to both the service and the seeder, so the rows
                // land in the database that is then queried.
                Measure("PostgreSQL", service, database, write, read, rows, () => BoardSeeder.SeedPostgres(database, rows));
            }
            finally
            {
                postgres.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static long Rows(IReadOnlyList<string> options)
    {
        long rows = 10_000_000;
        for (int i = 0; i < options.Count; i += 2)
        {
            // Options are read in pairs, and a --rows without a value is refused.
            // NumberStyles.None takes digits only: "5000" passes, while "5,000", "+5000" and "
            // 5000" throw. If --rows is repeated, the last value counts.
            if (options[i] != "--rows" || i + 1 >= options.Count || !long.TryParse(options[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out rows) || rows is < 1 or > 100_000_000)
                throw new ArgumentException("leaderboard-rank takes --rows N, N from 1 to 100,000,000.");
        }

        return rows;
    }

    private static void Measure(string store, string service, string database, string write, string read, long rows, Action seed)
    {
        // The service makes and migrates the schema; the rows go in while it is stopped.
        using (LeaderboardBenchmark.StartService(service, database, write, read))
        {
        }

        var clock = Stopwatch.StartNew();
        seed();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{store}: {rows:N0} entries seeded in {clock.Elapsed.TotalSeconds:0.0} s"));

        using ServiceProcess running = LeaderboardBenchmark.StartService(service, database, write, read);
        // Declared after the service, so it is disposed first and its connections close before the
        // service is stopped.
        using var http = new HttpClient { BaseAddress = running.Address, Timeout = TimeSpan.FromSeconds(30) };
        // The warm-up's latencies are dropped, which keeps first-request costs out of the figures.
        Ask(http, read, rows, s_warmUp);
        Dictionary<string, List<double>> latencies = Ask(http, read, rows, s_duration);
        foreach ((string kind, List<double> times) in latencies)
        {
            // Percentile and the maximum at times[^1] both rely on ascending order, and Ask
            // returns the times client by client.
            times.Sort();
            double p99 = Percentile(times, 0.99);
            string goal = kind == "pipe" ? "" : string.Create(CultureInfo.InvariantCulture, $"   goal p99 < {P99GoalMs} ms: {(p99 < P99GoalMs ? "met" : "MISSED")}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {store,-10} {kind,-7} {times.Count,8:N0} asks   p50 {Percentile(times, 0.50),6:0.00} ms   p99 {p99,6:0.00} ms   max {times[^1],7:0.00} ms{goal}"));
        }
    }

    /// <summary>The clients' asks for <paramref name="duration"/>, by kind; any answer but 200 stops the run.</summary>
    private static Dictionary<string, List<double>> Ask(HttpClient http, string read, long rows, TimeSpan duration)
    {
        var clock = Stopwatch.StartNew();
        var kinds = new[] { "rank", "around", "pipe" };
        // Indexed as times[client][kind]. Each client adds only to its own lists, so no lock is
        // needed, and they are merged only after all clients have ended.
        List<double>[][] times = Enumerable.Range(0, Clients).Select(_ => kinds.Select(_ => new List<double>()).ToArray()).ToArray();
        Task[] clients = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            // Seeding with the client's number gives each client its own sequence of names, the
            // same from run to run for the same row count.
            var random = new Random(c);
            // The time is checked only before an ask, so one begun just before the end is still
            // finished and counted. The kinds rotate with n: 0 rank, 1 around, 2 pipe, 3 rank
            // again.
            for (long n = 0; clock.Elapsed < duration; n++)
            {
                int kind = (int)(n % kinds.Length);
                // NextInt64 gives 0 to rows - 1, so adding 1 covers entries 1 to rows; BoardSeeder
                // makes the name, as it made the rows.
                string name = BoardSeeder.Name(1 + random.NextInt64(rows));
                string path = kind switch
                {
                    0 => $"{read}/rank/{name}",
                    1 => string.Create(CultureInfo.InvariantCulture, $"{read}/around/{name}/{AroundEither}"),
                    _ => $"{read}/pipe/10",
                };
                long start = Stopwatch.GetTimestamp();
                using HttpResponseMessage answer = await http.GetAsync(new Uri(path, UriKind.Relative)).ConfigureAwait(false);
                _ = await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                // Any 2xx status passes. The check comes before the time is recorded, so a failed
                // ask never enters the figures.
                if (!answer.IsSuccessStatusCode)
                    throw new InvalidOperationException($"{kinds[kind]} for {name} answered {(int)answer.StatusCode}.");
                times[c][kind].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        })).ToArray();
        // A client that throws ends alone: the others run out their duration before WaitAll raises
        // the failure as an AggregateException.
        Task.WaitAll(clients);
        return kinds.Select((k, i) => (k, times.SelectMany(t => t[i]).ToList())).ToDictionary(p => p.k, p => p.Item2);
    }

    /// <summary>
    /// Nearest rank: for 250 times, 0.99 gives 247.5, rounded up to 248, so index 247. The list
    /// must already be sorted and the fraction above 0, since 0 would give index -1.
    /// </summary>
    private static double Percentile(List<double> sorted, double fraction) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(fraction * sorted.Count) - 1)];
}
