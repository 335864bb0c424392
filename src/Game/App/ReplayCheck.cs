using System.Diagnostics;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Scene;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Replays;
using KelvoChase.Game.Support;

namespace KelvoChase.Game.App;

/// <summary>
/// Re-plays a replay headless, as fast as it can, in an engine and a throwaway data folder of
/// its own on a thread of its own (the caller's engine, if it has one, is not touched), and says
/// whether the run it gives is the one recorded. Many can run at once.
/// </summary>
public static class ReplayCheck
{
    /// <summary>Reads and re-plays <paramref name="file"/>, giving up after <paramref name="budget"/> of work.</summary>
    public static ReplayVerdict Verify(byte[] file, TimeSpan budget, CancellationToken cancel = default)
    {
        ReplayReadError error = ReplayFile.TryRead(file, GameVersion.Number, out Replay? replay, out string message);
        if (error != ReplayReadError.NONE)
            return ReplayVerdict.Unreadable(error, message);
        return Ride(replay!, budget, cancel);
    }

    public static ReplayVerdict Ride(Replay replay, TimeSpan budget, CancellationToken cancel = default)
    {
        ReplayVerdict? verdict = null;
        var thread = new Thread(() => verdict = RideHere(replay, budget, cancel), 16 * 1024 * 1024) { IsBackground = true, Name = "Replay check" };
        thread.Start();
        thread.Join();
        return verdict ?? new ReplayVerdict(ReplayReadError.NONE, "the re-play failed", replay, null);
    }

    private static ReplayVerdict RideHere(Replay replay, TimeSpan budget, CancellationToken cancel)
    {
        using var folder = new ScratchFolder("kelvo-replay-");
        try
        {
            using EngineInstance engine = EngineInstance.Start();
            using EngineInstance.EnteredScope entered = engine.Enter();
            // Nobody watches a check: it works out the run and leaves the picture and the sound out.
            engine.Presents = false;
            Log.EchoToConsole = false;
            GameServices.Start(folder.Path);
            // A check keeps nothing: no replay files, no table.
            Application.Services.Add(new ReplayShelf(null));
            return RideInSession(replay, budget, cancel);
        }
        catch (Exception e)
        {
            // A replay is outside input: whatever it makes the game do, the caller gets an answer.
            return new ReplayVerdict(ReplayReadError.NONE, "the re-play stopped: " + e.Message, replay, null);
        }
    }

    private static ReplayVerdict RideInSession(Replay replay, TimeSpan budget, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var host = new HeadlessHost(RunSimulation.k_FrameTime);
        GameBoot.Initialize();
        SceneManager.LoadSceneNow(MainScene.k_Name);
        MainSceneRefs scene = MainScene.Current!;
        host.Step();
        scene.Terms?.PressAccept();

        var ride = new ReplayRun(replay, scene);
        long maxFrames = (long)replay.outcome.steps + ReplayRun.k_ExtraSteps + 60 * 60;
        for (long frame = 0; frame < maxFrames; frame++)
        {
            if (!ride.BeforeFrame())
                return new ReplayVerdict(ReplayReadError.NONE, ride.failure!, replay, null);
            host.Step();
            if (ride.isOver)
                break;
            if (ride.isOverdue)
                return new ReplayVerdict(ReplayReadError.NONE, "the re-played run went on past its recorded end", replay, null);
            if ((frame & 63) == 0 && (clock.Elapsed > budget || cancel.IsCancellationRequested))
                return new ReplayVerdict(ReplayReadError.NONE, "the re-play took longer than it may", replay, null, timedOut: true);
        }

        ReplayOutcome? outcome = ride.outcome;
        Runtime.NotifyApplicationQuit();
        if (outcome is null)
            return new ReplayVerdict(ReplayReadError.NONE, "the re-played run never ended", replay, null);
        string message = outcome == replay.outcome ? "reproduced" : "the re-played run did not end as recorded";
        return new ReplayVerdict(ReplayReadError.NONE, message, replay, outcome);
    }
}
