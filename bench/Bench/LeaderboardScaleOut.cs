using System.Globalization;
using KelvoChase.Leaderboard.Tests;

namespace KelvoChase.Bench;

/// <summary>
/// Whether a second instance on the same PostgreSQL adds capacity. A load of a fixed number of
/// connections measures latency, not capacity: while no part of an instance is full, its rate is
/// the connections over the time a request waits for the database, and a second instance sharing
/// the same connections can only answer as fast, however well the writes scale. So each
/// configuration is driven at two loads that fill its instances (the higher of the two rates
/// counts), a fresh database each run, and one instance and two are measured in turn, three
/// times, so that a change in what else the machine runs falls on both: the middle ratio counts.
/// Each instance runs on cores of its own, as on a host of its own; wrk and PostgreSQL share the
/// rest, as a database host and the players' machines would.
/// </summary>
public static class LeaderboardScaleOut
{
    // Connections for each instance: at the lower, an instance on its own cores is already
    // close to full on this kind of machine; the higher shows whether it still had room.
    private static readonly int[] s_connectionsEach = [128, 256];
    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(8);
    private const int Pairs = 3;

    /// <summary>The middle of the paired ratios (two instances' rate over one's), or null when a run had errors.</summary>
    public static double? Run(TemporaryPostgres postgres, string service, string wrk, string write, string read)
    {
        int cores = Environment.ProcessorCount;
        int coresEach = Math.Max(1, cores / 5);
        bool pinned = CoreSets.Taskset is not null && cores >= 2 * coresEach + 2;
        string?[] instanceCores = pinned ? [CoreSets.Range(0, coresEach), CoreSets.Range(coresEach, coresEach)] : [null, null];
        string? rest = pinned ? CoreSets.Range(2 * coresEach, cores - 2 * coresEach) : null;
        if (pinned && (postgres.ServerProcessId is not { } server || !CoreSets.Pin(server, rest!)))
            Console.WriteLine("PostgreSQL could not be moved off the instances' cores: it may share them");
        Console.WriteLine(pinned
            ? $"scale-out: each instance on cores of its own ({instanceCores[0]}, {instanceCores[1]}), wrk and PostgreSQL on the rest ({rest}); a fresh database each run:"
            : "scale-out (not pinned: no taskset or too few cores, so the instances share this machine's processors); a fresh database each run:");

        bool clean = true;
        LoadRun.Result Measure(int instances, int connections, string what)
        {
            string database = postgres.CreateDatabaseAsync().GetAwaiter().GetResult();
            var started = new List<ServiceProcess>();
            try
            {
                for (int i = 0; i < instances; i++)
                    started.Add(LeaderboardBenchmark.StartService(service, database, write, read, instanceCores[i]));
                string label = string.Create(CultureInfo.InvariantCulture, $"  {what}: {(instances == 1 ? "one instance" : "two instances")}, {connections} conns");
                LoadRun.Result result = WrkRun.Measure(wrk, label, started.Select(s => s.Address).ToArray(), write, read, s_warmUp, s_duration, connections, rest);
                LeaderboardBenchmark.Print(result, null);
                clean &= result.Errors == 0;
                return result;
            }
            finally
            {
                foreach (ServiceProcess process in started)
                    process.Dispose();
                postgres.DropDatabaseAsync(database).GetAwaiter().GetResult();
            }
        }

        // The most a configuration gave at the loads that fill it.
        double Capacity(int instances, int pair) =>
            s_connectionsEach.Max(each => Measure(instances, each * instances, string.Create(CultureInfo.InvariantCulture, $"pair {pair}")).Rate);

        var ratios = new List<double>();
        for (int pair = 1; pair <= Pairs; pair++)
        {
            double alone = Capacity(1, pair);
            ratios.Add(Capacity(2, pair) / alone);
        }

        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  paired ratios: {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture) + "x"))}"));
        return clean ? ratios[Pairs / 2] : null;
    }
}
