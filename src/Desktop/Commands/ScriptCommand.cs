/*
 * Plays a script of steps through one ScriptRunner, in either of two hosts. Run reads and parses
 * the whole script before it starts the game, so a bad script costs no startup. It then either
 * opens the data folder and lets RunInWindow start the game in the background, or calls
 * GameStartup.Begin and lets RunHeadless step the frames itself. The QuitSignals listener lives as
 * long as the play, and the runner learns of a quit through the delegate it is given.
 */
using System.CommandLine;
using KelvoChase.Desktop.Hosting;
using KelvoChase.Desktop.Scripting;
using KelvoChase.Engine.Hosting;
using KelvoChase.Engine.Input;
using KelvoChase.Engine.UI;

namespace KelvoChase.Desktop.Commands;

/// <summary>
/// "script FILE": plays a script of interface steps from the title screen on, headless at 60
/// frames a second of game time or in the window, and prints a JSON line a step. Exits 0 when
/// every step held, 1 at the first that did not, 2 when the script cannot be read.
/// </summary>
public sealed class ScriptCommand
{
    public const string Name = "script";

    private readonly Argument<string> _file = new("FILE") { Description = "the script: one step a line (see the README)" };
    private readonly Option<string?> _dataDir = CommonOptions.DataDir();
    private readonly Option<string[]> _settings = CommonOptions.Settings();
    private readonly Option<string?> _leaderboardUrl = CommonOptions.LeaderboardUrl();
    private readonly Option<bool> _window = new("--window") { Description = "play it in the window (needed for screenshot steps)" };
    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        HelpName = "WxH",
        Description = "with --window, open it at W by H pixels (default 1280x720)",
        CustomParser = PlayCommand.ParseSize,
    };

    private readonly Option<string?> _frameTimes = new("--frame-times")
    {
        HelpName = "FILE",
        Description = "with --window, write each drawn frame's time in ms, where the game was, renderers, triangles and bytes allocated to FILE",
    };

    public Command Create()
    {
        var command = new Command(Name, "Play a script of interface steps as a player would and report each step as a JSON line.")
        {
            _file, _dataDir, _window, _size, _frameTimes, _settings, _leaderboardUrl,
        };
        // The error joins the parse result, and GameCommandLine.Run refuses such a command line
        // before the action is invoked.
        command.Validators.Add(result =>
        {
            if (result.GetResult(_frameTimes) is not null && result.GetResult(_window) is null)
                result.AddError("--frame-times times the window's frames: it needs --window.");
        });
        command.SetAction(result => Run(Bind(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>
    /// Fills in 1280 by 720 when no size was given, and folds the settings and the leaderboard URL
    /// into one dictionary.
    /// </summary>
    public ScriptOptions Bind(ParseResult result) =>
        new(result.GetValue(_file)!, result.GetValue(_dataDir), result.GetValue(_window), CommonOptions.SettingsOf(result.GetValue(_settings), result.GetValue(_leaderboardUrl)), result.GetValue(_size) ?? (1280, 720), result.GetValue(_frameTimes));

    public static int Run(ScriptOptions options, TextWriter output, TextWriter errors)
    {
        if (!ScriptFile.TryRead(options.File, out string text, out string? unreadable))
        {
            // The message adds its own full stop, so a reason ending in one would otherwise print
            // two.
            errors.WriteLine($"The script {options.File} cannot be read: {unreadable!.TrimEnd('.')}.");
            return 2;
        }

        if (!ScriptParser.TryParse(text, out List<ScriptStep> steps, out string? error))
        {
            errors.WriteLine($"The script {options.File} cannot be played: {error}.");
            return 2;
        }

        using QuitSignals signals = QuitSignals.Listen();
        // Settings are not passed here: RunInWindow gives them to StartInBackground, whereas the
        // headless way gives them to Begin.
        if (options.Window)
            return GameStartup.OpenDataFolder(options.DataDir, errors) ? RunInWindow(steps, output, errors, options) : 2;
        if (!GameStartup.Begin(options.DataDir, errors, options.Settings))
            return 2;
        return RunHeadless(steps, output);
    }

    private static int RunHeadless(List<ScriptStep> steps, TextWriter output)
    {
        // Canvas and touch input must agree on the size, and both get it before StartGame so that
        // the first scene already finds it.
        Canvas.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
        TouchInput.ScreenWidth = 1280;
        TouchInput.ScreenHeight = 720;
        var runner = new ScriptRunner(steps, output, screenshot: null, static () => QuitSignals.Requested);
        var host = new HeadlessHost(ScriptRunner.FrameTime) { BeforeFrame = _ => runner.BeforeStep() };
        GameStartup.StartGame();
        // In each turn BeginFrame decides whether to go on, Step runs BeforeStep through the
        // host's BeforeFrame, and the presses are cleared afterwards so that a key pressed in one
        // frame does not count as pressed again in the next.
        while (runner.BeginFrame())
        {
            host.Step();
            KeyInput.ClearPresses();
            RequestPacing.KeepUp(ScriptRunner.FrameTime);
        }

        GameStartup.Quit();
        return runner.Succeeded ? 0 : 1;
    }

    private static int RunInWindow(List<ScriptStep> steps, TextWriter output, TextWriter errors, ScriptOptions options)
    {
        // The services and the title are made while the window opens.
        Task starting = GameStartup.StartInBackground(options.Settings, replayViewer: null);
        using var host = new DesktopHost();
        bool opened = host.Open(fixedSteps: true, options.Size.Width, options.Size.Height, out string? reason, starting);
        // Waits even when the window did not open, so that End does not run while the services are
        // still being made. An exception from the background start surfaces here.
        starting.GetAwaiter().GetResult();
        if (!opened)
        {
            errors.WriteLine($"The window could not be opened: {reason}.");
            GameStartup.End();
            return 1;
        }

        var runner = new ScriptRunner(steps, output, host.Screenshot, static () => QuitSignals.Requested);
        // These hooks do the work of the headless loop, so they are set before Run is called; the
        // runner itself is made only once startup has finished.
        host.FrameSource = runner.BeginFrame;
        host.FrameSourceOwnMs = () => runner.OwnMs;
        host.StepDriver = _ => runner.BeforeStep();
        // No frame count is passed, since the length of the play is up to the script.
        int code = host.Run(frames: null, screenshot: null, fixedSteps: true, options.FrameTimes, keepPicture: true);
        GameStartup.End();
        // A host failure outranks the script: host code 3 gives 3 even if the steps held, while
        // host code 0 gives 0 or 1 by the runner's result.
        return code != 0 ? code : runner.Succeeded ? 0 : 1;
    }
}
