/*
 * Maps the names of benchmarks to the code that runs them. Entries made with Benchmark.Plain throw
 * when given options, while leaderboard-rank uses the constructor directly so that its options
 * reach its own Run method.
 */
namespace KelvoChase.Bench;

/// <summary>Every benchmark by name; a new one is one more line here.</summary>
public static class BenchmarkRegistry
{
    /// <summary>
    /// Built once, on first use of the class; the Run methods are only stored here, and nothing is
    /// measured until a caller invokes one.
    /// </summary>
    public static IReadOnlyList<Benchmark> All { get; } = new[]
    {
        Benchmark.Plain("engine-frame", "one headless frame of 2,000 objects that move in Update", EngineFrameBenchmark.Run),
        Benchmark.Plain("trigger-frame", "one headless frame of a moving trigger sensor among 1,000 colliders", TriggerFrameBenchmark.Run),
        Benchmark.Plain("run-frame", "one moving frame of a run: the main scene with ten queued segments", RunFrameBenchmark.RunMainRoad),
        Benchmark.Plain("run-frame-busy", "the same on a road with every obstacle kind and clouds", RunFrameBenchmark.RunBusyRoad),
        Benchmark.Plain("audio-mix", "the mix of a 120-second autopilot session with a lost run and the results screen: clipping, balance, loops heard", AudioMixBenchmark.Run),
        Benchmark.Plain("window-frame", "a 60-second autopilot run in the window under Xvfb beside a bare raylib program of the same load", WindowFrameBenchmark.Run),
        Benchmark.Plain("verify", "replays of a three-minute run checked headless a second, by one worker and by one per processor", VerifyBenchmark.Run),
        Benchmark.Plain("leaderboard", "the leaderboard service under a 20-second loopback load on SQLite and PostgreSQL beside a bare Kestrel endpoint", LeaderboardBenchmark.Run),
        new Benchmark("leaderboard-rank", "rank, around and top-ten latency on a board seeded with --rows N entries (default 10,000,000) on SQLite and PostgreSQL", LeaderboardRankBenchmark.Run),
    };

    /// <summary>
    /// The whole name must match, in either case: "Verify" finds "verify", but "run" finds nothing
    /// and gives null, which the caller must handle.
    /// </summary>
    public static Benchmark? Find(string name) =>
        All.FirstOrDefault(b => string.Equals(b.Name, name, StringComparison.OrdinalIgnoreCase));
}
