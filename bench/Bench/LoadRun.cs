/*
 * Measure checks the addresses, then calls RunAsync twice through one HttpClient: the first pass
 * warms up and its figures are dropped, while the second is kept and reduced to a rate, an error
 * count and two percentiles. Inside a pass the workers share the clock and three counters, which
 * they change through Interlocked. Each worker adds latencies to a list of its own, and the lists
 * are merged once every worker has ended.
 */
using System.Diagnostics;
using System.Globalization;

namespace KelvoChase.Bench;

/// <summary>
/// A bounded loopback load: a fixed number of workers, each alternating a score submission and
/// a top-ten list (what a finished run of the game sends), spread round-robin over the given
/// service addresses, for a fixed time or a fixed number of requests, whichever ends first.
/// </summary>
public static class LoadRun
{
    public const int Workers = 32;
    /// <summary>
    /// Applies to each pass by itself, because RunAsync starts its count from zero: the warm-up
    /// uses up none of the measured pass's allowance.
    /// </summary>
    public const long MaxRequests = 4_000_000;

    /// <param name="Idle">The machine's unused processor share during the run (see <see cref="MachineIdle"/>).</param>
    public sealed record Result(string Label, long Requests, long Errors, double Seconds, double P50Ms, double P99Ms, double Idle)
    {
        /// <summary>
        /// Failed requests count here too, since Requests includes Errors.
        /// </summary>
        public double Rate => Requests / Seconds;
    }

    public static Result Measure(string label, IReadOnlyList<Uri> addresses, string writeCode, string readCode, TimeSpan warmUp, TimeSpan duration)
    {
        // Loopback only: a benchmark of ours never sends traffic anywhere else.
        foreach (Uri address in addresses)
        {
            if (!address.IsLoopback)
                throw new InvalidOperationException($"{address} is not a loopback address.");
        }

        // A worker has one request in flight at a time, so a connection limit equal to the worker
        // count means none queues for a connection. The endless lifetime keeps the pool from
        // replacing connections by age during a run.
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = Workers,
            UseProxy = false,
            UseCookies = false,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        RunAsync(client, addresses, writeCode, readCode, warmUp, MaxRequests, keep: false).GetAwaiter().GetResult();
        // The first processor reading is taken on construction, so this must stay after the
        // warm-up and before the measured pass.
        var idle = new MachineIdle();
        (long requests, long errors, double seconds, long[] latencies) = RunAsync(client, addresses, writeCode, readCode, duration, MaxRequests, keep: true).GetAwaiter().GetResult();
        // Percentile picks by position and needs ascending order.
        Array.Sort(latencies);
        return new Result(label, requests, errors, seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99), idle.Share());
    }

    private static async Task<(long Requests, long Errors, double Seconds, long[] Latencies)> RunAsync(
        HttpClient client, IReadOnlyList<Uri> addresses, string writeCode, string readCode, TimeSpan duration, long maxRequests, bool keep)
    {
        // Counts claims rather than requests sent: at the limit each worker may claim once more
        // and stop, so this can pass maxRequests. The completed count is the one reported.
        long issued = 0;
        long completed = 0;
        long errors = 0;
        var clock = Stopwatch.StartNew();
        var lists = new List<long>[Workers];
        var workers = new Task[Workers];
        for (int w = 0; w < Workers; w++)
        {
            // The lambda would otherwise capture the loop variable itself, which moves on before
            // the task reads it.
            int worker = w;
            lists[w] = new List<long>(keep ? 65536 : 0);
            workers[w] = Task.Run(async () =>
            {
                // A fixed seed per worker repeats the same sequence of players and scores in every
                // pass.
                var random = new Random(worker);
                List<long> latencies = lists[worker];
                // Time is tested first, so a worker that is out of time claims nothing. Starting n
                // at the worker's number staggers the workers: with three addresses, worker 3
                // lists at address 0 (n = 3), adds at address 1 (n = 4), then lists at address 2
                // (n = 5).
                for (long n = worker; clock.Elapsed < duration && Interlocked.Increment(ref issued) <= maxRequests; n++)
                {
                    Uri baseAddress = addresses[(int)(n % addresses.Count)];
                    string path = n % 2 == 0
                        ? string.Create(CultureInfo.InvariantCulture, $"{writeCode}/add/player{random.Next(10_000)}/{random.Next(1_000_000)}")
                        : readCode + "/pipe/10";
                    long start = Stopwatch.GetTimestamp();
                    try
                    {
                        using HttpResponseMessage response = await client.GetAsync(new Uri(baseAddress, path)).ConfigureAwait(false);
                        _ = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                        if (!response.IsSuccessStatusCode)
                            Interlocked.Increment(ref errors);
                    }
                    catch (HttpRequestException)
                    {
                        Interlocked.Increment(ref errors);
                    }
                    catch (TaskCanceledException)
                    {
                        // HttpClient reports its ten-second timeout this way. Catching it keeps
                        // the worker going, and the long wait still enters the latencies.
                        Interlocked.Increment(ref errors);
                    }

                    Interlocked.Increment(ref completed);
                    if (keep)
                        latencies.Add(Stopwatch.GetTimestamp() - start);
                }
            });
        }

        await Task.WhenAll(workers).ConfigureAwait(false);
        // Read after the last worker ends, so requests still in flight when time ran out are
        // covered and this can exceed the duration asked for.
        double seconds = clock.Elapsed.TotalSeconds;
        long[] all = keep ? lists.SelectMany(l => l).ToArray() : [];
        return (completed, errors, seconds, all);
    }

    private static double Percentile(long[] sorted, double fraction)
    {
        if (sorted.Length == 0)
            return double.NaN;
        // Nearest rank, turned into a zero-based index: of 5 values, 0.50 gives 2.5, rounded up to
        // rank 3, index 2. Of 50 values, 0.99 gives rank 50, the largest.
        long ticks = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
        return ticks * 1000.0 / Stopwatch.Frequency;
    }
}
