using System.Globalization;
using System.Security.Cryptography;
using KelvoChase.Leaderboard.Tests;

namespace KelvoChase.Bench;

/// <summary>
/// The leaderboard service under a bounded loopback load (<see cref="LoadRun"/>) on SQLite, on
/// PostgreSQL, and as two instances sharing one PostgreSQL database, each beside a bare Kestrel
/// program answering a constant (bench/BareKestrel): the most this machine's HTTP stack gives.
/// Goals: on SQLite at least 30 % of the bare rate, and a p99 latency under 20 ms.
/// </summary>
public static class LeaderboardBenchmark
{
    public const double RateGoal = 0.30;
    public const double P99GoalMs = 20;

    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(20);

    public static void Run()
    {
        string root = FindRoot();
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string service = Path.Combine(root, "src", "Leaderboard", "bin", configuration, "net10.0", "KelvoChase.Leaderboard.dll");
        string bare = Path.Combine(root, "bench", "BareKestrel", "bin", configuration, "net10.0", "KelvoChase.BareKestrel.dll");
        string write = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
        string read = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
        Console.WriteLine($"{LoadRun.Workers} workers, alternating add and pipe/10 over 10,000 names; {s_warmUp.TotalSeconds:0} s warm-up, then {s_duration.TotalSeconds:0} s (at most {LoadRun.MaxRequests:N0} requests) each; {configuration} build");

        var results = new List<LoadRun.Result>();
        using (ServiceProcess constant = ServiceProcess.Start(bare, [], new Dictionary<string, string>()))
            results.Add(LoadRun.Measure("bare Kestrel (constant)", [constant.Address], write, read, s_warmUp, s_duration));
        Print(results[0], null);

        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-bench-");
        try
        {
            using (ServiceProcess sqlite = StartService(service, "sqlite:" + Path.Combine(folder.FullName, "scores.db"), write, read))
                results.Add(LoadRun.Measure("service on SQLite", [sqlite.Address], write, read, s_warmUp, s_duration));
            Print(results[^1], results[0]);

            string? bin = TemporaryPostgres.FindBinaries();
            if (bin is null)
            {
                Console.WriteLine("PostgreSQL runs skipped: no /usr/lib/postgresql/*/bin/initdb on this machine (apt-get install postgresql).");
            }
            else
            {
                TemporaryPostgres postgres = TemporaryPostgres.StartAsync(bin).GetAwaiter().GetResult();
                try
                {
                    using (ServiceProcess one = StartService(service, postgres.CreateDatabaseAsync().GetAwaiter().GetResult(), write, read))
                        results.Add(LoadRun.Measure("service on PostgreSQL", [one.Address], write, read, s_warmUp, s_duration));
                    Print(results[^1], results[0]);

                    string shared = postgres.CreateDatabaseAsync().GetAwaiter().GetResult();
                    using (ServiceProcess first = StartService(service, shared, write, read))
                    using (ServiceProcess second = StartService(service, shared, write, read))
                        results.Add(LoadRun.Measure("two services, one PostgreSQL", [first.Address, second.Address], write, read, s_warmUp, s_duration));
                    Print(results[^1], results[0]);
                }
                finally
                {
                    postgres.DisposeAsync().AsTask().GetAwaiter().GetResult();
                }
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        LoadRun.Result bareResult = results[0];
        LoadRun.Result sqliteResult = results[1];
        double share = sqliteResult.Rate / bareResult.Rate;
        bool met = share >= RateGoal && sqliteResult.P99Ms < P99GoalMs && sqliteResult.Errors == 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"goal on SQLite: >= {RateGoal:P0} of bare and p99 < {P99GoalMs} ms: {share:P0}, p99 {sqliteResult.P99Ms:0.00} ms -> {(met ? "met" : "MISSED")}"));
    }

    private static ServiceProcess StartService(string dll, string database, string write, string read) =>
        ServiceProcess.Start(dll, ["--urls", "http://127.0.0.1:0", "--requests-per-minute", "0", "--writes-per-minute", "0"], new Dictionary<string, string>
        {
            ["LEADERBOARD_WRITE_CODE"] = write,
            ["LEADERBOARD_READ_CODE"] = read,
            // In the environment, not on the command line: a PostgreSQL string holds a password.
            ["LEADERBOARD_DB"] = database,
        });

    private static void Print(LoadRun.Result result, LoadRun.Result? bare)
    {
        string share = bare is null ? "" : string.Create(CultureInfo.InvariantCulture, $"  ({result.Rate / bare.Rate:P0} of bare)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Label,-30} {result.Rate,10:N0} requests/s   p50 {result.P50Ms,6:0.00} ms   p99 {result.P99Ms,6:0.00} ms   {result.Requests,9:N0} requests, {result.Errors} errors{share}"));
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KelvoChase.sln")))
                return dir.FullName;
        }

        throw new InvalidOperationException("The repository root (KelvoChase.sln) was not found above " + AppContext.BaseDirectory);
    }
}
