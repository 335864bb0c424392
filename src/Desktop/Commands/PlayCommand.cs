/*
 * Defines the options of the game's default command and carries out what they ask. AddTo attaches
 * the options, the cross-option check and the action to a command; once a line parses, the action
 * has Bind turn it into PlayOptions and passes those to Run. Run opens the data folder first, then
 * either steps a headless host for a set number of frames or opens a window while the services and
 * first scene start in the background. Both ways watch for quit signals and shut the game down
 * before returning an exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using KelvoChase.Desktop.Hosting;
using KelvoChase.Engine.Diagnostics;
using KelvoChase.Engine.Hosting;
using KelvoChase.Game.App;
using KelvoChase.Game.App.Scenes;
using KelvoChase.Game.Track;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// "play", the default: the window, or headless for a number of frames, or a screenshot. Its
/// options serve both the bare command line and the "play" subcommand.
/// </summary>
public sealed class PlayCommand
{
    public const string Name = "play";

    /// <summary>
    /// These option objects are also the keys by which Bind and Validate look up results, so a line
    /// must be bound by the same PlayCommand that was added to its command.
    /// </summary>
    private readonly Option<string?> _dataDir = CommonOptions.DataDir();
    private readonly Option<bool> _headless = new("--headless") { Description = "run without a window (with --frames N)" };
    private readonly Option<int?> _frames = CommonOptions.PositiveWhole("--frames", "N", "stop after N frames");
    private readonly Option<string?> _screenshot = new("--screenshot") { HelpName = "FILE", Description = "render N frames (--frames) and save the last one as a PNG" };
    private readonly Option<bool> _autopilot = new("--autopilot") { Description = "let the built-in player ride, from the loadout on, and run again after a lost run" };
    /// <summary>
    /// Nullable, so that a missing option reads as null and Bind can put in the default size.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        HelpName = "WxH",
        Description = "open the window at W by H pixels (default 1280x720)",
        CustomParser = ParseSize,
    };

    private readonly Option<string[]> _settings = CommonOptions.Settings();
    private readonly Option<string?> _leaderboardUrl = CommonOptions.LeaderboardUrl();

    private readonly Option<string?> _frameTimes = new("--frame-times")
    {
        HelpName = "FILE",
        Description = "draw N frames (--frames) one step each, as fast as possible, and write each frame's time in ms, where the game was, renderers, triangles and bytes allocated to FILE",
    };

    /// <summary>Gives a command (the root, and "play") these options and runs the game when it is chosen.</summary>
    public void AddTo(Command command)
    {
        command.Add(_dataDir);
        command.Add(_headless);
        command.Add(_frames);
        command.Add(_screenshot);
        command.Add(_autopilot);
        command.Add(_size);
        command.Add(_frameTimes);
        command.Add(_settings);
        command.Add(_leaderboardUrl);
        // Runs as part of parsing, so a refused combination is reported instead of reaching the
        // action below.
        command.Validators.Add(Validate);
        command.SetAction(result => Run(Bind(result), result.InvocationConfiguration.Error));
    }

    public PlayOptions Bind(ParseResult result)
    {
        (int width, int height) = result.GetValue(_size) ?? (1280, 720);
        return new PlayOptions(
            result.GetValue(_dataDir),
            result.GetValue(_headless),
            result.GetValue(_frames),
            result.GetValue(_screenshot),
            result.GetValue(_autopilot),
            width,
            height,
            result.GetValue(_frameTimes),
            CommonOptions.SettingsOf(result.GetValue(_settings), result.GetValue(_leaderboardUrl)));
    }

    /// <summary>
    /// Returns 2 when the data folder cannot be used, 1 when the window does not open, 0 after a
    /// headless run, and otherwise the host's own code.
    /// </summary>
    public static int Run(PlayOptions options, TextWriter errors)
    {
        using QuitSignals signals = QuitSignals.Listen();
        if (!GameStartup.OpenDataFolder(options.DataDir, errors))
            return 2;
        // The autopilot goes straight to the loadout: nobody is there to press the title's button.
        string firstScene = options.Autopilot ? MainScene.k_Name : GameBoot.StartScene;

        if (options.Headless)
        {
            GameStartup.StartServices(options.Settings);
            // Validate demands --frames with --headless, so the fallback of 1 matters only for
            // PlayOptions built in code.
            return RunHeadless(options.Frames ?? 1, firstScene);
        }

        // The services and the first scene are made while the window opens.
        Task starting = GameStartup.StartInBackground(options.Settings, new WindowReplayViewer(), firstScene);
        using var host = new DesktopHost();
        // Open and Run must be given the same answer, so it is worked out once here.
        bool fixedSteps = options.Screenshot is not null || options.FrameTimes is not null;
        bool opened = host.Open(fixedSteps, options.Width, options.Height, out string? reason, starting);
        // Waits even when the window failed, so that End below does not run while start-up is
        // still going on. A start-up exception is rethrown here as itself, not wrapped in an
        // AggregateException.
        starting.GetAwaiter().GetResult();
        if (!opened)
        {
            errors.WriteLine($"The window could not be opened: {reason}.");
            GameStartup.End();
            return 1;
        }

        // Must come after the wait above: MainScene.Current is relied on to be set, and with the
        // autopilot that scene is the first one started.
        if (options.Autopilot)
            host.StepDriver = new WindowAutopilot(MainScene.Current!, RiderDriver).BeforeStep;
        // The host tells the game of the quit as its loop ends.
        int code = host.Run(options.Frames, options.Screenshot, fixedSteps, options.FrameTimes);
        GameStartup.End();
        return code;
    }

    /// <summary>
    /// Expects the services to be running already; Run starts them just before the call.
    /// </summary>
    private static int RunHeadless(int frames, string firstScene)
    {
        var host = new HeadlessHost();
        GameStartup.StartGame(firstScene);
        Log.Info($"Playing {frames} frames without a window.");
        int stepped = 0;
        // Quitting is checked between steps, so a step under way is finished and counted. With 100
        // frames asked and a quit during the 40th, stepped ends at 40.
        while (stepped < frames && !QuitSignals.Requested && !Application.QuitRequested)
        {
            host.Step();
            stepped++;
        }

        // A quit during the very last step still counts as a full run, and the exit code is 0 in
        // either case.
        Log.Info(stepped == frames ? $"Ran {frames} frames without a window." : $"Quit after {stepped} of {frames} frames without a window.");
        // There is no host loop here to tell the game of the quit, so it is done directly.
        GameStartup.Quit();
        return 0;
    }

    /// <summary>The steering the autopilot rides with: the game's player bot, swiping on the touch screen.</summary>
    private static Func<TrackManager, Action>? RiderDriver => static track => new Game.Runner.Autopilot(track).Drive;

    private void Validate(CommandResult result)
    {
        // Whether each was given: their values may not parse, which is reported on its own.
        bool headless = result.GetResult(_headless) is not null;
        bool screenshot = result.GetResult(_screenshot) is not null;
        bool frameTimes = result.GetResult(_frameTimes) is not null;
        // The two checks are independent: --headless with --screenshot but no --frames gets both
        // messages.
        if ((headless || screenshot || frameTimes) && result.GetResult(_frames) is null)
            result.AddError("--headless, --screenshot and --frame-times need --frames N.");
        if (headless && (screenshot || frameTimes))
            result.AddError("--screenshot and --frame-times draw in the window: they cannot go with --headless.");
    }

    /// <summary>
    /// Accepts digits only around one lower-case x: "640x480" gives (640, 480), while "+640x480",
    /// "640X480" and "300x480" are refused, the last for a width under 320.
    /// </summary>
    internal static (int, int)? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        string[] parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320)
            return (width, height);
        // The added error fails the parse, so the size returned after it only satisfies the
        // signature and opens no window.
        result.AddError($"--size needs WIDTHxHEIGHT between 320x240 and 7680x4320, not '{text}'.");
        return (1280, 720);
    }
}
