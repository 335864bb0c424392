using System.CommandLine;
using System.Text.Json;
using KelvoChase.Desktop.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Game.Replays;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// "replay FILE --verify": re-plays a run's replay headless, as fast as it can, and prints one
/// JSON object with what the ride made. Exit 0 when it ends exactly as recorded, 1 when it does
/// not, 2 when the file is missing, damaged, cut, of another game version or not a replay.
/// </summary>
public sealed class ReplayCommand
{
    public const string Name = "replay";

    /// <summary>How long a check may work before it gives up (a run of an hour re-plays in well under this).</summary>
    public static readonly TimeSpan Budget = TimeSpan.FromMinutes(5);

    private readonly Argument<string> _file = new("FILE") { Description = "the replay file (.kcr) to play" };
    private readonly Option<bool> _verify = new("--verify") { Description = "re-play it headless as fast as possible and print whether it reproduces its outcome, as JSON" };
    private readonly Option<int?> _frames = CommonOptions.PositiveWhole("--frames", "N", "stop watching after N frames");
    private readonly Option<string?> _screenshot = new("--screenshot") { HelpName = "FILE", Description = "save the last frame watched (--frames) as a PNG" };
    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        HelpName = "WxH",
        Description = "open the window at W by H pixels (default 1280x720)",
        CustomParser = PlayCommand.ParseSize,
    };

    public Command Create()
    {
        var command = new Command(Name, "Watch a run's replay in the window as it was ridden (Escape leaves); with --verify, check it headless and print the result as JSON.")
        {
            _file, _verify, _frames, _screenshot, _size,
        };
        command.SetAction(result =>
        {
            (int width, int height) = result.GetValue(_size) ?? (1280, 720);
            var watch = new ReplayWindow.Options(width, height, result.GetValue(_frames), result.GetValue(_screenshot));
            return Run(result.GetValue(_file)!, result.GetValue(_verify), watch, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error);
        });
        return command;
    }

    public static int Run(string path, bool verify, ReplayWindow.Options watch, TextWriter output, TextWriter errors)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"The replay {path} could not be read: {e.Message}");
            return 2;
        }

        if (!verify)
            return ReplayWindow.Watch(path, file, watch, errors);

        ReplayVerdict verdict = ReplayCheck.Verify(file, Budget);
        if (verdict.error != ReplayReadError.NONE)
        {
            errors.WriteLine($"{path}: {verdict.message}.");
            return 2;
        }

        Replay replay = verdict.replay!;
        ReplayOutcome shown = verdict.reproduced ?? replay.outcome;
        var json = new Dictionary<string, object>
        {
            ["verified"] = verdict.verified,
            ["score"] = shown.score,
            ["distance"] = shown.distance,
            ["coins"] = shown.coins,
            ["premium"] = shown.premium,
            ["steps"] = shown.steps,
            ["seed"] = replay.seed,
        };
        if (!verdict.verified)
            json["reason"] = verdict.message;
        output.WriteLine(JsonSerializer.Serialize(json));
        return verdict.verified ? 0 : 1;
    }
}
