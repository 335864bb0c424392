using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Tests.Shared;

namespace KelvoChase.Game.Tests.App;

/// <summary>Two games in one process: each engine keeps all it knows to itself.</summary>
public sealed class TwoEnginesTests
{
    private static readonly SimulationOptions s_First = new(Seconds: 40f, Seed: 7, Autopilot: true, SkipTutorial: true);
    private static readonly SimulationOptions s_Second = new(Seconds: 40f, Seed: 1234, SkipTutorial: true);

    /// <summary>A seeded run in an engine and data folder of its own, as the simulate command plays it.</summary>
    private static SimulationResult Play(SimulationOptions options)
    {
        using var session = new TestSession();
        Log.EchoToConsole = false;
        SimulationResult result = RunSimulation.Run(options);
        // The time a frame took is the machine's, not the run's, and the replay's file is the session's.
        return result with { MsPerFrame = 0, ReplayPath = null };
    }

    [Fact]
    public void Two_seeded_runs_on_two_threads_at_once_each_give_what_they_give_alone()
    {
        SimulationResult firstAlone = Play(s_First);
        SimulationResult secondAlone = Play(s_Second);
        Assert.NotEqual(firstAlone.Distance, secondAlone.Distance);

        SimulationResult? first = null, second = null;
        using var ready = new Barrier(2);
        var threads = new[]
        {
            new Thread(() => { ready.SignalAndWait(); first = Play(s_First); }),
            new Thread(() => { ready.SignalAndWait(); second = Play(s_Second); }),
        };
        foreach (Thread thread in threads)
            thread.Start();
        foreach (Thread thread in threads)
            thread.Join();

        Assert.Equal(firstAlone, first);
        Assert.Equal(secondAlone, second);
    }

    [Fact]
    public void An_engine_started_on_a_thread_is_that_threads_and_not_its_callers()
    {
        using var mine = new TestSession();
        EngineInstance? seenThere = null;
        var other = new Thread(() =>
        {
            using EngineInstance theirs = EngineInstance.Start();
            seenThere = EngineInstance.Current;
        });
        other.Start();
        other.Join();

        Assert.NotNull(seenThere);
        Assert.NotSame(seenThere, EngineInstance.Current);
        Assert.False(EngineInstance.Current.IsDisposed);
    }
}
