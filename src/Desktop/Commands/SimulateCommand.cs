/*
 * Plays one run without a window and reports its figures as a single JSON line. Bind packs the
 * parsed options into a tuple, and Run starts the game with the folder and settings, passes the
 * rest to RunSimulation.TryRun and flattens the result. Begin must succeed before the simulation
 * runs, and End follows it whether or not there was a run to report. Run holds the QuitSignals
 * listener, while the simulation sees a quit through the StopRequested delegate that Bind
 * supplies.
 */
using System.CommandLine;
using System.Text.Json;
using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Game.App;

namespace KelvoChase.Desktop.Commands;

/// <summary>"simulate": plays a run headless at a fixed 60 frames per second and prints its figures as JSON.</summary>
public sealed class SimulateCommand
{
    public const string Name = "simulate";

    /// <summary>
    /// The help text and the parser take the limit from the same constant, so they cannot disagree.
    /// </summary>
    private readonly Option<float> _seconds = new("--seconds")
    {
        HelpName = "S",
        Required = true,
        Description = $"seconds of moving time to play (at most {SimulationOptions.k_MaxSeconds:0})",
        CustomParser = static result => CommonOptions.ParseSeconds(result, "--seconds", SimulationOptions.k_MaxSeconds),
    };

    private readonly Option<int?> _seed = new("--seed")
    {
        HelpName = "N",
        Description = "the road's seed (any whole number)",
        CustomParser = static result =>
        {
            string text = result.Tokens[0].Value;
            // Negative seeds such as -5 are accepted. 2147483648 is one more than an int holds, so
            // it is refused with the same message as a word would be.
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed))
                return seed;
            result.AddError($"--seed needs a whole number, not '{text}'.");
            // Null is also what an absent --seed gives; the added error is what sets a bad one
            // apart and keeps the run from starting.
            return null;
        },
    };
    private readonly Option<bool> _invincible = new("--invincible") { Description = "obstacles do not stop the rider" };
    private readonly Option<bool> _autopilot = new("--autopilot") { Description = "let the built-in player ride" };
    private readonly Option<bool> _skipTutorial = new("--skip-tutorial") { Description = "mark the tutorial done before the first run" };
    private readonly Option<string?> _dataDir = CommonOptions.DataDir();
    private readonly Option<string[]> _settings = CommonOptions.Settings();
    private readonly Option<string?> _leaderboardUrl = CommonOptions.LeaderboardUrl();

    public Command Create()
    {
        var command = new Command(Name, "Play a run headless at 60 frames a second of game time and print its figures as JSON.")
        {
            _seconds, _seed, _invincible, _autopilot, _skipTutorial, _dataDir, _settings, _leaderboardUrl,
        };
        command.SetAction(result => Run(Bind(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>
    /// The seed stays null when none was given, leaving that case to the simulation. StopRequested
    /// is a delegate and not a value, so a signal that comes in the middle of the run is still
    /// noticed.
    /// </summary>
    public (SimulationOptions Simulation, string? DataDir, IReadOnlyDictionary<string, string>? Settings) Bind(ParseResult result) => (
        new SimulationOptions(
            result.GetValue(_seconds),
            result.GetValue(_seed),
            result.GetValue(_invincible),
            result.GetValue(_autopilot),
            SkipTutorial: result.GetValue(_skipTutorial),
            StopRequested: static () => QuitSignals.Requested),
        result.GetValue(_dataDir),
        CommonOptions.SettingsOf(result.GetValue(_settings), result.GetValue(_leaderboardUrl)));

    public static int Run((SimulationOptions Simulation, string? DataDir, IReadOnlyDictionary<string, string>? Settings) options, TextWriter output, TextWriter errors)
    {
        using QuitSignals signals = QuitSignals.Listen();
        if (!GameStartup.Begin(options.DataDir, errors, options.Settings))
            return 2;
        // Keeps log lines below a warning off the console, where they would mix with the JSON.
        Log.ConsoleLevel = LogLevel.Warning;

        if (!RunSimulation.TryRun(options.Simulation, out SimulationResult? result, out string? failure))
        {
            // The game has started by now, so this way out needs End as well. Exit code 1 means
            // that it started but gave no run, 2 that it did not start.
            errors.WriteLine($"No run to report: {failure}.");
            GameStartup.End();
            return 1;
        }

        // The keys are what readers of the output look for, so renaming one breaks them. Times are
        // rounded to keep them short: 1.23456 ms per frame prints as 1.2346, and 12.34567 seconds
        // as 12.346. A run without a replay path gives an empty string, so "replay" is present and
        // never null.
        var json = new Dictionary<string, object>
        {
            ["distance"] = result!.Distance,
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
            ["interrupted"] = result.Interrupted,
            ["secondsMoving"] = Math.Round(result.SecondsMoving, 3),
            ["replay"] = result.ReplayPath ?? string.Empty,
        };
        output.WriteLine(JsonSerializer.Serialize(json));
        // The simulation told the game of the quit as it left, as a player would.
        GameStartup.End();
        return 0;
    }
}
