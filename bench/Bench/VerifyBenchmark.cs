using System.Diagnostics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Game.Replays;

namespace KelvoChase.Bench;

/// <summary>
/// How fast replays are checked: a three-minute autopilot run is recorded once, then re-played
/// headless by one worker, then by as many workers as the machine has processors at once (each
/// re-play in an engine of its own, as the leaderboard service runs them).
/// </summary>
public static class VerifyBenchmark
{
    public const float RunSeconds = 180f;
    public const double GoalSecondsOnOneCore = 1.5;
    public const double GoalScaling = 0.7;

    public static void Run()
    {
        Replay replay = Record();
        Console.WriteLine($"A {replay.outcome.steps / 60.0:F0}-second run ({replay.inputs.Count} inputs, {ReplayFile.Write(replay).Length} bytes): score {replay.outcome.score}.");

        // The first re-play also warms the code up; it is not counted.
        Check(replay);
        const int rounds = 5;
        var single = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++)
            Check(replay);
        double oneSeconds = single.Elapsed.TotalSeconds / rounds;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Check(replay);
        double megabytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / 1e6;
        double oneRate = 1.0 / oneSeconds;

        int workers = Environment.ProcessorCount;
        double manyRate = 0;
        var curve = new List<string>();
        foreach (int count in new[] { 2, 4, 8, workers }.Where(c => c <= workers).Distinct())
        {
            double rate = RateWith(replay, count);
            curve.Add($"{count}: {rate / (oneRate * count):F2}");
            manyRate = rate;
        }

        double scaling = manyRate / (oneRate * workers);

        Console.WriteLine($"One worker: {oneSeconds:F3} s a run, {oneRate:F2} runs a second, {megabytes:F1} MB allocated a run (goal: at most {GoalSecondsOnOneCore} s) {Verdict(oneSeconds <= GoalSecondsOnOneCore)}");
        Console.WriteLine($"Garbage collector: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} (the service runs the server collector; DOTNET_gcServer=1 gives it here)");
        Console.WriteLine($"Share of N times one, by workers: {string.Join(", ", curve)}");
        Console.WriteLine($"{workers} workers: {manyRate:F2} runs a second, {scaling:F2} of {workers} times one (goal: at least {GoalScaling}) {Verdict(scaling >= GoalScaling)}");
    }

    /// <summary>Runs re-played a second with <paramref name="workers"/> re-playing three each at once.</summary>
    private static double RateWith(Replay replay, int workers)
    {
        const int perWorker = 3;
        var together = Stopwatch.StartNew();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, _ =>
        {
            for (int i = 0; i < perWorker; i++)
                Check(replay);
        });
        return workers * perWorker / together.Elapsed.TotalSeconds;
    }

    private static string Verdict(bool met) => met ? "[met]" : "[NOT MET]";

    private static void Check(Replay replay)
    {
        ReplayVerdict verdict = ReplayCheck.Ride(replay, TimeSpan.FromMinutes(5));
        if (!verdict.verified)
            throw new InvalidOperationException("The benchmark's replay did not verify: " + verdict.message);
    }

    private static Replay Record()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kelvo-bench-verify-" + Guid.NewGuid().ToString("N"));
        using EngineInstance engine = EngineInstance.Start();
        Log.EchoToConsole = false;
        GameServices.Start(folder);
        try
        {
            SimulationResult result = RunSimulation.Run(new SimulationOptions(RunSeconds, Seed: 77, Autopilot: true, SkipTutorial: true));
            if (result.ReplayPath is null)
                throw new InvalidOperationException("The recorded run kept no replay.");
            ReplayFile.TryRead(File.ReadAllBytes(result.ReplayPath), null, out Replay? replay, out string message);
            return replay ?? throw new InvalidOperationException("The recorded replay could not be read: " + message);
        }
        finally
        {
            GameServices.Stop();
            Directory.Delete(folder, recursive: true);
        }
    }
}
