using System.Diagnostics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Game.Replays;

namespace KelvoChase.Bench;

/// <summary>
/// How fast replays are checked: a three-minute autopilot run is recorded once, then re-played
/// headless by one worker, then by 2, 4, 8 and as many workers as the machine has processors at
/// once (each re-play in an engine of its own, as the leaderboard service runs them). Each line
/// says what else the machine was doing (the load average, the idle share beside what the
/// workers should leave idle) and what the collector cost, since those decide the scaling.
/// </summary>
public static class VerifyBenchmark
{
    public const float RunSeconds = 180f;
    public const double GoalSecondsOnOneCore = 1.5;
    public const double GoalScaling = 0.7;

    /// <summary>Re-plays before anything is timed: the hot code reaches its last compiled form only after some runs.</summary>
    private static readonly TimeSpan s_warmUp = TimeSpan.FromSeconds(3);

    public static void Run()
    {
        Replay replay = Record();
        Console.WriteLine($"A {replay.outcome.steps / 60.0:F0}-second run ({replay.inputs.Count} inputs, {ReplayFile.Write(replay).Length} bytes): score {replay.outcome.score}.");
        Console.WriteLine($"Garbage collector: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} (the service runs the server collector; DOTNET_gcServer=1 gives it here)");

        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 4 || warm.Elapsed < s_warmUp; i++)
            Check(replay);

        int processors = Environment.ProcessorCount;
        Pass one = Measure(replay, 1);
        Console.WriteLine(one.Line(one));
        Pass all = one;
        foreach (int count in new[] { 2, 4, 8, processors }.Where(c => c > 1 && c <= processors).Distinct())
        {
            all = Measure(replay, count);
            Console.WriteLine(all.Line(one));
        }

        double oneSeconds = 1.0 / one.Rate;
        double scaling = all.Rate / (one.Rate * all.Workers);
        Console.WriteLine($"One worker: {oneSeconds:F3} s a run, {one.Rate:F2} runs a second, {one.MegabytesPerRun:F1} MB allocated a run (goal: at most {GoalSecondsOnOneCore} s) {Verdict(oneSeconds <= GoalSecondsOnOneCore)}");
        Console.WriteLine($"{all.Workers} workers: {all.Rate:F2} runs a second, {scaling:F2} of {all.Workers} times one (goal: at least {GoalScaling}) {Verdict(scaling >= GoalScaling)}");
    }

    /// <summary>What one pass of several workers at once measured.</summary>
    private readonly record struct Pass(int Workers, double Rate, double MegabytesPerRun, double GcShare, int Gen0, int Gen1, int Gen2, double Idle, string Load)
    {
        public string Line(Pass one)
        {
            double expectedIdle = Math.Max(0.0, 1.0 - (double)Workers / Environment.ProcessorCount);
            return $"{Workers,2} workers: {Rate,6:F2} runs a second, {Rate / (one.Rate * Workers):F2} of {Workers} times one; "
                + $"{MegabytesPerRun:F1} MB a run; collector paused {GcShare:P0} of the time ({Gen0}/{Gen1}/{Gen2} collections of generations 0/1/2); "
                + $"machine idle {Idle:P0} (the workers leave {expectedIdle:P0}), load average {Load}";
        }
    }

    /// <summary>How long each worker of a pass goes on taking runs.</summary>
    private static readonly TimeSpan s_passLength = TimeSpan.FromSeconds(4);

    /// <summary>
    /// Runs re-played a second by <paramref name="workers"/> re-playing at once, as a busy service's
    /// workers do: each takes run after run until the pass's time is up, and the rate is the sum
    /// of each worker's own runs over its own time. Counting all runs over the time until the last
    /// worker finished would count the end of the pass, where workers that are done wait for the
    /// slowest, as if the service had nothing to do.
    /// </summary>
    private static Pass Measure(Replay replay, int workers)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        string load = LoadAverage();
        var idle = new MachineIdle();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        TimeSpan paused = GC.GetTotalPauseDuration();
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var runs = new int[workers];
        var seconds = new double[workers];
        var together = Stopwatch.StartNew();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            var own = Stopwatch.StartNew();
            do
            {
                Check(replay);
                runs[worker]++;
            }
            while (together.Elapsed < s_passLength || runs[worker] < 2);
            seconds[worker] = own.Elapsed.TotalSeconds;
        });
        together.Stop();
        int total = runs.Sum();
        return new Pass(
            workers,
            Enumerable.Range(0, workers).Sum(w => runs[w] / seconds[w]),
            (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1e6 / total,
            (GC.GetTotalPauseDuration() - paused) / together.Elapsed,
            GC.CollectionCount(0) - gen0,
            GC.CollectionCount(1) - gen1,
            GC.CollectionCount(2) - gen2,
            idle.Share(),
            load);
    }

    /// <summary>The one-minute load average (Linux), or "?" where it cannot be read.</summary>
    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
        catch (UnauthorizedAccessException)
        {
            return "?";
        }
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
