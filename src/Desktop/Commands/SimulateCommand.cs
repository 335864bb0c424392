using System.Text.Json;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Storage;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Commands;

/// <summary>"simulate": plays a run headless at a fixed 60 frames per second and prints its figures as JSON.</summary>
public static class SimulateCommand
{
    public static int Run(CommandLine options)
    {
        if (options.DataDir is not null)
            DataFolders.SetPersistent(options.DataDir);
        Log.OpenFile(Path.Combine(DataFolders.Persistent, "kelvo-chase.log"));
        Log.ConsoleLevel = LogLevel.Warning;
        GameServices.Start();

        SimulationResult result = RunSimulation.Run(new SimulationOptions(
            options.Seconds ?? 10f,
            options.Seed,
            options.Invincible,
            options.Autopilot,
            SkipTutorial: options.SkipTutorial));

        var json = new Dictionary<string, object>
        {
            ["distance"] = result.Distance,
            ["score"] = result.Score,
            ["multiplier"] = result.Multiplier,
            ["speed"] = result.Speed,
            ["segmentsPlaced"] = result.SegmentsPlaced,
            ["segmentsRecycled"] = result.SegmentsRecycled,
            ["originShifts"] = result.OriginShifts,
            ["coins"] = result.Coins,
            ["lives"] = result.Lives,
            ["frames"] = result.Frames,
            ["msPerFrame"] = Math.Round(result.MsPerFrame, 4),
            ["state"] = result.State,
            ["popups"] = result.Popups,
            ["hits"] = result.Hits,
            ["jumps"] = result.Jumps,
            ["slides"] = result.Slides,
            ["laneChanges"] = result.LaneChanges,
            ["tutorialDone"] = result.TutorialDone,
        };
        Console.WriteLine(JsonSerializer.Serialize(json));
        GameServices.Stop();
        Log.CloseFile();
        return 0;
    }
}
