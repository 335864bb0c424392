/*
 * Checks that a run driven by the autopilot can be ridden again from its own replay to the same
 * outcome. Record runs the simulation and parses the replay it left on disk; the test rides that
 * replay and expects a verified verdict.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.App;
using KelvoChase.Game.Replays;
using KelvoChase.Tests.Shared;
using Xunit.Abstractions;

namespace KelvoChase.Game.Tests.Replays;

public sealed class ReplayRoundTripTests(ITestOutputHelper output)
{
    private static Replay Record(SimulationOptions options, out SimulationResult result)
    {
        // The session lasts until Record returns, so the replay is read and parsed before it is
        // disposed.
        using var session = new TestSession();
        Log.EchoToConsole = false;
        result = RunSimulation.Run(options);
        Assert.NotNull(result.ReplayPath);
        ReplayReadError error = ReplayFile.TryRead(File.ReadAllBytes(result.ReplayPath!), null, out Replay? replay, out string message);
        Assert.True(error == ReplayReadError.NONE, message);
        return replay!;
    }

    [Fact]
    public void An_autopilot_run_re_plays_to_the_same_outcome()
    {
        Replay replay = Record(new SimulationOptions(Seconds: 30f, Seed: 7, Autopilot: true, SkipTutorial: true), out SimulationResult result);
        output.WriteLine($"{replay.inputs.Count} inputs, outcome {replay.outcome}, sim {result.Score} {result.Distance}");
        ReplayVerdict verdict = ReplayCheck.Ride(replay, TimeSpan.FromMinutes(2));
        output.WriteLine($"{verdict.message}: {verdict.reproduced}");
        Assert.True(verdict.verified, verdict.message + " " + verdict.reproduced);
    }
}
