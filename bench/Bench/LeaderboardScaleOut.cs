using System.Globalization;
using KelvoChase.Leaderboard.Tests;

namespace KelvoChase.Bench;

/// <summary>
/// Whether a second instance on the same PostgreSQL adds capacity. A load of a fixed number of
/// connections measures latency, not capacity: while no part of an instance is full, its rate is
/// the connections over the time a request waits for the database, and a second instance sharing
/// the same connections can only answer as fast, however well the writes scale. So each
/// configuration is driven harder step by step (a fresh database each step) until its rate stops
/// rising, and the peaks are compared. Each instance runs on cores of its own, as on a host of its
/// own; wrk and PostgreSQL share the rest.
/// </summary>
public static class LeaderboardScaleOut
{
    private static readonly int[] s_connections = [64, 128, 256, 512];
    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan s_duration = TimeSpan.FromSeconds(8);

    // A step that adds less than this is the configuration's ceiling.
    private const double StillRising = 1.05;

    /// <summary>The two peaks, one instance's and two instances', printed as they are measured.</summary>
    public static (LoadRun.Result One, LoadRun.Result Two) Run(TemporaryPostgres postgres, string service, string wrk, string write, string read)
    {
        int cores = Environment.ProcessorCount;
        int each = Math.Max(1, cores / 5);
        bool pinned = CoreSets.Taskset is not null && cores >= 2 * each + 2;
        string?[] instanceCores = pinned ? [CoreSets.Range(0, each), CoreSets.Range(each, each)] : [null, null];
        string? rest = pinned ? CoreSets.Range(2 * each, cores - 2 * each) : null;
        Console.WriteLine(pinned
            ? $"scale-out: each instance on cores of its own ({instanceCores[0]}, {instanceCores[1]}), wrk and PostgreSQL beside them; the load raised until the rate stops rising, a fresh database each step:"
            : "scale-out (not pinned: no taskset or too few cores, so the instances share this machine's processors); the load raised until the rate stops rising, a fresh database each step:");

        LoadRun.Result Peak(int instances)
        {
            LoadRun.Result? best = null;
            foreach (int connections in s_connections)
            {
                string database = postgres.CreateDatabaseAsync().GetAwaiter().GetResult();
                var started = new List<ServiceProcess>();
                try
                {
                    for (int i = 0; i < instances; i++)
                        started.Add(LeaderboardBenchmark.StartService(service, database, write, read, instanceCores[i]));
                    string label = string.Create(CultureInfo.InvariantCulture, $"  {(instances == 1 ? "one instance" : "two instances")}, {connections} connections");
                    LoadRun.Result result = WrkRun.Measure(wrk, label, started.Select(s => s.Address).ToArray(), write, read, s_warmUp, s_duration, connections, rest);
                    LeaderboardBenchmark.Print(result, null);
                    bool rising = best is null || result.Rate >= best.Rate * StillRising;
                    if (best is null || result.Rate > best.Rate)
                        best = result;
                    if (!rising)
                        break;
                }
                finally
                {
                    foreach (ServiceProcess process in started)
                        process.Dispose();
                    postgres.DropDatabaseAsync(database).GetAwaiter().GetResult();
                }
            }

            return best!;
        }

        return (Peak(1), Peak(2));
    }
}
