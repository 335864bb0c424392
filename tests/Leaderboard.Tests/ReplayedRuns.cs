/*
 * Records one autopilot run on first use and hands the same replay, parsed and as file bytes, to
 * every test that asks. The engine and game services live only while Record's thread runs.
 */
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Game.Replays;

namespace KelvoChase.Leaderboard.Tests;

/// <summary>One real run's replay, ridden by the game's autopilot once for every test that sends it.</summary>
public sealed class ReplayedRuns
{
    /// <summary>
    /// Lazy runs Record once even if several tests ask at the same time.
    /// </summary>
    private readonly Lazy<(Replay Replay, byte[] File)> _run = new(Record);

    public Replay Replay => _run.Value.Replay;

    public byte[] File => _run.Value.File;

    private static (Replay, byte[]) Record()
    {
        (Replay, byte[])? made = null;
        // A thread of its own, so its engine is nobody else's.
        var thread = new Thread(() =>
        {
            DirectoryInfo folder = Directory.CreateTempSubdirectory("kelvo-lb-run-");
            using EngineInstance engine = EngineInstance.Start();
            Log.EchoToConsole = false;
            try
            {
                GameServices.Start(folder.FullName);
                SimulationResult result = RunSimulation.Run(new SimulationOptions(Seconds: 12f, Seed: 5, Autopilot: true, SkipTutorial: true));
                // Read here because the folder is gone once the finally block has run.
                byte[] file = System.IO.File.ReadAllBytes(result.ReplayPath!);
                ReplayFile.TryRead(file, null, out Replay? replay, out _);
                made = (replay!, file);
            }
            finally
            {
                GameServices.Stop();
                folder.Delete(recursive: true);
            }
        });
        thread.Start();
        // Join makes sure the thread has finished with made before it is read.
        thread.Join();
        return made ?? throw new InvalidOperationException("The run kept no replay.");
    }
}
