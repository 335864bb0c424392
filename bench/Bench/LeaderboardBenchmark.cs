using System.Globalization;
using System.Security.Cryptography;
using KelvoChase.Leaderboard.Tests;

namespace KelvoChase.Bench;

/// <summary>
/// The leaderboard service under a bounded loopback load (<see cref="LoadRun"/>) on SQLite, on
/// PostgreSQL, and as two instances sharing one PostgreSQL database, each beside a bare Kestrel
/// program answering a constant (bench/BareKestrel): the most this machine's HTTP stack gives.
/// The load comes from wrk when it is installed (apt-get install wrk), else from our own client,
/// whose ceiling is stated first: its rate on the bare program, beside wrk's when there is one
/// (goal: at least 80 % of it, or the figures measure the client rather than the service).
/// Goals: on SQLite at least 30 % of the bare rate, and a p99 latency under 20 ms; PostgreSQL
/// is reported against SQLite at the same load, and two instances on it against one at the peak
/// each reaches (<see cref="LeaderboardScaleOut"/>).
/// </summary>
public static class LeaderboardBenchmark
{
    public const double RateGoal = 0.30;
    public const double P99GoalMs = 20;
    public const double ClientGoal = 0.80;
    public const double PostgresGoal = 0.40;
    public const double ScaleOutGoal = 1.5;

    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(20);

    public static void Run()
    {
        string service = Program("src/Leaderboard", "KelvoChase.Leaderboard.dll");
        string bare = Program("bench/BareKestrel", "KelvoChase.BareKestrel.dll");
        string write = NewCode();
        string read = NewCode();
        Console.WriteLine($"{LoadRun.Workers} workers, alternating add and pipe/10 over 10,000 names; {s_warmUp.TotalSeconds:0} s warm-up, then {s_duration.TotalSeconds:0} s (at most {LoadRun.MaxRequests:N0} requests) each; {Configuration} build");

        string? wrk = WrkRun.Find();
        var results = new List<LoadRun.Result>();
        double? scaleOut = null;
        bool scaleOutMeasured = false;
        using (ServiceProcess constant = ServiceProcess.Start(bare, [], new Dictionary<string, string>()))
        {
            LoadRun.Result own = LoadRun.Measure("bare Kestrel, our client", [constant.Address], write, read, s_warmUp, s_duration);
            Print(own, null);
            if (wrk is null)
            {
                Console.WriteLine("wrk is not installed (apt-get install wrk): our client makes the load, and its ceiling is the line above.");
                results.Add(own);
            }
            else
            {
                LoadRun.Result reference = WrkRun.Measure(wrk, "bare Kestrel, wrk", [constant.Address], write, read, s_warmUp, s_duration);
                Print(reference, null);
                double ceiling = own.Rate / reference.Rate;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"our client's ceiling: {ceiling:P0} of wrk's rate (goal >= {ClientGoal:P0}: {(ceiling >= ClientGoal ? "met" : "MISSED")}); wrk makes the load below"));
                results.Add(reference);
            }
        }

        LoadRun.Result Load(string label, IReadOnlyList<Uri> addresses) => wrk is null
            ? LoadRun.Measure(label, addresses, write, read, s_warmUp, s_duration)
            : WrkRun.Measure(wrk, label, addresses, write, read, s_warmUp, s_duration);

        DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-bench-");
        try
        {
            using (ServiceProcess sqlite = StartService(service, "sqlite:" + Path.Combine(folder.FullName, "scores.db"), write, read))
                results.Add(Load("service on SQLite", [sqlite.Address]));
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
                    string own = postgres.CreateDatabaseAsync().GetAwaiter().GetResult();
                    using (ServiceProcess one = StartService(service, own, write, read))
                        results.Add(Load("service on PostgreSQL", [one.Address]));
                    Print(results[^1], results[0]);
                    postgres.DropDatabaseAsync(own).GetAwaiter().GetResult();

                    string shared = postgres.CreateDatabaseAsync().GetAwaiter().GetResult();
                    using (ServiceProcess first = StartService(service, shared, write, read))
                    using (ServiceProcess second = StartService(service, shared, write, read))
                        results.Add(Load("two services, one PostgreSQL", [first.Address, second.Address]));
                    Print(results[^1], results[0]);
                    postgres.DropDatabaseAsync(shared).GetAwaiter().GetResult();
                    if (wrk is not null)
                    {
                        scaleOut = LeaderboardScaleOut.Run(postgres, service, wrk, write, read);
                        scaleOutMeasured = true;
                    }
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

        // Each goal is a ratio of two lines of this run, so a busy machine moves both sides.
        Console.WriteLine("goals, each a ratio within this run:");
        LoadRun.Result bareResult = results[0];
        LoadRun.Result sqliteResult = results[1];
        double share = sqliteResult.Rate / bareResult.Rate;
        Verdict($"SQLite: >= {RateGoal:P0} of bare and p99 < {P99GoalMs} ms", $"{share:P0}, p99 {sqliteResult.P99Ms:0.00} ms",
            share >= RateGoal && sqliteResult.P99Ms < P99GoalMs && sqliteResult.Errors == 0);
        if (results.Count == 4)
        {
            double postgres = results[2].Rate / sqliteResult.Rate;
            Verdict($"PostgreSQL, one instance: >= {PostgresGoal:P0} of SQLite's rate", $"{postgres:P0}", postgres >= PostgresGoal && results[2].Errors == 0);
        }

        if (scaleOutMeasured)
        {
            Verdict($"PostgreSQL, two instances: >= {ScaleOutGoal:0.0}x one, at their peaks", $"{(scaleOut is { } ratio ? ratio.ToString("0.00", CultureInfo.InvariantCulture) + "x" : "errors")}",
                scaleOut >= ScaleOutGoal);
        }
        else if (results.Count == 4)
        {
            Console.WriteLine("  PostgreSQL, two instances: not measured (the scale-out steps need wrk)");
        }
    }

    private static void Verdict(FormattableString goal, FormattableString figure, bool met) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {goal.ToString(CultureInfo.InvariantCulture)}: {figure.ToString(CultureInfo.InvariantCulture)} -> {(met ? "met" : "MISSED")}"));

    /// <summary>Release or Debug: the benchmark measures programs of its own build.</summary>
    public static string Configuration =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    /// <summary>A program of the solution, as this build made it.</summary>
    public static string Program(string project, string dll) =>
        Path.Combine([FindRoot(), .. project.Split('/'), "bin", Configuration, "net10.0", dll]);

    public static string NewCode() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    public static ServiceProcess StartService(string dll, string database, string write, string read, string? cores = null) =>
        ServiceProcess.Start(dll, ["--urls", "http://127.0.0.1:0", "--requests-per-minute", "0", "--writes-per-minute", "0"], new Dictionary<string, string>
        {
            ["LEADERBOARD_WRITE_CODE"] = write,
            ["LEADERBOARD_READ_CODE"] = read,
            // In the environment, not on the command line: a PostgreSQL string holds a password.
            ["LEADERBOARD_DB"] = database,
        }, cores);

    public static void Print(LoadRun.Result result, LoadRun.Result? bare)
    {
        string share = bare is null ? "" : string.Create(CultureInfo.InvariantCulture, $"  ({result.Rate / bare.Rate:P0} of bare)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Label,-30} {result.Rate,10:N0} requests/s   p50 {result.P50Ms,6:0.00} ms   p99 {result.P99Ms,6:0.00} ms   {result.Requests,9:N0} requests, {result.Errors} errors, machine {result.Idle,4:P0} idle, load {MachineLoad.OneMinute():0.0}{share}"));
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
